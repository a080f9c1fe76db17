using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// What is left when a prop breaks: pooled one-shot bursts that play when handed out and return by themselves.
/// The emitters point up (particles leave along the emitter's forward), so debris flies skywards and falls back.
/// </summary>
public static class PropParticles
{
    public const string CrateSplintersName = "CrateSplinters";
    public const string BarrelFireballName = "BarrelFireball";

    public static readonly ObjectTemplate CrateSplinters = new(CrateSplintersName, () => Burst(p =>
    {
        p.BurstCount = 28;
        p.StartLifetime = 1.1f;
        p.StartSpeedMin = 3f;
        p.StartSpeedMax = 7.5f;
        p.Spread = 150f;
        p.Gravity = 1.3f;
        p.EmitRadius = 0.45f;
        p.StartSize = 0.2f;
        p.EndSize = 0.1f;
        p.StartColor = new Color(0.66f, 0.46f, 0.26f);
        p.EndColor = new Color(0.42f, 0.29f, 0.16f, 0f);
    }));

    /// <summary>A flash of flame that rises and turns to smoke.</summary>
    public static readonly ObjectTemplate BarrelFireball = new(BarrelFireballName, () => Burst(p =>
    {
        p.BurstCount = 48;
        p.StartLifetime = 1.4f;
        p.StartSpeedMin = 1.5f;
        p.StartSpeedMax = 6f;
        p.Spread = 200f;
        p.Gravity = -0.25f;
        p.Drag = 1.6f;
        p.EmitRadius = 0.5f;
        p.StartSize = 0.55f;
        p.EndSize = 1.3f;
        p.StartColor = new Color(1f, 0.72f, 0.2f, 0.95f);
        p.EndColor = new Color(0.18f, 0.16f, 0.15f, 0f);
        p.Blend = ParticleBlend.Additive;
    }, height: 0.7f));

    private static SceneObject Burst(Action<ParticleSystem> setUp, float height = 0.5f)
    {
        var root = new SceneObject();
        var particles = UpwardEmitter.Add(root, height);
        setUp(particles);
        root.AddComponent<ParticleDestroyer>().particle = particles;
        return root;
    }

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(CrateSplinters);
        templates.Register(BarrelFireball);
    }
}
