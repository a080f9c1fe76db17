/*
 * Measures poses from outside: the tests step the simulation frame by frame, read where named mesh
 * parts stand and turn those positions into the body's frame, so travel across the floor does not
 * count as movement of a limb. Track collects the forward reach of several parts, Range and
 * Correlation reduce it to size and phase, and Stride and FollowTheFall wrap the two longer
 * measurements. Enemy falls are judged against the figure's own head height rather than fixed
 * lengths.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game.Templates;
using Holdout.Game.Tests.Players;

namespace Holdout.Game.Tests.Enemies;

/// <summary>
/// The game's own figures under the pose driver: what a player sees of a walking, attacking and dying enemy and of
/// the walking player, read from where the visible parts end up relative to the body.
/// </summary>
public class FigurePoseTests
{
    // Both fixtures step at 60 frames a second.
    private const float Dt = 1f / 60;

    /// <summary>
    /// One case per shipped enemy name, so a kind added to the definitions is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> EnemyKinds => new(ShippedEnemies.Definitions.Names);

    private static ObjectTemplate EnemyTemplate(string name) => ShippedEnemies.Template(name);

    /// <summary>The first renderer under <paramref name="root"/> whose name holds every one of <paramref name="words"/>.</summary>
    private static Transform Mesh(SceneObject root, params string[] words) =>
        root.GetComponentsInChildren<MeshRenderer>().First(r => words.All(w => r.SceneObject.Name.Contains(w))).Transform;

    /// <summary>Where a part is in the body's own frame: +z is the way the body faces.</summary>
    private static Vector3 InBody(SceneObject body, Transform part) =>
        Vector3.Transform(part.Position - body.Transform.Position, Quaternion.Inverse(body.Transform.Rotation));

    /// <summary>How far forward each part reaches, frame by frame, over <paramref name="seconds"/>.</summary>
    private static List<float[]> Track(Engine.Hosting.Simulation sim, SceneObject body, float seconds, params Transform[] parts)
    {
        var samples = new List<float[]>();
        for (var t = 0f; t < seconds; t += Dt)
        {
            // Stepped before reading, so the first sample is the pose one frame on; 1.2 s gives
            // about 72 samples.
            sim.Frame();
            samples.Add(parts.Select(p => InBody(body, p).Z).ToArray());
        }
        return samples;
    }

    /// <summary>
    /// Peak to peak: a foot going 0.2 ahead and 0.2 behind gives 0.4.
    /// </summary>
    private static float Range(List<float[]> samples, int i) => samples.Max(s => s[i]) - samples.Min(s => s[i]);

    /// <summary>
    /// Pearson's coefficient: 1 for parts moving together, -1 for parts moving opposite ways,
    /// whatever the size of each swing. The sums are not divided by the sample count because it
    /// cancels. A part that does not move has no variance and yields NaN, which fails a less-than
    /// test.
    /// </summary>
    private static float Correlation(List<float[]> samples, int i, int j)
    {
        var mi = samples.Average(s => s[i]);
        var mj = samples.Average(s => s[j]);
        var cov = samples.Sum(s => (s[i] - mi) * (s[j] - mj));
        var vi = samples.Sum(s => (s[i] - mi) * (s[i] - mi));
        var vj = samples.Sum(s => (s[j] - mj) * (s[j] - mj));
        return (float)(cov / Math.Sqrt(vi * vj));
    }

    [Theory]
    [MemberData(nameof(EnemyKinds))]
    public void WalkingEnemy_SwingsItsLegsAndArms_OppositeWays(string kind)
    {
        var f = new EnemyFixture();
        var e = f.Release(EnemyTemplate(kind));
        var o = e.SceneObject;
        f.Sim.Seconds(0.3f);

        // The indices below follow this order: 0 and 1 are the left and right leg, 2 and 3 the
        // left and right arm.
        var samples = Track(f.Sim, o, 1.2f, Mesh(o, "Leg", "Left"), Mesh(o, "Leg", "Right"), Mesh(o, "Arm", "Left"), Mesh(o, "Arm", "Right"));

        for (var i = 0; i < 4; i++) Assert.True(Range(samples, i) > 0.1f, $"part {i} swings {Range(samples, i):0.000}");
        Assert.True(Correlation(samples, 0, 1) < -0.9f, "the legs step in turn");
        Assert.True(Correlation(samples, 0, 2) < -0.9f, "each arm swings against the leg on its side");
    }

    /// <summary>How far the left foot reaches either way along the facing, and how many times a second it swings forward.</summary>
    private static (float reach, float strides) Stride(Engine.Hosting.Simulation sim, SceneObject body)
    {
        var samples = Track(sim, body, 2f, Mesh(body, "Leg", "Left"));
        var mid = samples.Average(p => p[0]);
        var forward = 0;
        // A full swing crosses the mean twice but only once going forward, so each cycle counts
        // once.
        for (var i = 1; i < samples.Count; i++)
            if (samples[i - 1][0] < mid && samples[i][0] >= mid) forward++;
        // Two seconds were sampled: 5 crossings make 2.5 strides a second, and the result moves in
        // steps of 0.5.
        return (Range(samples, 0), forward / 2f);
    }

    [Fact]
    public void SlowedEnemy_TakesShorterSlowerStrides_AndPicksUpAgainAfter()
    {
        var f = new EnemyFixture();
        var e = f.Release(EnemyTemplate(ShippedEnemies.Chaser));
        f.Sim.Seconds(0.5f);
        var (reach, strides) = Stride(f.Sim, e.SceneObject);

        // The slow lasts 2.5 s: 0.2 s to settle and 2 s of sampling stay inside it, and the 0.6 s
        // after that start the last measurement 0.3 s past its end.
        e.TempStatChange(StatType.MoveSpeed, 0.4f, 2.5f);
        f.Sim.Seconds(0.2f);
        var (slowReach, slowStrides) = Stride(f.Sim, e.SceneObject);
        f.Sim.Seconds(0.6f);
        var (againReach, againStrides) = Stride(f.Sim, e.SceneObject);

        Assert.True(slowReach < reach * 0.8f, $"the foot reaches {slowReach:0.000} slowed, {reach:0.000} at full speed");
        Assert.True(slowStrides < strides, $"{slowStrides} strides a second slowed, {strides} at full speed");
        Assert.Equal(reach, againReach, 0.03f);
        // Half a stride a second is one crossing more or less in the two sampled seconds.
        Assert.Equal(strides, againStrides, 0.5f);
    }

    [Fact]
    public void FastRunner_StridesQuickerThanTheSlowBrute()
    {
        var f = new EnemyFixture();
        var runner = f.Release(EnemyTemplate(ShippedEnemies.Runner), new Vector3(-3, 0, 0));
        var brute = f.Release(EnemyTemplate(ShippedEnemies.Brute), new Vector3(3, 0, 0));
        f.Sim.Seconds(0.5f);

        // Measured one after the other: each call steps the shared simulation by two seconds for
        // both enemies.
        var fast = Stride(f.Sim, runner.SceneObject);
        var slow = Stride(f.Sim, brute.SceneObject);

        Assert.True(fast.strides > slow.strides * 1.5f, $"runner {fast.strides} strides a second, brute {slow.strides}");
    }

    [Fact]
    public void HitEnemy_FlinchesBack_AndWalksOnAfter()
    {
        var f = new EnemyFixture();
        var e = f.Release();
        var o = e.SceneObject;
        var head = Mesh(o, "Head");
        f.Sim.Seconds(0.5f);
        var walking = Track(f.Sim, o, 0.5f, head);

        e.TakeDamage(1);
        var flinch = Track(f.Sim, o, CharacterPose.FlinchSeconds, head);
        var after = Track(f.Sim, o, 0.5f, head);

        // The furthest back the head swings in a normal walk, so the sway of walking cannot pass
        // for a flinch.
        var standing = walking.Min(p => p[0]);
        Assert.True(flinch.Min(p => p[0]) < standing - 0.15f, $"the head went back to {flinch.Min(p => p[0]):0.000}, from at least {standing:0.000} walking");
        Assert.True(after.Min(p => p[0]) > standing - 0.02f, "it stands up again");
        Assert.Equal(EnemyState.Chasing, e.state);
    }

    [Fact]
    public void AttackingEnemy_LungesAtThePlayer_ArmsThrustUp_AndStandsBackAfter()
    {
        // Close enough for the enemy to attack, instead of the fixture's 30 units.
        var f = new EnemyFixture(playerAt: new Vector3(0, 0, 1.2f));
        var e = f.Release();
        var o = e.SceneObject;
        var head = Mesh(o, "Head");
        var arm = Mesh(o, "Arm", "Left");
        // Read before any frame has followed the release, as the baseline the lunge is measured
        // from.
        var standing = InBody(o, head).Z;
        var hanging = InBody(o, arm).Y;
        Assert.True(f.Sim.RunUntil(() => e.anim.TriggerCount(Enemy.AttackTrigger) > 0, 3), "the enemy attacks");

        var lunge = new List<(Vector3 head, Vector3 arm)>();
        for (var t = 0f; t < 0.5f; t += Dt)
        {
            f.Sim.Frame();
            lunge.Add((InBody(o, head), InBody(o, arm)));
        }

        // Each peak is taken on its own, so head and arm may reach theirs in different frames.
        var reach = lunge.Max(p => p.head.Z) - standing;
        var raise = lunge.Max(p => p.arm.Y) - hanging;
        Assert.True(reach > 0.25f, $"the head reaches {reach:0.000} towards the player");
        Assert.True(raise > 0.2f, $"the arm rises {raise:0.000}");
        Assert.True(MathF.Abs(InBody(o, head).Z - standing) < 0.05f, $"back upright once the lunge is over: {InBody(o, head)} against {standing}");
    }

    /// <summary>Kills a walking enemy and follows its head, in the body's frame, frame by frame until the pool takes it back.</summary>
    private static (Vector3 standing, List<Vector3> fall) FollowTheFall()
    {
        var f = new EnemyFixture();
        var e = f.Release();
        var o = e.SceneObject;
        f.Sim.Seconds(0.5f);
        var head = Mesh(o, "Head");
        var standing = InBody(o, head);

        e.Die();
        var fall = new List<Vector3>();
        // Steps before each test of ActiveSelf, so a position is stored only while the body is
        // still out, and the last entry is the frame before it went back. The return to the pool
        // is what ends the loop.
        for (f.Sim.Frame(); o.ActiveSelf; f.Sim.Frame()) fall.Add(InBody(o, head));
        return (standing, fall);
    }

    [Fact]
    public void DyingEnemy_FallsOnItsBack()
    {
        var (standing, fall) = FollowTheFall();
        var lowest = fall.MinBy(p => p.Y);

        // The limits scale with the head's standing height: from 1.6 up, the lowest point must be
        // under 0.96, more than 0.8 behind the body and less than 0.32 to either side.
        Assert.True(lowest.Y < 0.6f * standing.Y, $"the head went no lower than {lowest.Y:0.00} (from {standing.Y:0.00})");
        Assert.True(lowest.Z < -0.5f * standing.Y, $"it fell backwards, head at {lowest.Z:0.00} along its facing");
        Assert.True(MathF.Abs(lowest.X) < 0.2f * standing.Y, $"not to the side, head at {lowest.X:0.00}");
    }

    [Fact]
    public void DeadEnemy_LiesOnTheGround_BeforeItGoesBackToThePool()
    {
        var (standing, fall) = FollowTheFall();
        var down = 0.25f * standing.Y;

        // The last entry alone could be a body just touching down, so the frames below the limit
        // are counted too: 0.05 s is three frames.
        Assert.True(fall[^1].Y < down, $"the head was still {fall[^1].Y:0.00} up (from {standing.Y:0.00}) when the body left");
        var lyingFrames = fall.Count(p => p.Y < down);
        Assert.True(lyingFrames * Dt >= 0.05f, $"it lay on the ground for {lyingFrames * Dt:0.000} s");
    }

    [Fact]
    public void PlayersGun_IsInTheRightHand_WhereTheShotsLeaveFrom_WhileItWalks()
    {
        var f = new PlayerFixture();
        var o = f.Player.SceneObject;
        var hand = Mesh(o, PlayerTemplate.GunHandName);
        var shotsFrom = f.Player.weaponPos.Transform;
        var gun = f.Record(f.Pistol).onPlayerVisual!;
        f.Player.anim.SetBool(PlayerMove.MovingBool, true);
        f.Player.anim.GroundSpeed = 5.5f;
        f.Sim.Seconds(0.3f);

        for (var t = 0f; t < 1f; t += Dt)
        {
            f.Sim.Frame();
            // Tested in each frame of the swing, since two points that agree only at rest would
            // drift apart while walking.
            Assert.True(Vector3.Distance(hand.Position, shotsFrom.Position) < 0.02f, $"hand at {InBody(o, hand)}, shots from {InBody(o, shotsFrom)}");
        }
        Assert.True(gun.ActiveInHierarchy);
        Assert.True(Vector3.Distance(gun.Transform.Position, hand.Position) < 0.25f, $"the gun is at {InBody(o, gun.Transform)}");
        // The hand is on the figure's right: the side of its right leg, right of where it faces.
        var right = InBody(o, Mesh(o, "Leg", "Right")).X;
        // The right leg's positive x ties +x to the figure's right, so the hand's 0.15 is known to
        // lie on that side.
        Assert.True(InBody(o, hand).X > 0.15f && right > 0f, $"hand at {InBody(o, hand).X:0.00} across, right leg at {right:0.00}");
    }

    [Fact]
    public void FallenPlayer_HasTheGunStillInItsHand_OnTheGround()
    {
        var f = new PlayerFixture();
        var o = f.Player.SceneObject;
        var gun = f.Record(f.Pistol).onPlayerVisual!;
        var hand = Mesh(o, PlayerTemplate.GunHandName);
        var held = gun.Transform.Position - hand.Position;

        // Damage equal to the current health is just enough to kill.
        f.Player.TakeDamage(f.Player.curHp);
        f.Sim.Seconds(1f);

        Assert.True(InBody(o, gun.Transform).Y < 0.5f, $"the gun is {InBody(o, gun.Transform).Y:0.00} over the floor");
        // Lengths are compared, not offsets, because the offset turns with the falling body while
        // its length stays.
        Assert.Equal(held.Length(), Vector3.Distance(gun.Transform.Position, hand.Position), 3);
    }

    [Fact]
    public void WalkingPlayer_SwingsItsLegs_AndFallsWhenItDies()
    {
        var f = new PlayerFixture();
        var o = f.Player.SceneObject;
        f.Player.anim.SetBool(PlayerMove.MovingBool, true);
        f.Sim.Seconds(0.3f);

        var samples = Track(f.Sim, o, 1.2f, Mesh(o, "Leg", "Left"), Mesh(o, "Leg", "Right"));

        Assert.True(Range(samples, 0) > 0.15f, $"the leg swings {Range(samples, 0):0.000}");
        Assert.True(Correlation(samples, 0, 1) < -0.9f, "the legs step in turn");

        f.Player.TakeDamage(f.Player.curHp);
        f.Sim.Seconds(1f);
        Assert.True(InBody(o, Mesh(o, "Head")).Y < 0.5f, "the player lies on the ground");
    }
}
