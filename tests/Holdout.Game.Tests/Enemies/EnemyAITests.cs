/*
 * Runs enemies in a small simulated scene and checks how they choose between chasing and
 * attacking, follow and refresh their paths, turn, slow down, and join or leave the shared horde.
 * Some tests let f.Sim advance the whole scene; others pin an enemy and call GenerateNewPath and
 * Move by hand, after one simulated frame that brings it into the horde. The player starts far off
 * at z = 30, and tests move him through PlayerT, since his distance decides the enemy's state.
 * xUnit builds the class anew for each test case, so no scene carries over to the next.
 */
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Enemies;

public class EnemyAITests
{
    private readonly EnemyFixture f = new(playerAt: new Vector3(0, 0, 30));

    /// <summary>An enemy pinned in place (kinematic, not walking), so distances are exact.</summary>
    private Enemy Standing(Vector3 at)
    {
        var e = f.Release(at: at);
        e.rig.IsKinematic = true;
        // This stops the walking done by the simulation; a direct call to ai.Move() still moves
        // and turns the enemy, which the stepped tests rely on.
        e.canMove = false;
        return e;
    }

    private Transform PlayerT => f.Player.Transform;

    [Theory]
    [InlineData(0f, EnemyState.Attacking)]
    [InlineData(0.001f, EnemyState.Chasing)]
    [InlineData(-0.5f, EnemyState.Attacking)]
    public void Enemy_AttacksAtOrUnderItsAttackDistance_AndChasesBeyond(float beyond, EnemyState expected)
    {
        var e = Standing(Vector3.Zero);
        // The enemy is at the origin, so z is the exact distance. The limit itself counts as
        // within reach: 0 beyond it attacks, 0.001 beyond it chases.
        PlayerT.Position = new Vector3(0, 0, e.ai.attackDistance + beyond);
        f.Sim.Frame();
        Assert.Equal(expected, e.state);
        // The animator's flag follows the state and not actual movement, as this enemy is pinned.
        Assert.Equal(expected == EnemyState.Chasing, e.anim.GetBool(Enemy.MovingBool));
    }

    [Fact]
    public void Attacks_LandAtOnce_FirstOnReaching_ThenStrictlyMoreThanTheRateApart()
    {
        var e = Standing(Vector3.Zero);
        // Time passes out of reach first, so the first hit is shown to come on arrival and not at
        // the scene's start.
        f.Sim.Seconds(1.5f);
        var hits = new List<float>();
        var hp = f.Player.curHp;
        PlayerT.Position = new Vector3(0, 0, 1f);
        while (f.Sim.Time < 5f)
        {
            f.Sim.Frame();
            // The clock is read after the frame has advanced it, so one frame of 1/60 s is taken
            // off to get the time at which the hit's frame began.
            if (f.Player.curHp != hp) hits.Add(f.Sim.Time - 1f / 60);
            hp = f.Player.curHp;
        }
        Assert.Equal(1.5f, hits[0], 0.02f);
        // The health lost must equal one attackDamage per recorded hit, so two hits landing in the
        // same frame would show up here.
        Assert.Equal(f.Player.maxHp - hits.Count * e.attackDamage, f.Player.curHp);
        // Attacks fall on frames, so a gap may exceed the rate by up to one frame: a rate of 1 s
        // would allow about 1 to 1.017 s. The small extras absorb float rounding.
        for (var i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], e.attackRate - 1e-4f, e.attackRate + 1f / 60 + 1e-3f);
        Assert.Equal(hits.Count, e.anim.TriggerCount(Enemy.AttackTrigger));
    }

    [Fact]
    public void EnemyThatCannotMove_StandsButStillAttacksWhenThePlayerComesClose()
    {
        var e = Standing(Vector3.Zero);
        f.Sim.Seconds(1.2f);
        Assert.Equal(Vector3.Zero, e.Transform.Position);
        PlayerT.Position = new Vector3(1, 0, 0);
        // One frame is enough, because the first attack lands as soon as the player is within
        // reach.
        f.Sim.Frame();
        Assert.Equal(EnemyState.Attacking, e.state);
        Assert.True(f.Player.curHp < f.Player.maxHp);
        Assert.Equal(Vector3.Zero, e.Transform.Position);
    }

    [Fact]
    public void OnTheLastLeg_TheEnemyTurnsTowardsThePlayersLivePosition_WalkingAlongItsFacing()
    {
        var e = Standing(Vector3.Zero);
        var ai = e.ai;
        PlayerT.Position = new Vector3(10, 0, 0);
        f.Sim.Frame();
        ai.GenerateNewPath();
        Assert.True(ai.OnLastLeg);
        Assert.Equal(new Vector3(10, 0, 0), ai.PathGoal);
        // The player moves after the path was made, so the path's goal and his live position now
        // lie on opposite sides of the enemy.
        PlayerT.Position = new Vector3(-10, 0, 0);

        var before = e.Transform.Position;
        // Read before the step: Move walks along the facing the enemy had before this step's turn.
        var forward = e.Transform.Forward;
        ai.Move();
        var dt = f.Sim.World.Clock.DeltaTime;
        Assert.True(Vector3.Distance(before + forward * e.moveSpeed * dt, e.Transform.Position) < 1e-4f);
        // No frames run in between, so DeltaTime stays the same and the path is not refreshed; the
        // old goal must survive all the steps.
        for (var i = 0; i < 120; i++) ai.Move();
        // Heading -90 faces -x, where the player is, not +x where the way ended at the refresh.
        Assert.True(e.Transform.Forward.X < -0.99f, $"forward {e.Transform.Forward}");
        Assert.True(ai.OnLastLeg);
        Assert.Equal(new Vector3(10, 0, 0), ai.PathGoal);
    }

    /// <summary>The turn as the rule states it: keep pitch and roll, take the heading to the aim point, blend.</summary>
    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(0f, -135f, 0f)]
    [InlineData(12f, 30f, 0f)]
    [InlineData(0f, 200f, 7f)]
    public void Move_TurnsTowardsTheAimPoint_KeepingPitchAndRoll(float pitch, float yaw, float roll)
    {
        var e = Standing(Vector3.Zero);
        var ai = e.ai;
        PlayerT.Position = new Vector3(6, 0, 4);
        f.Sim.Frame();
        e.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        ai.GenerateNewPath();
        for (var i = 0; i < 5; i++)
        {
            var current = e.Transform.Rotation;
            var euler = EulerMath.ToEuler(current);
            // Zero faces +z and 90 faces +x, hence x before z in Atan2. From the origin to (6, 4)
            // that is about 56.3 degrees; it is worked out again each step because the enemy has
            // walked on.
            var heading = MathF.Atan2(6 - e.Transform.Position.X, 4 - e.Transform.Position.Z) * 57.29578f;
            var wanted = EulerMath.FromEuler(euler.X, heading, euler.Z);
            // At 1/60 s a frame the blend covers a sixth of the turn; the cap keeps a long frame
            // from overshooting.
            var factor = MathF.Min(f.Sim.World.Clock.DeltaTime * 10f, 1f);
            var expected = Quaternion.Normalize(Quaternion.Lerp(current, wanted, factor));
            ai.Move();
            // A dot product of 0.999999 allows about 0.16 degrees of difference. There is no Abs,
            // so the quaternion's sign has to match as well.
            Assert.True(Quaternion.Dot(expected, e.Transform.Rotation) > 0.999999f, $"step {i}: {e.Transform.Rotation} for {expected}");
        }
    }

    /// <summary>A wall across x = -6 .. 6 at z = 0 between an enemy at (2, -6) and the player at (3, 6).</summary>
    private Enemy BehindAWall()
    {
        f.Wall(Vector3.Zero, new Vector3(12, 2, 1));
        PlayerT.Position = new Vector3(3, 0, 6);
        return f.Release(at: new Vector3(2, 0, -6));
    }

    /// <summary>The same enemy pinned (kinematic, not walking by itself), in the horde after one frame: steps are the test's.</summary>
    private Enemy PinnedBehindAWall()
    {
        var e = BehindAWall();
        e.rig.IsKinematic = true;
        e.canMove = false;
        f.Sim.Frame();
        return e;
    }

    [Fact]
    public void BehindAWall_TheWayGoesByTheWallsEnd_AndEachReachedCornerGivesWayToTheNext()
    {
        var e = PinnedBehindAWall();
        var ai = e.ai;
        ai.GenerateNewPath();
        // The way starts where the enemy stands.
        Assert.Equal(new Vector3(2, 0, -6), ai.NextCorner);

        // Standing on each corner in turn drops it, one a step, until only the goal is left; on the goal, the way ends.
        var seen = new List<Vector3>();
        // The limit of ten ends the loop if corners are never dropped; the HasPath check after it
        // then fails.
        while (ai.HasPath && seen.Count < 10)
        {
            var reached = ai.NextCorner;
            seen.Add(reached);
            e.Transform.Position = reached;
            ai.Move();
            if (ai.HasPath) Assert.NotEqual(reached, ai.NextCorner);
        }
        Assert.False(ai.HasPath);
        // The list includes the start and the goal, which leaves one or two corners at the wall's
        // end.
        Assert.InRange(seen.Count, 3, 4);
        Assert.Equal(new Vector3(3, 0, 6), seen[^1]);
        for (var i = 1; i < seen.Count - 1; i++)
        {
            // The wall ends at x = 6 with faces at z = -0.5 and 0.5, so a corner must clear the
            // end by at least 0.3 without swinging out wide.
            Assert.InRange(seen[i].X, 6.3f, 7.6f);
            Assert.InRange(seen[i].Z, -1.6f, 1.6f);
        }
    }

    [Fact]
    public void ACornerWithinReach_IsDroppedOnlyOneStepAfterTheWaysStart()
    {
        var e = PinnedBehindAWall();
        var ai = e.ai;
        // Just short of the wall's end: the way's first corner lies within reach at once.
        e.Transform.Position = new Vector3(6.3f, 0, -1.3f);
        ai.GenerateNewPath();
        // The start and the first corner are both within reach, but one step drops a single
        // corner: this one takes the start, the next Move takes the corner.
        ai.Move();
        var first = ai.NextCorner;
        Assert.InRange(Vector3.Distance(first, e.Transform.Position), 0, EnemyAI.CornerReachedDistance);
        Assert.False(ai.OnLastLeg);
        ai.Move();
        Assert.NotEqual(first, ai.NextCorner);
        Assert.True(ai.NextCorner.Z > first.Z + 1, $"on round the end: {ai.NextCorner} after {first}");
    }

    [Fact]
    public void ChasingEnemy_WalksRoundAWall_ToThePlayer()
    {
        var e = BehindAWall();
        var widest = 0f;
        // The condition doubles as a probe, noting the largest x reached while it waits for the
        // attack; 10 is the time limit in seconds.
        Assert.True(f.Sim.RunUntil(() =>
        {
            widest = MathF.Max(widest, e.Transform.Position.X);
            return e.state == EnemyState.Attacking;
        }, 10));
        Assert.InRange(Vector3.Distance(e.Transform.Position, PlayerT.Position), 0, e.ai.attackDistance);
        // Round the wall's nearer end: out past x = 6 and back.
        Assert.InRange(widest, 6f, 8.5f);
    }

    [Fact]
    public void WithoutAPlayerInTheScene_EnemiesIdle()
    {
        var e = f.Release(at: new Vector3(0, 0, 0));
        f.Player.SceneObject.SetActive(false);
        var path = e.ai.HasPath;
        f.Sim.Seconds(2);
        // The state stays at Chasing with no player to measure against; idling shows in the
        // unchanged path and position.
        Assert.Equal(EnemyState.Chasing, e.state);
        Assert.Equal(path, e.ai.HasPath);
        // This is the squared distance over the ground, so 0.01 allows a drift of 0.1. Height is
        // left out.
        Assert.InRange(e.Transform.Position.X * e.Transform.Position.X + e.Transform.Position.Z * e.Transform.Position.Z, 0, 0.01f);
    }

    [Fact]
    public void EnemyAimedAtOtherEnemies_DoesNotHurtThePlayer()
    {
        var e = Standing(Vector3.Zero);
        e.ai.targetType = TargetType.Enemy;
        PlayerT.Position = new Vector3(0, 0, 1);
        f.Sim.Seconds(3);
        // The state still follows the player's distance; the target type decides whether he is
        // hurt.
        Assert.Equal(EnemyState.Attacking, e.state);
        Assert.Equal(f.Player.maxHp, f.Player.curHp);
    }

    [Fact]
    public void ChasingEnemy_FindsAPath_AndWalksToThePlayer()
    {
        var e = f.Release(at: new Vector3(0, 0, 0));
        PlayerT.Position = new Vector3(0, 0, 12);
        Assert.True(f.Sim.RunUntil(() => e.state == EnemyState.Attacking, 8));
        Assert.InRange(Vector3.Distance(e.Transform.Position, PlayerT.Position), 0, e.ai.attackDistance);
    }

    [Fact]
    public void Path_IsRefreshedAtMostEveryHalfSecond_AndOnlyWhileChasing()
    {
        var e = f.Release(at: new Vector3(0, 0, -20));
        var refreshes = new List<float>();
        var last = Vector3.Zero;
        PlayerT.Position = new Vector3(-10, 0, 20);
        // 150 frames are 2.5 s, room for at least four refreshes half a second apart, even when
        // each comes a frame late.
        for (var i = 0; i < 150; i++)
        {
            // The player drifts, so every query ends somewhere new.
            PlayerT.Position += new Vector3(0.05f, 0, 0);
            f.Sim.Frame();
            if (e.ai.HasPath && e.ai.PathGoal != last)
            {
                refreshes.Add(f.Sim.Time);
                last = e.ai.PathGoal;
            }
        }
        Assert.True(refreshes.Count >= 4, $"{refreshes.Count} refreshes");
        for (var i = 1; i < refreshes.Count; i++) Assert.InRange(refreshes[i] - refreshes[i - 1], 0.5f, 0.5f + 1f / 60 + 1e-3f);

        // Within reach it stands and attacks: the way stays as it was.
        PlayerT.Position = e.Transform.Position + new Vector3(0, 0, 1);
        f.Sim.Frame();
        Assert.Equal(EnemyState.Attacking, e.state);
        var kept = (e.ai.HasPath, e.ai.NextCorner, e.ai.PathGoal);
        for (var i = 0; i < 90; i++)
        {
            // The player is put back within reach before each frame, so the enemy keeps attacking
            // for 1.5 s, long enough for three refreshes if it still made any.
            PlayerT.Position = e.Transform.Position + new Vector3(0, 0, 1);
            f.Sim.Frame();
        }
        Assert.Equal(kept, (e.ai.HasPath, e.ai.NextCorner, e.ai.PathGoal));
    }

    [Fact]
    public void AHordeReleasedInOneFrame_SpreadsItsPathRefreshesOverTheHalfSecond()
    {
        var horde = new List<Enemy>();
        // Ten to a row, 4.1 apart, with 3.3 between rows: enemy 13 stands at x = -20 + 3 * 4.1 =
        // -7.7, z = -24 + 3.3 = -20.7.
        for (var i = 0; i < 40; i++) horde.Add(f.Release(at: new Vector3(-20 + i % 10 * 4.1f, 0, -24 + i / 10 * 3.3f)));
        var ends = new Vector3[horde.Count];
        var most = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            // The player drifts, so every query ends somewhere new and a refresh shows.
            PlayerT.Position += new Vector3(0.05f, 0, 0);
            f.Sim.Frame();
            var refreshed = 0;
            for (var k = 0; k < horde.Count; k++)
            {
                var ai = horde[k].ai;
                // A refresh is recognised by a changed goal, compared with the last one seen for
                // the same enemy.
                if (!ai.HasPath || ai.PathGoal == ends[k]) continue;
                ends[k] = ai.PathGoal;
                refreshed++;
            }
            // The first half second is left out, as that is when the enemies get their first
            // paths.
            if (frame >= 30) most = Math.Max(most, refreshed);
        }
        // Spread evenly, 40 refreshes over 30 frames make one or two a frame; up to 10 are
        // accepted. The lower bound of 1 proves that refreshes were seen at all.
        Assert.InRange(most, 1, horde.Count / 4);
    }

    /// <summary>
    /// Looked up anew on each use, so the count is the current one; it needs a horde object already
    /// in the scene.
    /// </summary>
    private EnemyHorde Horde => f.Scene.Find(EnemyHorde.ObjectName)!.GetComponent<EnemyHorde>()!;

    [Fact]
    public void TheHorde_WalksEachLiveEnemyOnce_DroppingTheDeadAndTheReturned_AndTakingPooledCopiesBack()
    {
        var horde = new List<Enemy>();
        for (var i = 0; i < 5; i++) horde.Add(f.Release(at: new Vector3(-10 + i * 4, 0, -20)));
        f.Sim.Seconds(1);
        Assert.Equal(5, Horde.Count);
        Assert.All(horde, e => Assert.True(e.ai.HasPath));

        // What is set on a walked enemy reaches the pass at once, and reads back.
        horde[2].canMove = false;
        Assert.False(horde[2].canMove);
        var held = horde[2].Transform.Position;

        horde[1].Die();
        horde[3].Die();
        // No frame has run since the deaths, so leaving the horde must happen within Die itself.
        Assert.Equal(3, Horde.Count);
        Assert.Equal(EnemyState.Dead, horde[1].state);
        var lying = horde[1].Transform.Position;
        var facing = horde[1].Transform.Rotation;
        f.Sim.Seconds(0.3f);
        // The dead walk and turn no more.
        var d = horde[1].Transform.Position - lying;
        Assert.InRange(new Vector2(d.X, d.Z).Length(), 0, 1e-3f);
        Assert.Equal(facing, horde[1].Transform.Rotation);
        var h = horde[2].Transform.Position - held;
        Assert.InRange(new Vector2(h.X, h.Z).Length(), 0, 1e-3f);
        // Switching the AI component off and on takes the enemy out of the horde and back in at
        // once, without a frame in between.
        horde[0].ai.Enabled = false;
        Assert.Equal(2, Horde.Count);
        horde[0].ai.Enabled = true;
        Assert.Equal(3, Horde.Count);

        f.Sim.Seconds(0.5f);
        // By now 0.8 s have passed since the deaths and the body has gone back to the pool; after
        // the first 0.3 s it was still being checked where it lay.
        Assert.False(horde[1].SceneObject.ActiveInHierarchy);
        var again = f.Release(at: new Vector3(0, 0, -24));
        // Either of the two dead may be handed out again, so the test does not depend on the
        // pool's order.
        Assert.Contains(again, new[] { horde[1], horde[3] });
        Assert.Equal(4, Horde.Count);
        f.Sim.Seconds(1);
        Assert.True(again.ai.HasPath);
        Assert.True(Vector3.Distance(again.Transform.Position, new Vector3(0, 0, -24)) > 0.5f, "the copy walks again");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void ASlowedEnemy_WalksSlower_WithAStrideToMatch(float modifier)
    {
        PlayerT.Position = new Vector3(0, 0, 25);
        var e = f.Release(at: new Vector3(0, 0, -25));
        var full = e.moveSpeed;
        // Once its way is found, facing the player straight ahead.
        Assert.True(f.Sim.RunUntil(() => e.ai.OnLastLeg, 2));
        f.Sim.Seconds(0.2f);
        // The change lasts 5 s, well past the one second measured, so it cannot run out midway.
        e.TempStatChange(StatType.MoveSpeed, modifier, 5f);
        var from = e.Transform.Position;
        f.Sim.Seconds(1);
        Assert.Equal(e.moveSpeed, e.anim.GroundSpeed);
        // Over one second, distance equals speed; 5 percent is allowed for frame steps and slight
        // turns.
        Assert.Equal(e.moveSpeed, Vector3.Distance(from, e.Transform.Position), e.moveSpeed * 0.05f);
        Assert.Equal(full * modifier, e.moveSpeed, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.0001f, -1f)]
    [InlineData(3f, -4f)]
    [InlineData(-2f, 5f)]
    public void Heading_FacesTheDirection_AsTheHeadingsEulerTurnDoes(float x, float z)
    {
        // The upward part must not affect the result: the expected heading uses x and z alone.
        // Straight back is the delicate case, as (0, -1) gives 180 degrees and (-0.0001, -1)
        // nearly -180.
        var direction = Vector3.Normalize(new Vector3(x, 0.3f, z));
        var byAngle = EulerMath.FromEuler(0, MathF.Atan2(direction.X, direction.Z) * EulerMath.Rad2Deg, 0);
        var turned = EnemyAI.Heading(direction);

        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(byAngle, turned)) > 0.999999f, $"{turned} for {byAngle}");
        Assert.Equal(1f, turned.Length(), 5);
    }
}
