using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>A weapon definition: designer data, shared and never written at run time.</summary>
public sealed class WeaponScriptableObject
{
    /// <summary>The asset's own name (its file name), by which other content refers to it.</summary>
    public string name = "";

    /// <summary>The name the shop and the HUD show.</summary>
    public string displayName = "";

    /// <summary>Single shots, bursts or automatic fire.</summary>
    public WeaponType typeOfWeapon = WeaponType.SingleShot;

    /// <summary>Bullets a full weapon holds, the loaded clip included.</summary>
    public int totalAmmo;

    /// <summary>Bullets fired between two reloads.</summary>
    public int clipSize;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.5f;

    /// <summary>Seconds between two shots.</summary>
    public float shootFrequency = 0.2f;

    /// <summary>Random angle offset, degrees (0..5).</summary>
    public float accuracy = 0.1f;

    /// <summary>Bullets per burst.</summary>
    public int burstAmount;

    /// <summary>Recoil on the player; read and upgraded, not applied by the firing.</summary>
    public float playerKnockback;

    /// <summary>Impulse pushing back an enemy a shot hits.</summary>
    public float enemyKnockback;

    /// <summary>What each shot is.</summary>
    public ProjectileScriptableObject? projectile;

    /// <summary>Played on the player at each shot.</summary>
    public AudioClip? shootSFX;

    /// <summary>The weapon's visual object, held in the player's hand.</summary>
    public ObjectTemplate? visual;

    /// <summary>The pickup that hands this weapon over when the player walks into it.</summary>
    public ObjectTemplate? droppedPickup;

    /// <summary>The picture in the HUD's weapon slots and the shop.</summary>
    public Sprite? uiIcon;

    /// <summary>Where the visual sits in the hand point.</summary>
    public WeaponOffsets offsets = new();

    /// <summary>The shop's price.</summary>
    public int purchaseCost;

    /// <summary>The shop's upgrade steps for this weapon, in purchase order.</summary>
    public WeaponUpgrade[] upgrades = [];

    public override string ToString() => string.IsNullOrEmpty(name) ? displayName : name;
}
