using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// Every body a physical shot flies on, registered under the name projectile content gives it
/// ("projectilePrefab"): a weightless body with a trigger sphere, so it flies straight and stops on the first
/// enemy, prop or wall it touches, and the look of the shot (the plasma bolt, the grenade, the flame blob).
/// </summary>
public static class ProjectileTemplates
{
    public const string PlasmaBolt = "PlasmaBolt";
    public const string Grenade = "Grenade";
    public const string FlameBlob = "FlameBlob";

    private static readonly Color PlasmaCore = new(0.55f, 0.95f, 1f);
    private static readonly Color PlasmaGlow = new(0.2f, 0.7f, 1f, 0.45f);
    private static readonly Color Shell = new(0.3f, 0.36f, 0.18f);
    private static readonly Color Fuse = new(1f, 0.35f, 0.1f);
    private static readonly Color FlameOuter = new(1f, 0.45f, 0.08f, 0.55f);
    private static readonly Color FlameInner = new(1f, 0.85f, 0.3f, 0.8f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(PlasmaBolt, BuildPlasmaBolt);
        templates.Register(Grenade, BuildGrenade);
        templates.Register(FlameBlob, BuildFlameBlob);
    }

    /// <summary>The body of every physical shot: a light, weightless trigger sphere carrying the projectile.</summary>
    private static SceneObject ShotBody(string name, float radius)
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
        Visual(root, "Core", Vector3.Zero, new Vector3(0.18f), PlasmaCore);
        Visual(root, "Glow", Vector3.Zero, new Vector3(0.36f), PlasmaGlow);
        return root;
    }

    private static SceneObject BuildGrenade()
    {
        var root = ShotBody(Grenade, 0.22f);
        Visual(root, "Shell", Vector3.Zero, new Vector3(0.22f, 0.22f, 0.3f), Shell);
        Visual(root, "Fuse", new Vector3(0, 0, -0.16f), new Vector3(0.1f), Fuse);
        return root;
    }

    private static SceneObject BuildFlameBlob()
    {
        var root = ShotBody(FlameBlob, 0.3f);
        Visual(root, "Outer", Vector3.Zero, new Vector3(0.55f), FlameOuter);
        Visual(root, "Inner", Vector3.Zero, new Vector3(0.28f), FlameInner);
        return root;
    }

    private static void Visual(SceneObject root, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Color = color });
    }
}
