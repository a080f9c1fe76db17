using System.Globalization;
using System.Text;

namespace Holdout.Game;

/// <summary>
/// What the shop says of a weapon: damage, rate of fire, range and clip in a few characters each, and what its next
/// upgrade changes. The rate is what the game can fire: the view cone looks five times a second, so no weapon shoots
/// faster than that whatever its interval.
/// </summary>
public static class WeaponStats
{
    /// <summary>Shots a second at most: one per search of the view cone.</summary>
    public const float MaxShotsPerSecond = 1f / FieldOfView.SearchDelay;

    public static string Damage(Weapon w)
    {
        var p = w.projectile;
        if (p == null) return "DMG -";
        var n = p.shootMultipleProjectiles ? p.multipleProjectiles.projectileCount : 1;
        return n > 1 ? Invariant($"DMG {p.damage}x{n}") : Invariant($"DMG {p.damage}");
    }

    public static float ShotsPerSecond(float shootFrequency) =>
        shootFrequency <= 0f ? MaxShotsPerSecond : MathF.Min(MaxShotsPerSecond, 1f / shootFrequency);

    public static string Rate(Weapon w) => "RATE " + Rate(w.shootFrequency);

    /// <summary>How far a shot reaches: a ray's length, or how far a projectile flies before it is gone.</summary>
    public static float Reach(ProjectileScriptableObject p) =>
        p.type == ProjectileType.Raycast ? p.raycastLength : p.speed * p.destroyTime;

    public static string Range(Weapon w) => w.projectile == null ? "RANGE -" : "RANGE " + Short(Reach(w.projectile));

    public static string Clip(Weapon w) => Invariant($"CLIP {w.clipSize}");

    /// <summary>
    /// What the upgrade on sale changes: one change from old to new ("NEXT: CLIP 12 -> 16"), several by their new
    /// values ("NEXT: CLIP 16, RELOAD 0.9s") so the line stays short. Empty when no upgrade is left or it changes
    /// nothing the shop names.
    /// </summary>
    public static string NextUpgrade(Weapon w)
    {
        if (w.nextUpgradeIndex >= w.upgrades.Length) return "";
        var u = w.upgrades[w.nextUpgradeIndex];
        Span<(string name, string from, string to)> changes = new (string, string, string)[6];
        var n = 0;
        if (u.clipSize != 0 && u.clipSize != w.clipSize) changes[n++] = ("CLIP", Whole(w.clipSize), Whole(u.clipSize));
        if (u.shootFrequency != 0 && u.shootFrequency != w.shootFrequency) changes[n++] = ("RATE", Short(ShotsPerSecond(w.shootFrequency)), Rate(u.shootFrequency));
        if (u.reloadTime != 0 && u.reloadTime != w.reloadTime) changes[n++] = ("RELOAD", Short(w.reloadTime), Short(u.reloadTime) + "s");
        if (u.accuracy != 0 && u.accuracy != w.accuracy) changes[n++] = ("SPREAD", Short(w.accuracy), Short(u.accuracy));
        if (u.burstAmount != 0 && u.burstAmount != w.burstAmount) changes[n++] = ("BURST", Whole(w.burstAmount), Whole(u.burstAmount));
        if (u.enemyKnockback != 0 && u.enemyKnockback != w.enemyKnockback) changes[n++] = ("PUSH", Short(w.enemyKnockback), Short(u.enemyKnockback));
        if (n == 0) return "";
        if (n == 1) return "NEXT: " + changes[0].name + " " + changes[0].from + " -> " + changes[0].to;
        var s = new StringBuilder("NEXT: ");
        for (var i = 0; i < n; i++)
        {
            if (i > 0) s.Append(", ");
            s.Append(changes[i].name).Append(' ').Append(changes[i].to);
        }
        return s.ToString();
    }

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Rate(float shootFrequency) => Short(ShotsPerSecond(shootFrequency)) + "/s";

    /// <summary>At most one decimal, none when whole: 5, 2.2, 16.5.</summary>
    private static string Short(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
