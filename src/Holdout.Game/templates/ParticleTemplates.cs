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

    /// <summary>
    /// A spray of dark red drops that fall back to the floor, with a pale flare at the wound: from the camera's
    /// height, 27 units up, drops under a third of a unit are a pixel or two, so these are bigger and fewer.
    /// </summary>
    public static readonly ObjectTemplate BloodImpact = new(BloodImpactName, () =>
    {
        var o = Effect(BloodImpactName, p =>
        {
            p.StartLifetime = 0.55f;
            p.LifetimeVariation = 0.4f;
            p.BurstCount = 14;
            p.Spread = 110f;
            p.StartSpeedMin = 1.5f;
            p.StartSpeedMax = 4.5f;
            p.Gravity = 1.3f;
            p.Drag = 0.8f;
            p.StartSize = 0.34f;
            p.EndSize = 0.12f;
            p.StartColor = new Color(0.7f, 0.05f, 0.06f, 1f);
            p.EndColor = new Color(0.35f, 0.02f, 0.02f, 0f);
            p.Blend = ParticleBlend.Alpha;
        });
        FeedbackTemplates.AddImpactFlare(o, new Color(1f, 0.75f, 0.65f, 0.8f), 0.7f);
        return o;
    });

    /// <summary>Hot sparks thrown back off the surface a ray shot hit, round a flare that marks where it struck.</summary>
    public static readonly ObjectTemplate EnvironmentImpact = new(EnvironmentImpactName, () =>
    {
        var o = Effect(EnvironmentImpactName, p =>
        {
            p.StartLifetime = 0.35f;
            p.LifetimeVariation = 0.5f;
            p.BurstCount = 12;
            p.Spread = 70f;
            p.StartSpeedMin = 3f;
            p.StartSpeedMax = 7.5f;
            p.Gravity = 0.9f;
            p.Drag = 1.5f;
            p.StartSize = 0.2f;
            p.EndSize = 0.05f;
            p.StartColor = new Color(1f, 0.86f, 0.45f, 1f);
            p.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        FeedbackTemplates.AddImpactFlare(o, new Color(1f, 0.9f, 0.6f, 0.9f), 0.8f);
        return o;
    });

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
