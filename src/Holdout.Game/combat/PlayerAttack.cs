using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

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
    public int raycastProjectileLayerMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>A ray trail: a two-point world-space line with a fade.</summary>
    public ObjectTemplate trailPrefab = null!;

    private RigidBody? shooterBody;
    private float lastWeaponAttackTime;
    private bool burstFiring;
    private int curBurstProjectilesShot;

    protected override void Update()
    {
        var mobile = MobileControls.inst.In(this);
        if (mobile != null && mobile.enableMobileControls)
        {
            var button = mobile.shootButton;
            if (button != null && (button.pressed || button.held)) Log.Detail(DiagnosticFireLine);
            return;
        }

        var player = Player.inst;
        if (player == null) return;
        if (player.canAttack && (Input.GetMouseButtonDown() || Input.GetMouseButton()) && !PointerOverUI())
            Log.Detail(DiagnosticFireLine);

        var w = player.curWeapon;
        if ((KeyBindings.Of(World).GetKeyDown(GameAction.Reload) || Input.GetPadButtonDown(PadButton.X)) && player.canAttack && w != null && w.curAmmoInClip < w.clipSize)
            Reload();
    }

    private bool PointerOverUI() => Scene.Events.IsPointerOverUI();

    /// <summary>
    /// False while an attempt would do nothing: no weapon, or its shot interval has not passed since the last attempt
    /// (so a second attempt in the same instant never does anything).
    /// </summary>
    public bool CanUseWeaponNow => Player.inst?.curWeapon is { } w && Time.Time - lastWeaponAttackTime > w.shootFrequency;

    /// <summary>
    /// One attempt with the current weapon. <paramref name="inputHeldDown"/> false is a fresh press of the trigger,
    /// true a trigger still held since an earlier attempt.
    /// </summary>
    public void TryToUseWeapon(bool inputHeldDown)
    {
        if (!CanUseWeaponNow) return;
        var w = Player.inst.curWeapon!;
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
            var audio = AudioManager.inst.In(this);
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

        LevelEvents.MuzzleFlashed(this, Player.inst.weaponPos.Transform);
        w.curAmmoInClip -= 1;
        if (burstFiring)
        {
            curBurstProjectilesShot += 1;
            if (curBurstProjectilesShot == w.burstAmount) burstFiring = false;
        }
        if (w.curAmmoInClip == 0 && w.curAmmo >= 1) Reload();

        var audio = AudioManager.inst.In(this);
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
        var player = Player.inst;
        var p = player.curWeapon!.projectile!;
        var hand = player.weaponPos.Transform;
        Aim(hand, player.curWeapon!, angle);
        var shot = Pool.Spawn(p.projectilePrefab!, hand.Position, hand.Rotation);
        ResetAim(hand);
        LevelEvents.ShotFired(this);

        var body = shot.GetComponent<RigidBody>();
        if (body != null) body.Velocity = shot.Transform.Forward * p.speed;
        shot.GetComponent<Projectile>()?.SetValues(p);
    }

    public void ShootRaycast(float angle)
    {
        var player = Player.inst;
        var w = player.curWeapon!;
        var p = w.projectile!;
        var hand = player.weaponPos.Transform;
        Aim(hand, w, angle);

        var origin = hand.Position;
        var forward = hand.Forward;
        // The shooter's own capsule is left out, not what it is pressed against: with the gun inside an enemy the ray
        // hits that enemy at once.
        shooterBody ??= player.GetComponent<RigidBody>();
        var didHit = Physics.Raycast(origin, forward, out var hit, p.raycastLength, raycastProjectileLayerMask,
            ignore: shooterBody);
        LevelEvents.ShotFired(this);
        if (didHit)
        {
            var target = hit.SceneObject;
            if (target.CompareTag(Projectile.EnemyTag))
            {
                LevelEvents.ShotLanded(this);
                target.GetComponent<Enemy>()?.TakeDamage(p.damage, hit.Point, hit.Normal);
                target.GetComponent<RigidBody>()?.AddForce(-hit.Normal * w.enemyKnockback, ForceMode.Impulse);
                if (p.applyEffects)
                    for (var i = 0; i < p.effectsToApply.Length; i++) _ = new Effect(p.effectsToApply[i], target);
            }
            else if (target.CompareTag(Projectile.DamageableTag))
            {
                target.GetComponent<Damageable>()?.TakeDamage(p.damage);
            }

            var impactTemplate = ParticleManager.inst.In(this)?.environmentImpact;
            if (impactTemplate != null)
            {
                var impact = Pool.Spawn(impactTemplate, hit.Point, Quaternion.Identity);
                impact.Transform.LookAt(hit.Point + hit.Normal);
            }
        }

        if (p.drawTrail && trailPrefab != null)
        {
            // The trail leaves along the aimed hand, so it is placed before the aim is reset.
            var trail = Pool.Spawn(trailPrefab, origin, hand.Rotation);
            var line = trail.GetComponent<LineRenderer>();
            if (line != null)
            {
                line.SetPosition(0, origin);
                line.SetPosition(1, origin + forward * (didHit ? hit.Distance : p.raycastLength));
                line.StartColor = p.trail.trailColor;
                line.EndColor = p.trail.trailColor;
            }
            Pool.Destroy(trail, TrailLifetime);
        }
        ResetAim(hand);
    }

    /// <summary>Turns the hand point's yaw to the spread angle plus this projectile's own accuracy draw.</summary>
    private void Aim(Transform hand, Weapon w, float angle)
    {
        var r = Random.Range(-w.accuracy / 2, w.accuracy / 2);
        var e = hand.LocalEulerAngles;
        hand.LocalEulerAngles = new Vector3(e.X, r + angle, e.Z);
    }

    private static void ResetAim(Transform hand)
    {
        var e = hand.LocalEulerAngles;
        hand.LocalEulerAngles = new Vector3(e.X, 0, e.Z);
    }

    public void Reload()
    {
        var w = Player.inst.curWeapon;
        // A negative reserve (a refill with totalAmmo below clipSize) has nothing to load either.
        if (w == null || w.curAmmo <= 0) return;
        Player.inst.canAttack = false;
        FeedbackSounds.Reload(this);
        GameUI.inst.In(this)?.PlayReloadDialAnimation(w.reloadTime);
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
