using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>A collectible lying in the arena: health, ammunition or a weapon, handed over when the player walks in.</summary>
public sealed class Pickup : Component
{
    /// <summary>A pickup ignores contacts this soon after it appeared, so a weapon dropped at the player's feet is not picked straight back up.</summary>
    public const float GraceSeconds = 0.2f;

    // Clock values accumulate rounding; a contact at exactly the grace must still count.
    private const double TimeTolerance = 1e-6;

    public PickupType type;
    public int healthToGive;
    public int ammoToGive;
    public bool spreadAmmoAcrossAllWeapons;
    public WeaponScriptableObject? baseWeapon;
    public Weapon? weaponToGive;
    private double creationTime;

    public void SetWeapon(Weapon weapon) => weaponToGive = weapon;

    private bool collected;

    // Collected, it goes at the end of the frame, as a destroyed object would: back to the pool, whose copies the
    // spawner hands out, or for good when it came from elsewhere (a weapon the player dropped).
    private readonly Leaving leaving;

    public Pickup() => leaving = new Leaving(this);

    protected override void OnActivate()
    {
        creationTime = Time.TimeAsDouble;
        collected = false;
    }

    protected override void BeforeFirstFrame()
    {
        if (baseWeapon != null) weaponToGive = WeaponManager.GetWeapon(baseWeapon);
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (collected || Time.TimeAsDouble - creationTime + TimeTolerance < GraceSeconds) return;
        if (!other.SceneObject.CompareTag("Player")) return;
        if (!GiveTo(Player.inst)) return;
        FeedbackSounds.PickedUp(this, type);
        collected = true;
        RunRoutine(leaving.Begin());
    }

    /// <summary>Waits for the end of the frame, then hands the pickup back; one per pickup, reused.</summary>
    private sealed class Leaving(Pickup pickup) : IEnumerator
    {
        private int step;

        public object? Current => step == 1 ? Wait.EndOfFrame : null;

        public Leaving Begin()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (step++ == 0) return true;
            Pool.Destroy(pickup.SceneObject);
            return false;
        }

        public void Reset() => step = 0;
    }

    /// <summary>Hands the contents to the player; false when there was nothing to give, so the pickup stays.</summary>
    private bool GiveTo(Player player)
    {
        switch (type)
        {
            case PickupType.Ammo when spreadAmmoAcrossAllWeapons:
            {
                var weapons = player.weapons;
                if (weapons.Count == 0) return true;
                // The remainder is lost: 10 rounds over 3 weapons give 3 each.
                var share = (int)MathF.Floor((float)ammoToGive / weapons.Count);
                for (var i = 0; i < weapons.Count; i++) player.GiveAmmo(weapons[i].id, share);
                return true;
            }
            case PickupType.Ammo:
                if (player.curWeapon == null) return false;
                player.GiveAmmo(player.curWeapon.id, ammoToGive);
                return true;
            case PickupType.Weapon:
                if (weaponToGive == null) return false;
                player.GiveWeapon(weaponToGive);
                return true;
            case PickupType.Health:
                player.AddHealth(healthToGive);
                return true;
            default:
                return false;
        }
    }
}
