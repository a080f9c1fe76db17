using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>The physical shots: a glowing ball on a weightless body with a trigger sphere.</summary>
public static class ProjectileTemplates
{
    public const string PlasmaBolt = "PlasmaBolt";

    public static readonly Color PlasmaCore = new(0.55f, 0.95f, 1f);
    public static readonly Color PlasmaGlow = new(0.2f, 0.7f, 1f, 0.45f);

    public static void Register(TemplateRegistry templates) => templates.Register(PlasmaBolt, BuildPlasmaBolt);

    /// <summary>The body of every physical shot: a light, weightless trigger sphere carrying the projectile.</summary>
    internal static SceneObject ShotBody(string name, float radius)
    {
        // Off the ray layers: a ray shot or a sight line should pass a shot in flight, not stop on it.
        var root = new SceneObject(name) { Layer = PhysicsWorld.IgnoreRaycastLayer };
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        body.Mass = 0.1f;
        root.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        root.AddComponent<Projectile>();
        return root;
    }

    private static SceneObject BuildPlasmaBolt()
    {
        var root = ShotBody(PlasmaBolt, 0.2f);

        Visual(root, "Core", new Vector3(0.18f), PlasmaCore);
        Visual(root, "Glow", new Vector3(0.36f), PlasmaGlow);
        return root;
    }

    private static void Visual(SceneObject root, string name, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Color = color });
    }
}
