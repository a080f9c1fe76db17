/*
 * Drives PlayerAttack through a PlayerFixture and checks ammunition, timing, reloads, spread,
 * trails and what a ray does to its target. A typical test gives the player a weapon with Equip,
 * puts the clock at a chosen time with At, calls TryToUseWeapon and reads the weapon, the trails
 * or the target. The argument of TryToUseWeapon tells a held trigger (true) from a fresh press
 * (false), which matters to single-shot and burst weapons. Shot interval and reload both run on
 * game time, so a test has to advance the simulation before a second shot or a refilled clip can
 * be seen.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Tests.Players;

namespace Holdout.Game.Tests.Combat;

public sealed class PlayerAttackTests
{
    private readonly PlayerFixture f = new();
    private Game.Player P => f.Player;
    private PlayerAttack Attack => P.GetComponent<PlayerAttack>()!;

    /// <summary>
    /// A count of 0 means a single ray: shootMultipleProjectiles stays off and the fan record is
    /// filled in but not used. Math.Max keeps that record at two rays or more, the fewest that form
    /// a fan.
    /// </summary>
    private static ProjectileScriptableObject Ray(float length = 10, int count = 0, float spread = 30) => new()
    {
        name = "ray",
        type = ProjectileType.Raycast,
        damage = 10,
        raycastLength = length,
        drawTrail = true,
        shootMultipleProjectiles = count > 0,
        multipleProjectiles = new MultipleProj { projectileCount = Math.Max(count, 2), projectileSpreadAngle = spread },
    };

    /// <summary>Equips a fresh record of a ray weapon (no visual) and returns it.</summary>
    private Weapon Equip(WeaponType type, int clip = 10, int reserve = 20, float frequency = 0.2f, int burst = 0, ProjectileScriptableObject? projectile = null)
    {
        // The weapon fills its clip out of totalAmmo and keeps the rest in reserve, so the sum of
        // both goes in: clip 10 and reserve 20 make 30. Accuracy 0 lets the tests expect exact ray
        // angles.
        var w = new Weapon(new WeaponScriptableObject
        {
            displayName = type.ToString(),
            typeOfWeapon = type,
            totalAmmo = clip + reserve,
            clipSize = clip,
            shootFrequency = frequency,
            reloadTime = 1f,
            accuracy = 0,
            burstAmount = burst,
            projectile = projectile ?? Ray(),
        }, 40);
        P.weapons.Add(w);
        P.curWeapon = w;
        return w;
    }

    /// <summary>Runs one frame that starts exactly at game time <paramref name="t"/>.</summary>
    private void At(float t)
    {
        // One long step covers the whole way to t, then the usual step of 1/60 is put back. The
        // time asked for must lie after the current one. The exact comparison at the end catches a
        // step that rounding made land beside t, which would spoil tests of the interval's limit.
        f.Sim.Host.FrameTime = t - f.Sim.Time;
        f.Sim.Frame();
        f.Sim.Host.FrameTime = 1f / 60;
        Assert.Equal(t, f.Sim.Time);
    }

    /// <summary>
    /// Searches the whole scene, so trails that went back to the pool may be in the result; a test
    /// that cares about this filters on ActiveInHierarchy.
    /// </summary>
    private List<LineRenderer> Trails()
    {
        var list = new List<LineRenderer>();
        foreach (var root in f.Scene.RootObjects) root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// The first shot is at 0.5 and the interval is 0.2. At 0.7 the interval has just passed, but
    /// the gate wants strictly more and refuses; at 0.71 it fires.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.21f, true)]
    public void ShotGate_OpensOnlyAfterStrictlyMoreThanTheInterval_AndARefusalKeepsTheLastOpening(float gap, bool fires)
    {
        var w = Equip(WeaponType.Automatic);
        At(0.5f);
        Attack.TryToUseWeapon(false);
        Assert.Equal(9, w.curAmmoInClip);

        At(0.5f + gap);
        Attack.TryToUseWeapon(false);
        Assert.Equal(fires ? 8 : 9, w.curAmmoInClip);

        // The time is measured from the shot at 0.5, so 0.71 must fire even after the refusal at
        // 0.7. Had the refusal restarted the clock, just 0.01 seconds would have passed.
        if (!fires)
        {
            At(0.71f);
            Attack.TryToUseWeapon(false);
            Assert.Equal(8, w.curAmmoInClip);
        }
    }

    /// <summary>
    /// The shot that empties the clip schedules ReloadComplete itself and blocks attacks until it
    /// has run, one second later. With 5 bullets in reserve for a clip of 30, the reload moves all
    /// 5 and leaves the reserve at 0.
    /// </summary>
    [Fact]
    public void LastBulletWithReserve_StartsTheReloadAtOnce()
    {
        var w = Equip(WeaponType.Automatic, clip: 30, reserve: 0);
        w.curAmmoInClip = 1;
        w.curAmmo = 5;
        At(1f);
        Attack.TryToUseWeapon(false);

        Assert.Equal(0, w.curAmmoInClip);
        Assert.False(P.canAttack);
        Assert.True(Attack.IsInvoking(nameof(PlayerAttack.ReloadComplete)));

        f.Sim.Seconds(1.05f);
        Assert.Equal((5, 0), (w.curAmmoInClip, w.curAmmo));
        Assert.True(P.canAttack);
    }

    /// <summary>
    /// Without a reserve no reload is scheduled, so canAttack stays true. The dry click belongs to
    /// the next attempt, which comes 0.5 seconds later so that the interval of 0.2 does not refuse
    /// it first.
    /// </summary>
    [Fact]
    public void LastBulletWithoutReserve_LeavesTheWeaponEmpty_AndTheNextAttemptClicks()
    {
        var w = Equip(WeaponType.Automatic, clip: 30, reserve: 0);
        w.curAmmoInClip = 1;
        var source = P.audioSource;
        At(1f);
        Attack.TryToUseWeapon(false);
        Assert.Equal(0, w.curAmmoInClip);
        Assert.True(P.canAttack);
        Assert.False(Attack.IsInvoking(nameof(PlayerAttack.ReloadComplete)));
        Assert.NotSame(f.DryFire, source.LastClip);

        At(1.5f);
        Attack.TryToUseWeapon(false);
        Assert.Same(f.DryFire, source.LastClip);
    }

    /// <summary>
    /// The reload moves the smaller of the missing bullets and the reserve. In the first row 20 are
    /// missing and 5 are left, giving 15 and 0; in the second 20 of the 50 move, giving 30 and 30.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15, 0)]
    [InlineData(10, 50, 30, 30)]
    public void ReloadKey_RefillsTheClipFromTheReserveWithoutLosingBullets(int inClip, int reserve, int clipAfter, int reserveAfter)
    {
        var w = Equip(WeaponType.Automatic, clip: 30);
        w.curAmmoInClip = inClip;
        w.curAmmo = reserve;

        f.Sim.Input.Tap(Key.R);
        f.Sim.Frame();
        Assert.False(P.canAttack);
        f.Sim.Seconds(1.05f);

        Assert.Equal((clipAfter, reserveAfter), (w.curAmmoInClip, w.curAmmo));
        Assert.True(P.canAttack);
    }

    /// <summary>
    /// The test takes 5 off the given clip, so it stands at 25 of 30 and the lack of a reserve must
    /// be what stops the reload. A negative reserve counts as empty too and stays at -4.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(30, -4)]
    public void Reload_WithNoReserve_DoesNothing(int inClip, int reserve)
    {
        var w = Equip(WeaponType.Automatic, clip: 30);
        w.curAmmoInClip = inClip - 5;
        w.curAmmo = reserve;
        Attack.Reload();
        Assert.True(P.canAttack);
        Assert.False(Attack.IsInvoking(nameof(PlayerAttack.ReloadComplete)));
        Assert.Equal((inClip - 5, reserve), (w.curAmmoInClip, w.curAmmo));
    }

    /// <summary>
    /// Calls the completion directly, without the timer, when no bullet is missing and none is left
    /// to give.
    /// </summary>
    [Fact]
    public void ReloadCompletion_OnAFullClipWithNoReserve_ChangesNothing()
    {
        var w = Equip(WeaponType.Automatic, clip: 30, reserve: 0);
        Attack.ReloadComplete();
        Assert.Equal((30, 0), (w.curAmmoInClip, w.curAmmo));
    }

    /// <summary>
    /// The completion refills the weapon that is current when the timer ends, not the one that
    /// started it. The new weapon goes from 2 to 12 by taking 10 of its 24, while the old one keeps
    /// 0 and 60. Changing the weapon does not cancel the timer.
    /// </summary>
    [Fact]
    public void WeaponChangeDuringReload_ReloadsTheNewWeapon_AndTheOldOneStaysEmpty()
    {
        var old = Equip(WeaponType.Automatic, clip: 30, reserve: 60);
        old.curAmmoInClip = 1;
        At(1f);
        Attack.TryToUseWeapon(false);
        Assert.False(P.canAttack);

        var next = Equip(WeaponType.Automatic, clip: 12, reserve: 24);
        next.curAmmoInClip = 2;
        f.Sim.Seconds(1.05f);

        Assert.Equal((0, 60), (old.curAmmoInClip, old.curAmmo));
        Assert.Equal((12, 14), (next.curAmmoInClip, next.curAmmo));
    }

    /// <summary>
    /// A held trigger has no effect on a single-shot weapon whatever the clip holds: no shot with 5
    /// bullets, no click with none. The attempts are a second apart, so the shot interval cannot be
    /// what stops them.
    /// </summary>
    [Fact]
    public void SingleShot_HeldNeverFiresNorClicks_FreshPressFires()
    {
        var w = Equip(WeaponType.SingleShot, clip: 5, reserve: 0);
        At(1f);
        Attack.TryToUseWeapon(true);
        Assert.Equal(5, w.curAmmoInClip);

        w.curAmmoInClip = 0;
        At(2f);
        Attack.TryToUseWeapon(true);
        Assert.Equal(0, P.audioSource.PlayCount);

        w.curAmmoInClip = 5;
        At(3f);
        Attack.TryToUseWeapon(false);
        Assert.Equal(4, w.curAmmoInClip);
    }

    /// <summary>
    /// In presses, F is a fresh press and T a held trigger; in shots, 1 marks an attempt that
    /// fires. In the first row three shots use up the burst, the fourth attempt is refused and F
    /// starts over. In the second, F comes after two shots and resets the count, so three more fire
    /// before the refusal. A burst of 0 sets no limit. In the last row, holding without a first
    /// press fires nothing.
    /// </summary>
    [Theory]
    [InlineData(3, "FTTTF", "11101")]
    [InlineData(3, "FTFTTT", "111110")]
    [InlineData(0, "FTTTTT", "111111")]
    [InlineData(2, "TTFT", "0011")]
    public void Burst_FiresItsCountWhileHeld_AndAFreshPressStartsAgain(int burstAmount, string presses, string shots)
    {
        var w = Equip(WeaponType.Burst, clip: 50, burst: burstAmount);
        var t = 1f;
        for (var i = 0; i < presses.Length; i++)
        {
            At(t);
            var before = w.curAmmoInClip;
            Attack.TryToUseWeapon(presses[i] == 'T');
            Assert.True((before - w.curAmmoInClip == 1) == (shots[i] == '1'), $"attempt {i}");
            // Half a second is more than the interval of 0.2, so a refusal comes from the burst
            // count and not from the shot gate.
            t += 0.5f;
        }
    }

    [Theory]
    [InlineData(3, new[] { -15f, 0f, 15f })]
    [InlineData(4, new[] { -15f, -5f, 5f, 15f })]
    public void SpreadShot_FiresEachRayAtItsAngle_AndSpendsOneBullet(int count, float[] expected)
    {
        var w = Equip(WeaponType.Automatic, projectile: Ray(count: count));
        P.Transform.EulerAngles = new Vector3(0, 30, 0);
        At(1f);
        Attack.TryToUseWeapon(false);

        // Yaw is measured from +Z towards +X, and the player's own 30 degrees are taken off to
        // leave the angle within the fan. Sorting makes the check independent of the order in
        // which the trails are found.
        var yaws = Trails().Select(l =>
        {
            var d = l.GetPosition(1) - l.GetPosition(0);
            return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI - 30f;
        }).OrderBy(a => a).ToArray();
        Assert.Equal(expected.Length, yaws.Length);
        for (var i = 0; i < yaws.Length; i++) Assert.Equal(expected[i], yaws[i], 3);
        Assert.Equal(9, w.curAmmoInClip);
        // The hand must point straight ahead again after the fan, or the next shot would start out
        // turned.
        Assert.Equal(0f, P.weaponPos.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// The fan starts at minus half the spread and steps by spread / (count - 1). For 30 degrees
    /// that is a step of 15 with three rays and of 10 with four, so the outer rays lie on the fan's
    /// edges.
    /// </summary>
    [Fact]
    public void SpreadAngles_MatchTheFanFormula()
    {
        Assert.Equal([-15f, 0f, 15f], Enumerable.Range(0, 3).Select(i => PlayerAttack.SpreadAngle(i, 3, 30)));
        Assert.Equal([-15f, -5f, 5f, 15f], Enumerable.Range(0, 4).Select(i => PlayerAttack.SpreadAngle(i, 4, 30)));
    }

    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 10f)]
    public void Trail_EndsAtTheHit_OrAtTheRaysFullLength(bool wall, float expectedLength)
    {
        var hand = P.weaponPos.Transform.Position;
        // The wall is 1 deep and centred 4.5 ahead of the hand, so its near face is at 4 and the
        // trail must end there. Without it the ray runs its full length of 10 and leaves no impact
        // particle.
        if (wall)
        {
            var w = new SceneObject("Wall") { Layer = Projectile.StopLayer };
            w.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
            w.Transform.Position = hand + new Vector3(0, 0, 4.5f);
            f.Scene.Add(w);
            f.Sim.Frame();
        }
        Equip(WeaponType.Automatic, projectile: Ray(length: 10));
        At(1f);
        Attack.TryToUseWeapon(false);

        var line = Assert.Single(Trails());
        Assert.Equal(expectedLength, Vector3.Distance(line.GetPosition(0), line.GetPosition(1)), 3);
        // The ray record sets no trail of its own, so the default colour applies.
        Assert.Equal(ProjTrail.DefaultColor, line.EndColor);
        Assert.Equal(wall ? 1 : 0, f.Scene.CountActiveNamed("Impact"));
    }

    /// <summary>An enemy of 50 health on a body, standing at <paramref name="at"/>; the view cone is stopped, so it fires no shot of its own.</summary>
    private (Enemy enemy, RigidBody body) Zombie(Collider collider, Vector3 at, Action<RigidBody> setUp)
    {
        var o = new SceneObject("Zombie") { Tag = Projectile.EnemyTag };
        o.AddComponent(collider);
        var body = o.AddComponent<RigidBody>();
        setUp(body);
        var enemy = o.AddComponent<Enemy>();
        enemy.curHp = enemy.maxHp = 50;
        o.Transform.Position = at;
        f.Scene.Add(o);
        P.VIEW.DiscardVisibleTargets();
        f.Sim.Frame();
        return (enemy, body);
    }

    /// <summary>One shot of a 10-damage ray weapon with a knockback of 4, at t = 1.</summary>
    private void FireOneRay()
    {
        var w = Equip(WeaponType.Automatic, projectile: Ray(length: 10));
        w.enemyKnockback = 4f;
        At(1f);
        Attack.TryToUseWeapon(false);
    }

    /// <summary>
    /// Gravity is off so that the velocity is the knockback alone, 4 divided by the mass. The
    /// sphere of radius 0.5 is centred 3 ahead, so the ray meets it 2.5 from the hand, where the
    /// surface normal points back at the shooter.
    /// </summary>
    [Fact]
    public void RayHitOnAnEnemy_DamagesAndPushesIt_WithBothBloodAndTheImpactParticle()
    {
        var hand = P.weaponPos.Transform.Position;
        var (enemy, body) = Zombie(new SphereCollider { Radius = 0.5f }, hand + new Vector3(0, 0, 3), b => b.UseGravity = false);
        FireOneRay();

        Assert.Equal(40, enemy.curHp);
        Assert.Equal(4f / body.Mass, body.Velocity.Length(), 3);
        Assert.True(body.Velocity.Z > 0, "pushed away from the shooter");
        Assert.Equal(1, f.Scene.CountActiveNamed("Blood"));
        var impact = f.Scene.Find("Impact")!;
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), impact.Transform.Forward) < 2e-2f, $"the impact faces the surface normal, not {impact.Transform.Forward} at {impact.Transform.Position} (hand {hand}, forward {P.weaponPos.Transform.Forward})");
        Assert.Equal(2.5f, Vector3.Distance(hand, impact.Transform.Position), 1);
    }

    /// <summary>An enemy pressing the player, as a crowd does: the gun hand is inside its capsule.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RayShot_WithTheHandInsideAnEnemy_HitsThatEnemyAtThePointBlank(bool inCrowd)
    {
        // The capsule's axis is 0.3 ahead of the hand and its radius is 0.4, so the ray starts
        // inside the collider. The hit then counts at distance 0, which is why both ends of the
        // trail coincide, and the push follows the shot's direction.
        var hand = P.weaponPos.Transform.Position;
        var (enemy, body) = Zombie(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) },
            new Vector3(hand.X, 0, hand.Z + 0.3f), b =>
            {
                b.FreezeRotation = true;
                b.Crowd = inCrowd ? 1 : 0;
            });
        FireOneRay();

        Assert.Equal(40, enemy.curHp);
        Assert.True(body.Velocity.Z > 0, "pushed along the shot");
        var trail = Assert.Single(Trails());
        Assert.Equal(trail.GetPosition(0), trail.GetPosition(1));
    }

    /// <summary>
    /// The figures count rays, not bullets: the fan spends one bullet but adds three shots. One of
    /// the three strikes, so the accuracy is 1/3.
    /// </summary>
    [Fact]
    public void LevelFigures_CountEveryRayOfASpreadAsAShot_AndOnlyThoseThatStruckAnEnemyAsHits()
    {
        var stats = new SceneObject("Stats").AddComponent<Holdout.Game.Scenes.LevelStats>();
        f.Scene.Add(stats.SceneObject);
        var hand = P.weaponPos.Transform.Position;
        // Straight ahead: the middle ray of a 30 degree fan strikes it, the outer two pass 0.8 units to either side.
        Zombie(new SphereCollider { Radius = 0.5f }, hand + new Vector3(0, 0, 3), b => b.UseGravity = false);
        Equip(WeaponType.Automatic, projectile: Ray(length: 10, count: 3, spread: 30));
        At(1f);
        Attack.TryToUseWeapon(false);

        Assert.Equal((3, 1), (stats.Record.ShotsFired, stats.Record.ShotsHit));
        Assert.Equal(1f / 3, stats.Record.Accuracy, 4);
    }

    /// <summary>
    /// The tag marks the crate as something a ray can hurt, and the Damageable component holds the
    /// health: 25 less the ray's 10 leaves 15.
    /// </summary>
    [Fact]
    public void RayHitOnADamageableProp_LowersItsHealth()
    {
        var hand = P.weaponPos.Transform.Position;
        var crate = new SceneObject("Crate") { Tag = Projectile.DamageableTag };
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        var prop = crate.AddComponent<Damageable>();
        prop.health = 25;
        crate.Transform.Position = hand + new Vector3(0, 0, 3);
        f.Scene.Add(crate);
        f.Sim.Frame();

        Equip(WeaponType.Automatic, projectile: Ray(length: 10));
        At(1f);
        Attack.TryToUseWeapon(false);
        Assert.Equal(15, prop.health);
    }

    /// <summary>
    /// The 0.1 seconds are half the weapon's interval of 0.2, so the trail is back in the pool
    /// before the same weapon can fire again.
    /// </summary>
    [Fact]
    public void Trail_GoesBackToThePool_AfterItsShortLife()
    {
        Equip(WeaponType.Automatic);
        At(1f);
        Attack.TryToUseWeapon(false);
        Assert.Single(Trails(), l => l.SceneObject.ActiveInHierarchy);
        f.Sim.Seconds(0.1f);
        Assert.DoesNotContain(Trails(), l => l.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The pointer press reaches the log but not the weapon: the clip stays at 10, as firing goes
    /// through TryToUseWeapon and not through this input.
    /// </summary>
    [Fact]
    public void FireInput_OnlyWritesTheDiagnosticLine()
    {
        var w = Equip(WeaponType.Automatic);
        f.Sim.Input.PointerDown(new Vector2(10, 10));
        f.Sim.Frame();
        Assert.Contains(PlayerAttack.DiagnosticFireLine, f.Sim.LogLines);
        Assert.Equal(10, w.curAmmoInClip);
    }
}
