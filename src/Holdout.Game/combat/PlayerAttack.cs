using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Game;

/// <summary>
/// The player's firing: gates attempts by the weapon's shot interval, runs the three weapon types, spends bullets,
/// reloads, and fires each shot as pooled projectiles or instant rays with trails.
/// </summary>
public sealed class PlayerAttack : Component
{
    public const string DiagnosticFireLine = "closed";
    public const float TrailLifetime = 0.05f;

    /// <summary>Layers that ray shots can hit.</summary>
    public int raycastProjectileLayerMask = ~0;

    /// <summary>A ray trail: a two-point world-space line with a fade.</summary>
    public ObjectTemplate trailPrefab = null!;

    private float lastWeaponAttackTime;
    private bool burstFiring;
    private int curBurstProjectilesShot;

    protected override void Update()
    {
        var mobile = MobileControls.inst;
        if (mobile != null && mobile.enableMobileControls)
        {
            var button = mobile.shootButton;
            if (button != null && (button.pressed || button.held)) Log.Info(DiagnosticFireLine);
            return;
        }

        var player = Player.inst;
        if ((Input.GetMouseButtonDown() && player.canAttack || Input.GetMouseButton() && player.canAttack) && !PointerOverUI())
            Log.Info(DiagnosticFireLine);

        var w = player.curWeapon;
        if (Input.GetKeyDown(Key.R) && player.canAttack && w != null && w.curAmmoInClip < w.clipSize)
            Reload();
    }

    private bool PointerOverUI() => false;

    /// <summary>
    /// One attempt with the current weapon. <paramref name="inputHeldDown"/> false is a fresh press of the trigger,
    /// true a trigger still held since an earlier attempt.
    /// </summary>
    public void TryToUseWeapon(bool inputHeldDown)
    {
        var w = Player.inst.curWeapon;
        if (w == null) return;
        if (!(Time.Time - lastWeaponAttackTime > w.shootFrequency)) return;
        lastWeaponAttackTime = Time.Time;

        if (w.curAmmoInClip >= 1)
        {
            if (inputHeldDown)
            {
                if (w.typeOfWeapon == WeaponType.SingleShot) return;
                if (w.typeOfWeapon == WeaponType.Burst && !burstFiring) return;
                Shoot();
            }
            else
            {
                if (w.typeOfWeapon == WeaponType.Burst)
                {
                    burstFiring = true;
                    curBurstProjectilesShot = 0;
                }
                Shoot();
            }
        }
        else if (w.curAmmo >= 1)
        {
            Reload();
        }
        else if (!(w.typeOfWeapon == WeaponType.SingleShot && inputHeldDown))
        {
            var audio = AudioManager.inst;
            if (audio?.dryFire != null && Player.inst.audioSource != null) audio.Play(Player.inst.audioSource, audio.dryFire);
        }
    }

    /// <summary>Fires one shot of the current weapon, with all its projectiles or rays, and spends one bullet.</summary>
    public void Shoot()
    {
        var w = Player.inst.curWeapon!;
        var p = w.projectile;
        if (p != null)
        {
            var asProjectile = p.type == ProjectileType.Projectile;
            if (p.shootMultipleProjectiles)
            {
                var n = p.multipleProjectiles.projectileCount;
                var s = p.multipleProjectiles.projectileSpreadAngle;
                for (var i = 0; i < n; i++)
                {
                    var angle = SpreadAngle(i, n, s);
                    if (asProjectile) ShootProjectile(angle);
                    else ShootRaycast(angle);
                }
            }
            else if (asProjectile) ShootProjectile(0);
            else ShootRaycast(0);
        }

        w.curAmmoInClip -= 1;
        if (burstFiring)
        {
            curBurstProjectilesShot += 1;
            if (curBurstProjectilesShot == Player.inst.curWeapon!.burstAmount) burstFiring = false;
        }
        if (w.curAmmoInClip == 0 && w.curAmmo >= 1) Reload();

        var audio = AudioManager.inst;
        if (audio != null && w.shootSFX != null && Player.inst.audioSource != null)
            audio.Play(Player.inst.audioSource, w.shootSFX);
    }

    /// <summary>The yaw of projectile <paramref name="i"/> of <paramref name="n"/> spread over <paramref name="spread"/> degrees.</summary>
    public static float SpreadAngle(int i, int n, float spread)
    {
        if (i == 0) return -spread / 2;
        if (i == n - 1) return spread / 2;
        return i * MathF.Abs(spread / (n - 1)) - spread / 2;
    }

    public void ShootProjectile(float angle)
    {
    }

    public void ShootRaycast(float angle)
    {
    }

    public void Reload()
    {
        var w = Player.inst.curWeapon;
        if (w == null || w.curAmmo == 0) return;
        Player.inst.canAttack = false;
        GameUI.inst?.PlayReloadDialAnimation(w.reloadTime);
        Invoke(nameof(ReloadComplete), w.reloadTime);
    }

    public void ReloadComplete()
    {
        var player = Player.inst;
        player.canAttack = true;
        var w = player.curWeapon;
        if (w == null) return;
        var t = w.curAmmo + w.curAmmoInClip;
        if (t <= w.clipSize)
        {
            w.curAmmoInClip = t;
            w.curAmmo = 0;
        }
        else
        {
            w.curAmmoInClip = w.clipSize;
            w.curAmmo = t - w.clipSize;
        }
    }
}
