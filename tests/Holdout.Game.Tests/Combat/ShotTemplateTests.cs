/*
 * Puts one projectile body between a ray's start and a wall and expects the ray to report the
 * wall, so a template listed here has to stay off the default raycast layers.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

public class ShotTemplateTests
{
    [Theory]
    [InlineData(ProjectileTemplates.PlasmaBolt)]
    [InlineData(ProjectileTemplates.Grenade)]
    [InlineData(ProjectileTemplates.FlameBlob)]
    public void AShotInFlight_DoesNotStopARayShot_AtTheWallBehindIt(string shot)
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        ProjectileTemplates.Register(sim.World.Templates);
        var wall = new SceneObject("Wall") { Layer = 10 };
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 0.5f) });
        wall.Transform.Position = new Vector3(0, 1, 10);
        scene.Add(wall);
        // The shot sits at z 5, between the ray's start at z 0 and the wall centred on z 10, so a
        // body the ray could hit would be reported in place of the wall.
        scene.Instantiate(sim.World.Templates.Find(shot)!, new Vector3(0, 1, 5), Quaternion.Identity);
        sim.Frame();

        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f, PhysicsWorld.DefaultRaycastLayers));
        Assert.Same(wall, hit.Collider.SceneObject);
    }
}
