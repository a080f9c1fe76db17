using System.ComponentModel;

namespace Holdout.Game;

/// <summary>One explosion: flat damage within a radius and a push on every body there.</summary>
public sealed class ExplosiveOptions
{
    [Description("Damage dealt.")]
    public int explosiveDamage;

    [Description("Range of explosive.")]
    public float explosiveRange;

    [Description("Force applied to the rigid bodies in range.")]
    public float explosiveForce;

    /// <summary>Carried for designers; explosion damage is flat whatever it says.</summary>
    [Description("Does the damage drop off from 100% to 0% across the explosive range?")]
    public bool explosiveDamageDropOff;

    public ExplosiveOptions() { }

    public ExplosiveOptions(int damage, float range, float force)
    {
        explosiveDamage = damage;
        explosiveRange = range;
        explosiveForce = force;
    }
}
