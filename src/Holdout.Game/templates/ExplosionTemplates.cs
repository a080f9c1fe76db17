using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>The explosion's visual and the object its sound plays on.</summary>
public static class ExplosionTemplates
{
    public const string SphereName = "ExplosionSphere";
    public const string SoundSourceName = "ExplosionSound";

    /// <summary>Fiery orange and mostly see-through, so what the blast hits stays visible inside it; it fades out in about a second.</summary>
    public static readonly Color SphereColor = new(1f, 0.6f, 0.2f, 0.5f);

    /// <summary>A unit-diameter sphere: a scale of twice the range makes it as wide as the blast.</summary>
    public static readonly ObjectTemplate Sphere = new(SphereName, () =>
    {
        var o = new SceneObject();
        // Its own unlit material: the sphere fades it, and a glow should not be shaded.
        var mr = o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = new Material("Explosion", SphereColor, lit: false) });
        var sphere = o.AddComponent<ExplosionSphere>();
        sphere.mr = mr;
        sphere.startScale = new System.Numerics.Vector3(FreshScale);

        // Sparks and embers on every use: the sphere's fade carries over between uses, so a reused sphere
        // can be faint, but the burst always shows.
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(o.Transform, false);
        var p = sparks.AddComponent<ParticleSystem>();
        p.PlayOnActivate = true;
        p.BurstCount = 64;
        p.StartLifetime = 0.9f;
        p.StartSpeedMin = 4f;
        p.StartSpeedMax = 11f;
        p.Spread = 360f;
        p.Gravity = 0.6f;
        p.Drag = 1.2f;
        p.StartSize = 0.3f;
        p.EndSize = 0.05f;
        p.StartColor = new Color(1f, 0.85f, 0.35f);
        p.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        p.Blend = ParticleBlend.Additive;
        FeedbackTemplates.AddBlastFlashAndSmoke(o);
        return o;
    });

    public static readonly ObjectTemplate SoundSource = new(SoundSourceName, () =>
    {
        var o = new SceneObject();
        o.AddComponent<AudioSource>();
        return o;
    });

    /// <summary>
    /// A fresh sphere's scale: a fireball at the heart of the blast, with the sparks flying out of it. A sphere
    /// starts each use at the scale its previous use was given, so only a fresh one shows this.
    /// </summary>
    public const float FreshScale = 4f;

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Sphere);
        templates.Register(SoundSource);
    }
}
