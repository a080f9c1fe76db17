/*
 * Reads one weapon's JSON into a WeaponScriptableObject, from its name and stats through the
 * assets it refers to and on to its upgrade steps. Read handles the top level and passes
 * ReadUpgrade to the array reader for the steps; both use the same ContentRange fields, so
 * changing a range changes what both accept. The projectile and templates are looked up through
 * the ContentReader, sounds and icons in Templates. A problem does not stop the reading, and the
 * check that compares two stats waits until the end.
 */
namespace Holdout.Game.Content;

/// <summary>
/// Weapon definitions from content/weapons/NAME.json: stats, the projectile (by asset name), the shot sound (by
/// sound name), the in-hand visual and dropped pickup (by template name), the icon (by painter name), the hand
/// offsets and the upgrade steps.
/// A total below the clip size plays (the reserve starts negative) and is reported as a warning.
/// </summary>
public sealed class WeaponContent : ContentKind<WeaponScriptableObject>
{
    public const string FolderName = "weapons";

    public override string Folder => FolderName;

    // What each stat accepts; an upgrade step uses the same ranges (its 0 keeps the weapon's value).
    internal static readonly ContentRange Ammo = new(0, 100_000, "bullets");
    internal static readonly ContentRange Clip = new(0, 10_000, "bullets");
    internal static readonly ContentRange ReloadTime = new(0, 60, "seconds");
    /// <summary>
    /// An interval, so smaller is faster: 0.5 means 2 shots a second. WeaponStats.ShotsPerSecond
    /// treats 0 as its maximum rate rather than dividing by it.
    /// </summary>
    internal static readonly ContentRange ShootFrequency = new(0, 60, "seconds between shots");
    internal static readonly ContentRange Accuracy = new(0, 5, "degrees");
    internal static readonly ContentRange Burst = new(0, 100, "shots");
    internal static readonly ContentRange Knockback = new(0, 100);
    internal static readonly ContentRange Cost = new(0, 10_000_000, "money");
    /// <summary>
    /// Unlike the stats, offset and rotation accept negative values, since they can go either way
    /// along an axis.
    /// </summary>
    internal static readonly ContentRange Offset = new(-5, 5, "units");
    internal static readonly ContentRange Rotation = new(-360, 360, "degrees");


    protected override void Read(WeaponScriptableObject w, string assetName, ContentReader json)
    {
        w.name = assetName;
        w.displayName = json.String(nameof(w.displayName));
        if (w.displayName.Length == 0) json.Problem(nameof(w.displayName), "a weapon needs a name to show");
        w.typeOfWeapon = json.Enum(nameof(w.typeOfWeapon), w.typeOfWeapon);
        w.totalAmmo = json.Int(nameof(w.totalAmmo), w.totalAmmo, Ammo);
        w.clipSize = json.Int(nameof(w.clipSize), w.clipSize, Clip);
        w.reloadTime = json.Float(nameof(w.reloadTime), w.reloadTime, ReloadTime);
        w.shootFrequency = json.Float(nameof(w.shootFrequency), w.shootFrequency, ShootFrequency);
        w.accuracy = json.Float(nameof(w.accuracy), w.accuracy, Accuracy);
        w.burstAmount = json.Int(nameof(w.burstAmount), w.burstAmount, Burst);
        w.playerKnockback = json.Float(nameof(w.playerKnockback), w.playerKnockback, Knockback);
        w.enemyKnockback = json.Float(nameof(w.enemyKnockback), w.enemyKnockback, Knockback);

        // Separates a missing key from a name that does not resolve; only the missing key is
        // reported by this method.
        var hadProjectile = json.Has(nameof(w.projectile));
        w.projectile = json.Reference<ProjectileScriptableObject>(nameof(w.projectile));
        if (!hadProjectile) json.Problem(nameof(w.projectile), "a weapon needs the projectile it shoots");

        var sound = json.String(nameof(w.shootSFX));
        // An empty sound name is accepted and leaves shootSFX as it was. A name that Find does not
        // know gives null and a problem listing the known ones.
        if (sound.Length > 0)
        {
            w.shootSFX = Templates.WeaponSounds.Find(sound);
            if (w.shootSFX == null) json.Problem(nameof(w.shootSFX), $"unknown sound '{sound}' (known: {string.Join(", ", Templates.WeaponSounds.Names)})");
        }
        w.visual = json.Template(nameof(w.visual));
        w.droppedPickup = json.Template(nameof(w.droppedPickup));
        var icon = json.String(nameof(w.uiIcon));
        // No icon name falls back to the Plain painter, so the null check below is there for a
        // name that Find does not know.
        w.uiIcon = icon.Length == 0 ? Templates.WeaponIcons.Plain : Templates.WeaponIcons.Find(icon);
        if (w.uiIcon == null) json.Problem(nameof(w.uiIcon), $"unknown icon painter '{icon}' (known: {string.Join(", ", Templates.WeaponIcons.Names)})");
        json.Object(nameof(w.offsets), w.offsets, static (r, o) =>
        {
            o.positionOffset = ContentValues.Vector(r, nameof(o.positionOffset), o.positionOffset, Offset);
            o.rotationOffset = ContentValues.Vector(r, nameof(o.rotationOffset), o.rotationOffset, Rotation);
        });
        w.purchaseCost = json.Int(nameof(w.purchaseCost), w.purchaseCost, Cost);
        w.upgrades = json.Array(nameof(w.upgrades), ReadUpgrade);

        // Needs both values read first. With totalAmmo 20 and clipSize 30 the message gives a
        // reserve of -10; equal values give no warning.
        if (w.totalAmmo < w.clipSize)
            json.Warning(nameof(w.totalAmmo), $"{w.totalAmmo} is less than clipSize {w.clipSize}, so the reserve starts at {w.totalAmmo - w.clipSize}");
    }

    /// <summary>
    /// Each stat falls back to 0, which stands for no change, and WeaponStats.NextUpgrade skips
    /// such fields. A step with just cost 500 and clipSize 16 therefore changes the clip alone, and
    /// a step cannot be used to set a stat to 0.
    /// </summary>
    private static WeaponUpgrade ReadUpgrade(ContentReader json) => new()
    {
        cost = json.Int(nameof(WeaponUpgrade.cost), 0, Cost),
        reloadTime = json.Float(nameof(WeaponUpgrade.reloadTime), 0, ReloadTime),
        shootFrequency = json.Float(nameof(WeaponUpgrade.shootFrequency), 0, ShootFrequency),
        accuracy = json.Float(nameof(WeaponUpgrade.accuracy), 0, Accuracy),
        burstAmount = json.Int(nameof(WeaponUpgrade.burstAmount), 0, Burst),
        clipSize = json.Int(nameof(WeaponUpgrade.clipSize), 0, Clip),
        playerKnockback = json.Float(nameof(WeaponUpgrade.playerKnockback), 0, Knockback),
        enemyKnockback = json.Float(nameof(WeaponUpgrade.enemyKnockback), 0, Knockback),
    };
}
