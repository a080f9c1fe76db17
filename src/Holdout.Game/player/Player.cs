using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// The single live player: health, money, move speed, the permissions other parts obey, and the weapon
/// inventory with the equipped weapon. The inventory holds the registry's shared records, never copies.
/// </summary>
public sealed class Player : Component
{
    public const string ModelChildName = "PlayerModel";
    public const string DieTrigger = "Die";

    public PlayerState state = PlayerState.Idle;
    public int curHp = 100;
    public int maxHp = 100;
    public float moveSpeed = 5f;
    public int money;

    /// <summary>Given before the first frame; the registry must list it.</summary>
    public WeaponScriptableObject? startingWeapon;

    public Weapon? curWeapon;

    /// <summary>In the order the weapons were given; an entry may occur more than once.</summary>
    public List<Weapon> weapons = new();

    public bool canMove = true;
    public bool canAttack = true;

    /// <summary>The hand point: weapon visuals hang here and shots leave from it.</summary>
    public SceneObject weaponPos = null!;

    /// <summary>The figure's hand that holds the gun at the hand point; the gun goes down with it when the player falls.</summary>
    public SceneObject? gunHand;

    public AudioSource audioSource = null!;
    public Animator anim = null!;
    public PlayerMove moooove = null!;
    public FieldOfView VIEW = null!;

    public static Player inst = null!;

    private PlayerHitFlash? hitFlash;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void BeforeFirstFrame()
    {
        audioSource ??= GetComponent<AudioSource>()!;
        anim ??= Transform.Find(ModelChildName)?.SceneObject.GetComponent<Animator>()!;
        hitFlash = GetComponent<PlayerHitFlash>();

        var starting = WeaponManager.GetWeapon(startingWeapon);
        if (starting != null) GiveWeapon(starting);
    }

    protected override void Update() => CheckInputs();

    public void CheckInputs()
    {
        var wheel = Input.GetAxis(InputState.MouseScrollWheel);
        var keys = KeyBindings.Of(World);
        if (wheel > 0 || keys.GetKeyDown(GameAction.NextWeapon) || Input.GetPadButtonDown(PadButton.RightShoulder)) TryChangeWeapon(1);
        else if (wheel < 0 || keys.GetKeyDown(GameAction.PreviousWeapon) || Input.GetPadButtonDown(PadButton.LeftShoulder)) TryChangeWeapon(-1);
    }

    public void TakeDamage(int damage)
    {
        var r = curHp - damage;
        if (r <= 0) Die();
        else curHp = r;

        var audioManager = AudioManager.inst.In(this);
        var clips = audioManager?.playerImpactSFX;
        if (clips is { Length: > 0 } && audioSource != null)
            audioManager!.Play(audioSource, clips[Random.Range(0, clips.Length)]);

        GameUI.inst.In(this)?.UpdateHealthBar();
        CameraEffects.inst.In(this)?.Shake(0.1f, 0.1f, 10f);
        // What the DamageVisualFlash routine does up to its only wait, without a routine per hit: the flash is at
        // once, and nothing follows the wait. A crowd hits the player many times a second.
        if (SceneObject.ActiveInHierarchy) hitFlash?.Flash();
    }

    public void Die()
    {
        canMove = false;
        canAttack = false;
        state = PlayerState.Dead;
        curHp = 0;
        // Held at the hand point, the gun would hang in the air over the fallen body.
        if (gunHand != null && curWeapon?.onPlayerVisual is { } gun) gun.Transform.SetParent(gunHand.Transform, keepWorldPose: true);

        anim?.SetTrigger(DieTrigger);
        if (moooove != null) moooove.Enabled = false;
        VIEW?.DiscardVisibleTargets();
        GameManager.inst.In(this)?.LoseGame();
        moooove?.joy?.SceneObject.SetActive(false);
    }

    public void AddHealth(int amount) => curHp = Math.Min(curHp + amount, maxHp);

    public void GiveWeapon(Weapon weapon)
    {
        weapons.Add(weapon);

        var visual = weapon.onPlayerVisual;
        // A level reload destroys the old scene's objects while the registry keeps its records.
        if ((visual == null || visual.IsDestroyed || visual.Scene == null || visual.Scene.IsUnloaded) && weapon.visualPrefab != null)
        {
            var hand = weaponPos.Transform;
            var position = hand.Position + weapon.offsets.positionOffset;
            var made = Instantiate(weapon.visualPrefab, position, hand.Rotation, hand);
            made.Transform.LocalEulerAngles += weapon.offsets.rotationOffset;
            made.SetActive(false);
            weapon.onPlayerVisual = made;
        }

        EquipWeapon(weapon);
    }

    public void EquipWeapon(Weapon? weapon)
    {
        if (weapon == null) return;
        var previous = curWeapon;
        curWeapon = weapon;
        if (previous?.onPlayerVisual != null) previous.onPlayerVisual.SetActive(false);
        weapon.onPlayerVisual?.SetActive(true);
        GameUI.inst.In(this)?.UpdateEquippedWeaponIcons();
    }

    public void TryChangeWeapon(int dir)
    {
        if (weapons.Count == 0) return;
        var i = curWeapon == null ? -1 : weapons.IndexOf(curWeapon);
        var n = i + dir;
        // The wrap goes to the other end rather than modulo.
        Weapon next;
        if (n < 0) next = weapons[^1];
        else if (n >= weapons.Count) next = weapons[0];
        else next = weapons[n];
        EquipWeapon(next);
    }

    public void DropWeapon(Weapon weaponToDrop)
    {
        Weapon? owned = null;
        foreach (var w in weapons)
            if (string.Equals(w.displayName, weaponToDrop.displayName, StringComparison.Ordinal)) { owned = w; break; }
        if (owned == null) return;

        if (weaponToDrop.droppedPickup != null)
        {
            var pos = Transform.Position;
            var dropped = Instantiate(weaponToDrop.droppedPickup, pos, Quaternion.Identity);
            dropped.Transform.Position = new Vector3(pos.X, 0, pos.Z);
            var pickup = dropped.GetComponent<Pickup>();
            if (pickup != null) pickup.weaponToGive = weaponToDrop;
        }

        for (var i = 0; i < weapons.Count; i++)
            if (ReferenceEquals(weapons[i], weaponToDrop)) { weapons.RemoveAt(i); break; }
        GameUI.inst.In(this)?.UpdateEquippedWeaponIcons();
    }

    /// <summary>The first owned weapon with that id, or none.</summary>
    public Weapon? GetWeapon(int weaponId)
    {
        for (var i = 0; i < weapons.Count; i++)
            if (weapons[i].id == weaponId) return weapons[i];
        return null;
    }

    public void GiveAmmo(int weaponId, int ammoAmount)
    {
        var w = GetWeapon(weaponId);
        if (w != null) w.curAmmo += ammoAmount;
    }

    /// <summary>A full load of <c>totalAmmo</c> rounds, one clip of them loaded.</summary>
    public void RefillAmmo(int weaponId) => GetWeapon(weaponId)?.Refill();

    public void AddMoney(int amount) => money += amount;

    public void RemoveMoney(int amount) => money -= amount;

    /// <summary>Flashes the character's materials briefly so a hit reads at a glance.</summary>
    public IEnumerator DamageVisualFlash()
    {
        hitFlash?.Flash();
        yield return Wait.EndOfFrame;
    }
}
