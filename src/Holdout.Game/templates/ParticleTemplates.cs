using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>The pooled hit effects and the one-shot sound source. Each effect returns to the pool when its particles have died.</summary>
public static class ParticleTemplates
{
    public const string BloodImpactName = "BloodImpact";
    public const string EnvironmentImpactName = "EnvironmentImpact";
    public const string OneShotAudioName = "OneShotAudio";

    /// <summary>A short spray of dark red drops that fall back to the floor.</summary>
    public static readonly ObjectTemplate BloodImpact = new(BloodImpactName, () => Effect(BloodImpactName, p =>
    {
        p.StartLifetime = 0.55f;
        p.LifetimeVariation = 0.4f;
        p.BurstCount = 22;
        p.Spread = 110f;
        p.StartSpeedMin = 1.5f;
        p.StartSpeedMax = 4.5f;
        p.Gravity = 1.3f;
        p.Drag = 0.8f;
        p.StartSize = 0.17f;
        p.EndSize = 0.06f;
        p.StartColor = new Color(0.62f, 0.04f, 0.05f, 1f);
        p.EndColor = new Color(0.35f, 0.02f, 0.02f, 0f);
        p.Blend = ParticleBlend.Alpha;
    }));

    /// <summary>Hot sparks thrown back off the surface a ray shot hit.</summary>
    public static readonly ObjectTemplate EnvironmentImpact = new(EnvironmentImpactName, () => Effect(EnvironmentImpactName, p =>
    {
        p.StartLifetime = 0.35f;
        p.LifetimeVariation = 0.5f;
        p.BurstCount = 14;
        p.Spread = 70f;
        p.StartSpeedMin = 3f;
        p.StartSpeedMax = 7.5f;
        p.Gravity = 0.9f;
        p.Drag = 1.5f;
        p.StartSize = 0.09f;
        p.EndSize = 0.02f;
        p.StartColor = new Color(1f, 0.86f, 0.45f, 1f);
        p.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        p.Blend = ParticleBlend.Additive;
    }));

    /// <summary>A bare audio source, for sounds played at a position.</summary>
    public static readonly ObjectTemplate OneShotAudio = new(OneShotAudioName, () =>
    {
        var o = new SceneObject(OneShotAudioName);
        o.AddComponent<AudioSource>();
        return o;
    });

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(BloodImpact);
        templates.Register(EnvironmentImpact);
        templates.Register(OneShotAudio);
    }

    private static SceneObject Effect(string name, Action<ParticleSystem> setUp)
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<ParticleSystem>();
        setUp(p);
        o.AddComponent<ParticleDestroyer>().particle = p;
        return o;
    }
}
