namespace Holdout.Game;

/// <summary>
/// One purchasable upgrade step. Each stat holds the stat's new absolute value; 0 means "keep the current value",
/// so no upgrade can set a stat to 0.
/// </summary>
public sealed class WeaponUpgrade
{
    /// <summary>Cost to progress to this upgrade.</summary>
    public int cost;

    /// <summary>New reload time.</summary>
    public float reloadTime;

    /// <summary>New shoot frequency.</summary>
    public float shootFrequency;

    /// <summary>New accuracy.</summary>
    public float accuracy;

    /// <summary>New burst amount.</summary>
    public int burstAmount;

    /// <summary>New clip size.</summary>
    public int clipSize;

    /// <summary>New player knockback.</summary>
    public float playerKnockback;

    /// <summary>New enemy knockback.</summary>
    public float enemyKnockback;
}
