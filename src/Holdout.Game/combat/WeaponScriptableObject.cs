using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>A weapon definition: designer data, shared and never written at run time.</summary>
public sealed class WeaponScriptableObject
{
    /// <summary>The asset's own name (its file name), by which other content refers to it.</summary>
    public string name = "";

    /// <summary>Name of the weapon.</summary>
    public string displayName = "";

    /// <summary>Weapon behaviour.</summary>
    public WeaponType typeOfWeapon = WeaponType.SingleShot;

    /// <summary>Default amount of ammunition.</summary>
    public int totalAmmo;

    /// <summary>Size of ammo clip (bullets you can shoot before needing to reload).</summary>
    public int clipSize;

    /// <summary>Time it takes to reload the weapon.</summary>
    public float reloadTime = 1.5f;

    /// <summary>Time between shots.</summary>
    public float shootFrequency = 0.2f;

    /// <summary>Random angle offset, degrees (0..5).</summary>
    public float accuracy = 0.1f;

    /// <summary>Bullets per burst.</summary>
    public int burstAmount;

    /// <summary>Player knockback.</summary>
    public float playerKnockback;

    /// <summary>Enemy knockback.</summary>
    public float enemyKnockback;

    /// <summary>Object shot by the weapon.</summary>
    public ProjectileScriptableObject? projectile;

    /// <summary>Sound clip played when the weapon is shot.</summary>
    public AudioClip? shootSFX;

    /// <summary>The weapon's visual object, held in the player's hand.</summary>
    public ObjectTemplate? visual;

    /// <summary>Dropped version of the weapon. Used as a pickup.</summary>
    public ObjectTemplate? droppedPickup;

    /// <summary>UI icon shown on screen.</summary>
    public Sprite? uiIcon;

    /// <summary>Weapon positional and rotation offsets.</summary>
    public WeaponOffsets offsets = new();

    /// <summary>How much does it cost to buy this gun in the store?</summary>
    public int purchaseCost;

    /// <summary>Upgrades that change this weapon's stats, in purchase order. Player can buy them in the store.</summary>
    public WeaponUpgrade[] upgrades = [];

    public override string ToString() => string.IsNullOrEmpty(name) ? displayName : name;
}
