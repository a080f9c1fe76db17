using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The visuals hit effects put on an enemy for their duration. They loop while attached; the enemy hands them
/// back to the pool when the effect ends, so they have no lifetime of their own.
/// </summary>
public static class EffectParticleTemplates
{
    public const string BurningFlamesName = "BurningFlames";
    public const string FrostMistName = "FrostMist";

    public static readonly ObjectTemplate BurningFlames = new(BurningFlamesName, () => Looping(p =>
    {
        p.EmissionRate = 40f;
        p.BurstCount = 6;
        p.StartLifetime = 0.6f;
        p.StartSpeedMin = 1f;
        p.StartSpeedMax = 2.5f;
        p.Spread = 40f;
        p.Gravity = -0.2f;
        p.EmitRadius = 0.35f;
        p.StartSize = 0.35f;
        p.EndSize = 0.08f;
        p.StartColor = new Color(1f, 0.62f, 0.15f, 0.9f);
        p.EndColor = new Color(0.9f, 0.15f, 0.05f, 0f);
        p.Blend = ParticleBlend.Additive;
    }));

    public static readonly ObjectTemplate FrostMist = new(FrostMistName, () => Looping(p =>
    {
        p.EmissionRate = 18f;
        p.BurstCount = 8;
        p.StartLifetime = 1.2f;
        p.StartSpeedMin = 0.2f;
        p.StartSpeedMax = 0.8f;
        p.Spread = 360f;
        p.Gravity = 0.05f;
        p.EmitRadius = 0.5f;
        p.StartSize = 0.3f;
        p.EndSize = 0.5f;
        p.StartColor = new Color(0.75f, 0.92f, 1f, 0.7f);
        p.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
    }));

    private static SceneObject Looping(Action<ParticleSystem> setUp)
    {
        var root = new SceneObject();
        var p = UpwardEmitter.Add(root, 1f);
        p.Loop = true;
        p.PlayOnActivate = true;
        setUp(p);
        return root;
    }

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(BurningFlames);
        templates.Register(FrostMist);
    }
}
