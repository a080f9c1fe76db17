using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The physical shots of the grenade launcher and the flamethrower.
/// Shots ride weightless bodies with trigger spheres, like the plasma bolt: they fly straight and stop on the
/// first enemy, prop or wall they touch.
/// </summary>
public static class ArsenalProjectiles
{
    public const string Grenade = "Grenade";
    public const string FlameBlob = "FlameBlob";

    private static readonly Color Shell = new(0.3f, 0.36f, 0.18f);
    private static readonly Color Fuse = new(1f, 0.35f, 0.1f);
    private static readonly Color FlameOuter = new(1f, 0.45f, 0.08f, 0.55f);
    private static readonly Color FlameInner = new(1f, 0.85f, 0.3f, 0.8f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Grenade, BuildGrenade);
        templates.Register(FlameBlob, BuildFlameBlob);
    }

    private static SceneObject BuildGrenade()
    {
        var root = Shot(Grenade, 0.22f);
        Visual(root, "Shell", Vector3.Zero, new Vector3(0.22f, 0.22f, 0.3f), Shell);
        Visual(root, "Fuse", new Vector3(0, 0, -0.16f), new Vector3(0.1f), Fuse);
        return root;
    }

    private static SceneObject BuildFlameBlob()
    {
        var root = Shot(FlameBlob, 0.3f);
        Visual(root, "Outer", Vector3.Zero, new Vector3(0.55f), FlameOuter);
        Visual(root, "Inner", Vector3.Zero, new Vector3(0.28f), FlameInner);
        return root;
    }

    private static SceneObject Shot(string name, float radius) => ProjectileTemplates.ShotBody(name, radius);

    private static void Visual(SceneObject root, string name, Vector3 at, Vector3 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Color = color });
    }
}
