using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// A cluttered room around the origin for query tests: turned and offset boxes, spheres and capsules on two layers,
/// a trigger, a moving body and crowd members on the wall layer, the body of a caster standing at the origin (a box
/// the origin is inside, named <see cref="CasterName"/>), and a wall far out of reach.
/// </summary>
internal static class Clutter
{
    public const string CasterName = "Shell";

    public static List<Collider> Build(PhysicsScene w, int wallLayer)
    {
        var random = new Random(7);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var made = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(R(-8, 8), R(-2, 2), R(-8, 8));
            var layer = i % 3 == 0 ? 0 : wallLayer;
            var o = (i % 4) switch
            {
                0 => w.Sphere("Ball", at, R(0.2f, 1f), layer: layer),
                1 => w.Box("Crate", at, new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)), layer: layer, add: false),
                2 => w.Box("Slab", at, new Vector3(R(1, 4), 0.3f, R(0.2f, 1)), layer: layer, trigger: i % 8 == 2, add: false),
                _ => w.Box("Wall", at, new Vector3(0.3f, 3, R(1, 5)), layer: layer, add: false),
            };
            made.Add(o);
            if (o.Scene != null) continue;
            o.Transform.EulerAngles = new Vector3(R(-30, 30), R(0, 360), R(-30, 30));
            if (i % 5 == 0) o.GetComponent<BoxCollider>()!.Center = new Vector3(R(-1, 1), 0, R(-1, 1));
            w.Scene.Add(o);
        }
        var walker = w.Capsule("Walker", new Vector3(2, -1, -3));
        walker.Layer = wallLayer;
        walker.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0.5f);
        made.Add(walker);
        var tilted = w.Capsule("Tilted", new Vector3(-3, 0, 2), freezeRotation: false);
        tilted.Transform.EulerAngles = new Vector3(40, 0, 20);
        made.Add(tilted);
        // Crowd members keep their solid shapes off the broad-phase tree: queries must find them all the same.
        for (var i = 0; i < 4; i++)
        {
            var member = w.Capsule("Member" + i, new Vector3(R(-6, 6), -1, R(-6, 6)));
            member.Layer = i == 3 ? 0 : wallLayer;
            var rb = member.GetComponent<RigidBody>()!;
            rb.Crowd = 1;
            rb.UseGravity = false;
            made.Add(member);
        }
        var caster = w.Box(CasterName, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), layer: wallLayer, add: false);
        caster.AddComponent<RigidBody>().IsKinematic = true;
        made.Add(w.Scene.Add(caster));
        made.Add(w.Box("FarWall", new Vector3(40, 0, 0), new Vector3(1, 10, 10), layer: wallLayer));
        w.Sim.Frames(3);
        var colliders = new List<Collider>();
        foreach (var o in made) colliders.Add(o.GetComponent<Collider>()!);
        return colliders;
    }
}
