using System.ComponentModel;

namespace Holdout.Game;

/// <summary>Ticking damage carried by an effect definition.</summary>
public sealed class DamageOverTime
{
    [Description("Amount of damage to deal.")]
    public int damage;

    [Description("Rate at which damage is dealt.")]
    public float damageRate;
}
