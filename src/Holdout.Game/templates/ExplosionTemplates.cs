using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>The explosion's visual and the object its sound plays on.</summary>
public static class ExplosionTemplates
{
    public const string SphereName = "ExplosionSphere";
    public const string SoundSourceName = "ExplosionSound";

    /// <summary>Fiery orange, half see-through, so what the blast hits stays visible inside it.</summary>
    public static readonly Color SphereColor = new(1f, 0.55f, 0.15f, 0.55f);

    /// <summary>A unit-diameter sphere: a scale of twice the range makes it as wide as the blast.</summary>
    public static readonly ObjectTemplate Sphere = new(SphereName, () =>
    {
        var o = new SceneObject();
        // Its own unlit material: the sphere fades it, and a glow should not be shaded.
        var mr = o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = new Material("Explosion", SphereColor, lit: false) });
        var sphere = o.AddComponent<ExplosionSphere>();
        sphere.mr = mr;
        sphere.startScale = UnitScale;
        return o;
    });

    public static readonly ObjectTemplate SoundSource = new(SoundSourceName, () =>
    {
        var o = new SceneObject();
        o.AddComponent<AudioSource>();
        return o;
    });

    private static readonly System.Numerics.Vector3 UnitScale = System.Numerics.Vector3.One;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Sphere);
        templates.Register(SoundSource);
    }
}
