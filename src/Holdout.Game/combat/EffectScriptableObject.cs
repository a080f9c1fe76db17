using System.ComponentModel;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>A designer's hit effect: damage over time, an explosion and a timed stat change, each behind its own flag.</summary>
public sealed class EffectScriptableObject
{
    /// <summary>The asset's name, the key other assets use to reference it.</summary>
    public string name = "";

    [Description("Type of effect.")]
    public EffectType effectType = EffectType.DamageOverTime;

    [Description("Effect name displayed on UI elements.")]
    public string displayName = "";

    [Description("Effect description displayed on UI elements.")]
    public string description = "";

    [Description("Duration of effect. Stops after duration.")]
    public float duration;

    [Description("Damage the affected entity over time?")]
    public bool damageOverTime;

    [Description("Damage over time options.")]
    public DamageOverTime damageOverTimeOptions = new();

    [Description("Explosive?")]
    public bool explosive;

    [Description("Explosive options.")]
    public ExplosiveOptions explosiveOptions = new();

    [Description("Temporarily change entity's stat for the duration of the effect.")]
    public bool tempStatChange;

    [Description("Temp stat change options.")]
    public TempStatChange tempStatChangeOptions = new();

    [Description("Particle effect put on entity for the duration of the effect.")]
    public ObjectTemplate? effectParticle;

    public override string ToString() => name.Length > 0 ? name : displayName;
}
