using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// A weapon at run time: a mutable copy of one definition's stats with its ammunition and upgrade progress.
/// The registry owns the records; the player, shop, pickups and HUD share them by reference.
/// </summary>
public sealed class Weapon
{
    public int id;
    public string displayName;
    public WeaponType typeOfWeapon;
    public int totalAmmo;
    public int clipSize;

    /// <summary>Bullets in reserve, outside the clip.</summary>
    public int curAmmo;

    /// <summary>Bullets in the clip.</summary>
    public int curAmmoInClip;

    public float reloadTime;
    public float shootFrequency;
    public float accuracy;
    public int burstAmount;
    public float playerKnockback;
    public float enemyKnockback;
    public ProjectileScriptableObject? projectile;
    public AudioClip? shootSFX;
    public ObjectTemplate? visualPrefab;

    /// <summary>The in-hand visual under the player's hand point; made the first time the weapon is given.</summary>
    public SceneObject? onPlayerVisual;

    public ObjectTemplate? droppedPickup;
    public Sprite? uiIcon;

    /// <summary>The definition's own record, shared.</summary>
    public WeaponOffsets offsets;

    public int purchaseCost;

    /// <summary>The definition's own array, shared.</summary>
    public WeaponUpgrade[] upgrades;

    /// <summary>How many upgrades have been applied; while below the array's length, the one on sale.</summary>
    public int nextUpgradeIndex;

    public Weapon(WeaponScriptableObject w, int id)
    {
        this.id = id;
        displayName = w.displayName;
        typeOfWeapon = w.typeOfWeapon;
        totalAmmo = w.totalAmmo;
        clipSize = w.clipSize;
        reloadTime = w.reloadTime;
        shootFrequency = w.shootFrequency;
        accuracy = w.accuracy;
        burstAmount = w.burstAmount;
        playerKnockback = w.playerKnockback;
        enemyKnockback = w.enemyKnockback;
        projectile = w.projectile;
        shootSFX = w.shootSFX;
        droppedPickup = w.droppedPickup;
        uiIcon = w.uiIcon;
        purchaseCost = w.purchaseCost;
        visualPrefab = w.visual;
        Refill();

        offsets = w.offsets;
        upgrades = w.upgrades;
        nextUpgradeIndex = 0;
    }

    /// <summary>A full load, as a new weapon has: one clip in, the rest of <see cref="totalAmmo"/> in reserve.</summary>
    public void Refill()
    {
        curAmmo = totalAmmo - clipSize;
        curAmmoInClip = clipSize;
    }

    /// <summary>
    /// Applies the next upgrade step, if any. Stats at 0 in the step keep their value; ammunition is left alone,
    /// so a bigger clip fills only at the next reload or refill.
    /// </summary>
    public void Upgrade()
    {
        if (nextUpgradeIndex >= upgrades.Length) return;
        var u = upgrades[nextUpgradeIndex];
        nextUpgradeIndex++;

        if (u.accuracy != 0) accuracy = u.accuracy;
        if (u.burstAmount != 0) burstAmount = u.burstAmount;
        if (u.clipSize != 0) clipSize = u.clipSize;
        if (u.enemyKnockback != 0) enemyKnockback = u.enemyKnockback;
        if (u.playerKnockback != 0) playerKnockback = u.playerKnockback;
        if (u.reloadTime != 0) reloadTime = u.reloadTime;
        if (u.shootFrequency != 0) shootFrequency = u.shootFrequency;
    }

    public override string ToString() => $"{displayName} #{id} ({curAmmoInClip}/{curAmmo})";
}
