namespace Holdout.Game.Content;

/// <summary>
/// Weapon definitions from content/weapons/NAME.json: stats, the projectile (by asset name), the shot sound (by
/// sound name), the in-hand visual and dropped pickup (by template name), the hand offsets and the upgrade steps.
/// A total below the clip size plays (the reserve starts negative) and is reported as a warning.
/// </summary>
public sealed class WeaponContent : ContentKind<WeaponScriptableObject>
{
    public const string FolderName = "weapons";

    public override string Folder => FolderName;

    protected override void Read(WeaponScriptableObject w, string assetName, ContentReader json)
    {
        w.name = assetName;
        w.displayName = json.String(nameof(w.displayName));
        if (w.displayName.Length == 0) json.Problem(nameof(w.displayName), "a weapon needs a name to show");
        w.typeOfWeapon = json.Enum(nameof(w.typeOfWeapon), w.typeOfWeapon);
        w.totalAmmo = json.Int(nameof(w.totalAmmo), w.totalAmmo);
        w.clipSize = json.Int(nameof(w.clipSize), w.clipSize);
        w.reloadTime = json.Float(nameof(w.reloadTime), w.reloadTime);
        w.shootFrequency = json.Float(nameof(w.shootFrequency), w.shootFrequency);
        w.accuracy = json.Float(nameof(w.accuracy), w.accuracy);
        w.burstAmount = json.Int(nameof(w.burstAmount), w.burstAmount);
        w.playerKnockback = json.Float(nameof(w.playerKnockback), w.playerKnockback);
        w.enemyKnockback = json.Float(nameof(w.enemyKnockback), w.enemyKnockback);

        var hadProjectile = json.Has(nameof(w.projectile));
        w.projectile = json.Reference<ProjectileScriptableObject>(nameof(w.projectile));
        if (!hadProjectile) json.Problem(nameof(w.projectile), "a weapon needs the projectile it shoots");

        var sound = json.String(nameof(w.shootSFX));
        if (sound.Length > 0)
        {
            w.shootSFX = Templates.WeaponSounds.Find(sound) ?? Templates.ArsenalSounds.Find(sound);
            if (w.shootSFX == null) json.Problem(nameof(w.shootSFX), $"unknown sound '{sound}' (known: {string.Join(", ", Templates.WeaponSounds.Names.Concat(Templates.ArsenalSounds.Names))})");
        }
        w.visual = json.Template(nameof(w.visual));
        w.droppedPickup = json.Template(nameof(w.droppedPickup));
        var icon = json.String(nameof(w.uiIcon));
        if (icon.Length > 0) w.uiIcon = new Holdout.Engine.UI.Sprite(icon);
        json.Object(nameof(w.offsets), w.offsets, static (r, o) =>
        {
            o.positionOffset = ContentValues.Vector(r, nameof(o.positionOffset), o.positionOffset);
            o.rotationOffset = ContentValues.Vector(r, nameof(o.rotationOffset), o.rotationOffset);
        });
        w.purchaseCost = json.Int(nameof(w.purchaseCost), w.purchaseCost);
        w.upgrades = json.Array(nameof(w.upgrades), ReadUpgrade);

        if (w.clipSize < 0) json.Problem(nameof(w.clipSize), $"must not be negative, not {w.clipSize}");
        if (w.totalAmmo < 0) json.Problem(nameof(w.totalAmmo), $"must not be negative, not {w.totalAmmo}");
        else if (w.clipSize >= 0 && w.totalAmmo < w.clipSize)
            json.Warning(nameof(w.totalAmmo), $"{w.totalAmmo} is less than clipSize {w.clipSize}, so the reserve starts at {w.totalAmmo - w.clipSize}");
        if (!(w.reloadTime >= 0)) json.Problem(nameof(w.reloadTime), $"must be 0 or more seconds, not {w.reloadTime}");
        if (!(w.shootFrequency >= 0)) json.Problem(nameof(w.shootFrequency), $"must be 0 or more seconds, not {w.shootFrequency}");
        if (!(w.accuracy is >= 0 and <= 5)) json.Problem(nameof(w.accuracy), $"must be from 0 to 5 degrees, not {w.accuracy}");
        if (w.burstAmount < 0) json.Problem(nameof(w.burstAmount), $"must not be negative, not {w.burstAmount}");
        if (w.purchaseCost < 0) json.Problem(nameof(w.purchaseCost), $"must not be negative, not {w.purchaseCost}");
    }

    private static WeaponUpgrade ReadUpgrade(ContentReader json)
    {
        var u = new WeaponUpgrade
        {
            cost = json.Int(nameof(WeaponUpgrade.cost)),
            reloadTime = json.Float(nameof(WeaponUpgrade.reloadTime)),
            shootFrequency = json.Float(nameof(WeaponUpgrade.shootFrequency)),
            accuracy = json.Float(nameof(WeaponUpgrade.accuracy)),
            burstAmount = json.Int(nameof(WeaponUpgrade.burstAmount)),
            clipSize = json.Int(nameof(WeaponUpgrade.clipSize)),
            playerKnockback = json.Float(nameof(WeaponUpgrade.playerKnockback)),
            enemyKnockback = json.Float(nameof(WeaponUpgrade.enemyKnockback)),
        };
        if (u.cost < 0) json.Problem(nameof(u.cost), $"must not be negative, not {u.cost}");
        if (u.clipSize < 0) json.Problem(nameof(u.clipSize), $"must not be negative, not {u.clipSize}");
        if (u.reloadTime < 0) json.Problem(nameof(u.reloadTime), $"must not be negative, not {u.reloadTime}");
        if (u.shootFrequency < 0) json.Problem(nameof(u.shootFrequency), $"must not be negative, not {u.shootFrequency}");
        return u;
    }
}
