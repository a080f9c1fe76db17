/*
 * Checks what a requested blast does to enemies, props and the player in a simulated scene.
 * Explosion.Explode hurts nobody at once: the blast goes off when FuseSeconds of game time have
 * run. A test therefore places its objects, runs a frame or more, asks for the blast, advances
 * arena.Sim and then reads health, velocity or the arena.Blasts log. That log holds the time,
 * position and sound source of the blasts that went off, in order. xUnit builds a new instance of
 * the class for each test case, so nothing carries over between cases.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

public class ExplosionTests
{
    private readonly CombatArena arena = new();

    /// <summary>
    /// The default blast takes 50 health: the enemy 4.9 units away loses as much as the one at the
    /// centre, and the one 6 away loses none. Both flag values must give these numbers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Explosion_DealsFullDamage_AtTheCentreAndNearTheEdge_WhateverTheDropOffFlag(bool dropOff)
    {
        var centre = arena.Enemy(Vector3.Zero);
        var edge = arena.Enemy(new Vector3(4.9f, 0, 0));
        var outside = arena.Enemy(new Vector3(0, 0, 6f));
        arena.Sim.Frame();
        var blast = CombatArena.Blast();
        blast.explosiveDamageDropOff = dropOff;

        Explosion.Explode(blast, Vector3.Zero);

        // Read before any game time passes, when the request alone must not have hurt anyone.
        Assert.Equal(1000, centre.curHp);
        arena.Sim.Seconds(0.1f);
        Assert.Equal(950, centre.curHp);
        Assert.Equal(950, edge.curHp);
        Assert.Equal(1000, outside.curHp);
    }

    /// <summary>
    /// A NaN or infinite value that got into the physics would spread from velocity to position and
    /// on into later frames. Each row spoils one argument and keeps the other ordinary.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(5f, float.NaN)]
    [InlineData(5f, -1e30f)]
    [InlineData(5f, 1e30f)]
    public async Task Explosion_WithValuesPhysicsCannotUse_GoesOff_AndLeavesEveryoneFiniteAndTheFramesGoingOn(float range, float force)
    {
        var walker = arena.Enemy(new Vector3(1, 0, 0));
        walker.GetComponent<RigidBody>()!.Crowd = 1;
        var plain = arena.Enemy(new Vector3(-1, 0, 1));
        arena.Sim.Frame();

        // Runs as a separate task so that a frame loop that does not end fails the test after 20
        // seconds instead of hanging it.
        var run = Task.Run(() =>
        {
            Explosion.Explode(CombatArena.Blast(range: range, force: force), Vector3.Zero);
            arena.Sim.Seconds(1f);
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the frames after the blast never ended");
        // Awaiting the finished task rethrows an exception from inside it, which WhenAny alone
        // would hide.
        await run;

        Assert.Single(arena.Blasts);
        foreach (var e in new[] { walker, plain })
        {
            var p = e.GetComponent<RigidBody>()!.Position;
            Assert.True(PhysicsGuard.IsFinite(p) && PhysicsGuard.IsFinite(e.Transform.Position), $"{p}");
            // Each axis may reach MaxCoordinate, so the sum of two axes is allowed twice that.
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0, 2 * PhysicsGuard.MaxCoordinate);
        }
    }

    [Fact]
    public void Explosion_GoesOffAFuseLater_Once()
    {
        arena.Sim.Frame();
        var requested = arena.Sim.Time;
        Explosion.Explode(CombatArena.Blast(), new Vector3(1, 0, 2));
        // The fuse outlasts two frames, so the log is still empty here. The full second that
        // follows leaves time for a second blast to show up, if there were one.
        arena.Sim.Frames(2);
        Assert.Empty(arena.Blasts);
        arena.Sim.Seconds(1);
        var (time, position, _) = Assert.Single(arena.Blasts);
        Assert.Equal(requested + Explosion.FuseSeconds, time, 0.02f);
        Assert.Equal(new Vector3(1, 0, 2), position);
    }

    [Fact]
    public void Explosion_ReachesUpTheWholeColumn_AboveItsCentre()
    {
        // The ledge is 1 thick and centred at 19.5, so its top is at 20, where the enemy stands.
        // It lies between the blast and that enemy and must not shield it. The other enemy is just
        // as high but 7 units to the side, outside the column.
        var ledge = new SceneObject("Ledge");
        ledge.Transform.Position = new Vector3(3, 19.5f, 0);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        arena.Scene.Add(ledge);
        var above = arena.Enemy(new Vector3(3, 20, 0));
        var besideTheColumn = arena.Enemy(new Vector3(7, 20, 0));
        arena.Sim.Frame();

        Explosion.Explode(CombatArena.Blast(), Vector3.Zero);
        arena.Sim.Seconds(0.1f);

        Assert.Equal(950, above.curHp);
        Assert.Equal(1000, besideTheColumn.curHp);
    }

    /// <summary>
    /// Both rows add up to the crate's 30 health. Damage of 29 is the largest whole number it
    /// survives.
    /// </summary>
    [Theory]
    [InlineData(29, 1)]
    [InlineData(20, 10)]
    public void Explosion_LeavesAPropItDoesNotKill_WithItsRemainingHealth(int damage, int left)
    {
        var crate = arena.Prop(PropTemplates.WoodenCrate, new Vector3(2, 0, 0));
        arena.Sim.Frame();
        Explosion.Explode(CombatArena.Blast(damage), Vector3.Zero);
        arena.Sim.Seconds(0.1f);
        Assert.Equal(left, crate.health);
        Assert.False(crate.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Damage equal to the health is the boundary case: zero counts as destroyed. The single log
    /// entry shows that a crate, unlike a barrel, sets off no blast of its own.
    /// </summary>
    [Fact]
    public void Explosion_DestroysAPropItBringsToZero()
    {
        var crate = arena.Prop(PropTemplates.WoodenCrate, new Vector3(2, 0, 0));
        arena.Sim.Frame();
        Explosion.Explode(CombatArena.Blast(PropTemplates.CrateHealth), Vector3.Zero);
        arena.Sim.Seconds(0.1f);
        Assert.Equal(0, crate.health);
        Assert.Equal(0, arena.Scene.CountActiveNamed(PropTemplates.WoodenCrateName));
        Assert.Single(arena.Blasts);
    }

    [Fact]
    public void BarrelRow_GoesOffOneAfterAnother_AFuseApart()
    {
        var first = arena.Barrel(Vector3.Zero);
        arena.Barrel(new Vector3(3, 0, 0));
        arena.Barrel(new Vector3(6, 0, 0));
        arena.Sim.Frame();

        // The test damages the first barrel alone; each blast then kills the next barrel, 3 units
        // on, which waits out its own fuse. If the first blast also reached the barrel at 6, the
        // last two would go off together and the gap check would fail.
        first.TakeDamage(1000);
        arena.Sim.Seconds(1);

        Assert.Equal(3, arena.Blasts.Count);
        Assert.Equal(0f, arena.Blasts[0].position.X, 0.1f);
        Assert.Equal(3f, arena.Blasts[1].position.X, 0.1f);
        Assert.Equal(6f, arena.Blasts[2].position.X, 0.1f);
        for (var i = 1; i < 3; i++)
            Assert.Equal(Explosion.FuseSeconds, arena.Blasts[i].time - arena.Blasts[i - 1].time, 0.02f);
        Assert.Equal(0, arena.Scene.CountActiveNamed(PropTemplates.ExplosiveBarrelName));
    }

    [Fact]
    public void Prop_WithTwoCollidersInTheBlast_ExplodesTwice()
    {
        var barrel = arena.Barrel(new Vector3(2, 0, 0));
        var second = barrel.SceneObject.AddComponent<BoxCollider>();
        second.Size = new Vector3(0.5f);
        arena.Sim.Frame();

        Explosion.Explode(CombatArena.Blast(100), Vector3.Zero);
        arena.Sim.Seconds(1);

        // The request that killed it, then two of its own: one per collider the cast found.
        Assert.Equal(3, arena.Blasts.Count);
        // Both hits come from the same blast, so both requests start their fuse at the same moment
        // and the times match exactly.
        Assert.Equal(arena.Blasts[1].time, arena.Blasts[2].time);
    }

    [Fact]
    public void Explosion_PushesThePlayer_WithoutHurtingIt()
    {
        var o = new SceneObject("Player_Police") { Tag = "Player" };
        o.Transform.Position = new Vector3(3, 0, 0);
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        var body = o.AddComponent<RigidBody>();
        body.FreezeRotation = true;
        var player = o.AddComponent<Player>();
        player.curHp = player.maxHp = 100;
        arena.Scene.Add(o);
        var enemyBody = arena.Enemy(new Vector3(-3, 0, 0)).GetComponent<RigidBody>()!;
        arena.Sim.Frames(5);

        // The blast lies between the two bodies, player at +3 and enemy at -3 on X, so being
        // pushed away means velocities of opposite sign.
        Explosion.Explode(CombatArena.Blast(50, 5f, 30f), new Vector3(0, 0.5f, 0));
        arena.Sim.Seconds(0.1f);

        Assert.Equal(100, player.curHp);
        Assert.True(body.Velocity.X > 0.5f, $"player pushed away: {body.Velocity}");
        Assert.True(enemyBody.Velocity.X < -0.5f, $"enemy pushed away: {enemyBody.Velocity}");
    }

    [Fact]
    public void Explosion_PlaysItsSoundOnAFreshObject_RemovedFiveSecondsLater()
    {
        arena.Sim.Frame();
        Explosion.Explode(CombatArena.Blast(), Vector3.Zero);
        arena.Sim.Seconds(0.1f);
        var source = Assert.Single(arena.Blasts).source;
        Assert.Same(PropSounds.Explosion, source.LastClip);
        Assert.Equal(1, source.PlayCount);
        Assert.InRange(source.Pitch, AudioManager.MinPitch, AudioManager.MaxPitch);

        // The sound object is created when the blast goes off, slightly after the request. It must
        // still exist 4.9 seconds after the request and be gone at 5.1, which leaves a little room
        // for the fuse and the frame length.
        arena.Sim.Seconds(4.8f);
        Assert.False(source.SceneObject.IsDestroyed);
        arena.Sim.Seconds(0.2f);
        Assert.True(source.SceneObject.IsDestroyed);
    }
}
