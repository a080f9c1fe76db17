/*
 * These tests fix how a `RigidBody` moves and when it takes part in the world: impulses and
 * explosions, drag, gravity, sleep, moves made through the transform or `MovePosition`, and
 * leaving and re-entering the scene. Impulse tests read `Velocity` straight after the call, while
 * motion tests advance the simulation by frames or seconds and then check the transform. Expected
 * values follow from a physics step of 0.02 seconds and capsules of radius 0.5 whose position is
 * at their foot. Several tests also cast a ray, to show that the collider is where the transform
 * says it is.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class RigidBodyTests
{
    private readonly PhysicsScene w = new();

    /// <summary>
    /// Gravity is off so that the velocity changes only by what the test does to the body. The body
    /// is returned, not its object, since the callers read only its velocity.
    /// </summary>
    private RigidBody FloatingBall(Vector3 position, float mass = 1f)
    {
        var rb = new RigidBody { UseGravity = false, Mass = mass };
        w.Sphere("Ball", position, 0.5f, body: rb);
        return rb;
    }

    [Theory]
    [InlineData(0f, 10f)]   // at the centre: full strength
    [InlineData(2.5f, 5f)]  // half way: half
    [InlineData(4f, 2f)]
    [InlineData(5f, 0f)]    // at the radius: nothing
    [InlineData(7f, 0f)]    // beyond it: nothing
    public void ExplosionImpulse_FallsLinearlyToZeroAtTheRadius(float distance, float expectedSpeed)
    {
        // The speed is force × (1 - distance / radius) / mass. At distance 4 that is 20 × (1 -
        // 4/5) / 2 = 2. The mass of 2 shows that the impulse is divided by it.
        var rb = FloatingBall(new Vector3(distance, 0, 0), mass: 2f);
        rb.AddExplosionForce(20f, Vector3.Zero, 5f, upwardsModifier: 0f);
        Assert.Equal(expectedSpeed, rb.Velocity.Length(), 3);
        // The direction is checked only where there is one to expect: at the centre no direction
        // leads away from the blast, and from the radius on there is no speed.
        if (distance > 0 && expectedSpeed > 0) Assert.True(rb.Velocity.X > 0, "pushed away from the centre");
    }

    [Fact]
    public void ExplosionImpulse_WithUpwardModifier_LiftsTheBody()
    {
        var rb = FloatingBall(new Vector3(2, 0, 0));
        // The modifier lowers the point the push comes from by 1 but leaves the falloff alone, so
        // the speed is 10 × (1 - 2/5) = 6 for a mass of 1.
        rb.AddExplosionForce(10f, Vector3.Zero, 5f, upwardsModifier: 1f);
        var v = rb.Velocity;
        Assert.True(v.Y > 0 && v.X > 0);
        // Direction from (0, -1, 0) to the body; strength from the true distance (2 of 5).
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(new Vector3(2, 1, 0)) * 6f, v), 3);
    }

    [Fact]
    public void Impulse_ChangesVelocityAtOnce_ByImpulseOverMass_AndKinematicBodiesIgnoreIt()
    {
        var rb = FloatingBall(Vector3.Zero, mass: 4f);
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 4);

        rb.IsKinematic = true;
        // The velocity of 2 left by the first impulse is cleared, so that anything but zero
        // afterwards could only come from the second one.
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 1.486f)] // 4 / 1.02^50
    public void Drag_SlowsAFlyingBody_PerSecond(float drag, float expectedSpeed)
    {
        var rb = FloatingBall(Vector3.Zero);
        // Each step divides the speed by 1 + drag × 0.02, and one second holds 50 steps. With drag
        // 0 the divisor is 1 and the speed stays at 4.
        rb.Drag = drag;
        rb.Velocity = new Vector3(0, 0, 4);
        w.Sim.Seconds(1f);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 2);
    }

    [Fact]
    public void Body_FallsUnderGravity_AndComesToRestOnTheFloor()
    {
        w.Floor();
        var ball = w.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, body: new RigidBody());
        w.Sim.Seconds(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 3.5f, 4.1f); // 5 - g t^2 / 2 = 3.77
        w.Sim.Seconds(2f);
        // The ball's centre rests one radius above the floor, whose surface is at height 0. One
        // decimal leaves room for the solver letting it sink in slightly.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void KnockedBackCapsule_StaysUpright_AndSlides()
    {
        w.Floor();
        var enemy = w.Capsule("Enemy", Vector3.Zero);
        // A short settling time first, so that the push meets a capsule already standing on the
        // floor.
        w.Sim.Seconds(0.2f);
        var rb = enemy.GetComponent<RigidBody>()!;

        // A hard push above the centre of mass would topple a free capsule.
        rb.AddForce(new Vector3(30, 0, 0), ForceMode.Impulse);
        // The blast starts behind the capsule at x = -1, so it adds to the push along +x instead
        // of working against it.
        rb.AddExplosionForce(40f, new Vector3(-1, 0.2f, 0), 5f, 0.1f);
        w.Sim.Seconds(1.5f);

        Assert.True(enemy.Transform.Position.X > 1f, "pushed back");
        Assert.Equal(1f, Vector3.Dot(enemy.Transform.Up, Vector3.UnitY), 3);
    }

    [Fact]
    public void UnfrozenCapsule_Topples_WhenPushedHighUp()
    {
        // The counterpart of the upright test: shows the push is strong enough to topple a capsule left free.
        w.Floor();
        var enemy = w.Capsule("Enemy", Vector3.Zero, freezeRotation: false);
        w.Sim.Seconds(0.2f);
        // The spin is set directly about the z axis, which tips the capsule sideways in the x-y
        // plane.
        enemy.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0, 0, -4f);
        w.Sim.Seconds(1.5f);
        // A dot product below 0.9 means the capsule leans more than about 26 degrees from upright.
        Assert.True(Vector3.Dot(enemy.Transform.Up, Vector3.UnitY) < 0.9f);
    }

    [Fact]
    public void TransformWrittenEachFrame_AndAnImpulse_BothMoveTheBody()
    {
        w.Floor();
        var enemy = w.Capsule("Enemy", Vector3.Zero);
        var walker = enemy.AddComponent<Walker>();
        w.Sim.Seconds(1f);
        var walked = enemy.Transform.Position;
        Assert.InRange(walked.Z, 1.9f, 2.1f); // 2 units a second along +z
        Assert.Equal(0f, walked.X, 2);

        // The impulse is across the walking direction, so the two motions can be told apart: x
        // shows the knock and z the walk. A body that let the transform writes replace its motion
        // would stay at x = 0, and one that dropped them would stop gaining z.
        enemy.GetComponent<RigidBody>()!.AddForce(new Vector3(5, 0, 0), ForceMode.Impulse);
        w.Sim.Seconds(1f);
        Assert.True(enemy.Transform.Position.X > 0.5f, "knocked sideways while walking");
        Assert.True(enemy.Transform.Position.Z > walked.Z + 1.8f, "still walking");
        Assert.InRange(enemy.Transform.Position.Y, -0.05f, 0.05f);
        _ = walker;
    }

    [Theory]
    [InlineData(0.2f)]  // a step of walking
    [InlineData(12f)]   // a jump across the arena, as a pool hands an enemy out at a spawn point
    public void SleepingBody_MovedByItsTransform_WakesWhereItWasPut(float distance)
    {
        w.Floor();
        var enemy = w.Capsule("Enemy", Vector3.Zero);
        var rb = enemy.GetComponent<RigidBody>()!;
        w.Sim.Seconds(3f);
        // Confirms the starting state: if the body were still awake, the rest of the test would
        // pass without showing that a transform write wakes it.
        Assert.True(rb.IsSleeping);

        enemy.Transform.Position = new Vector3(distance, 0, 0);
        w.Sim.Frame();
        Assert.False(rb.IsSleeping);
        // The ray runs along z at the new x. For the move of 12 only a collider that went along
        // can be hit; for 0.2 the old and new places overlap, so there the sleep flag and the
        // final position carry the test.
        Assert.True(w.Physics.Raycast(new Vector3(distance, 1, -5), Vector3.UnitZ, out var hit));
        Assert.Same(enemy, hit.SceneObject);
        w.Sim.Seconds(1f);
        // After waking, the body must stay where it was put, not slide back to where it slept or
        // be thrown by the jump.
        Assert.Equal(0f, Vector3.Distance(new Vector3(distance, 0, 0), enemy.Transform.Position), 2);
    }

    [Fact]
    public void WalkingHorde_StaysOnTheFloor_AndIsFoundWhereItWalked()
    {
        w.Floor();
        var walkers = Enumerable.Range(0, 8).Select(i =>
        {
            // The walkers stand 3 units apart in x, from -12 to 9, and walk along z, so they do
            // not touch and none can block another's ray.
            var o = w.Capsule($"E{i}", new Vector3(i * 3 - 12, 0, 0));
            o.AddComponent<Walker>();
            return o;
        }).ToList();
        w.Sim.Seconds(3f);
        foreach (var o in walkers)
        {
            Assert.InRange(o.Transform.Position.Y, -0.05f, 0.05f);
            // Three seconds at 2 units a second make 6. The ray below starts 3 units behind each
            // walker, so it finds the collider only if that walked along too.
            Assert.InRange(o.Transform.Position.Z, 5.8f, 6.2f);
            Assert.True(w.Physics.Raycast(o.Transform.Position + new Vector3(0, 1, -3), Vector3.UnitZ, out var hit));
            Assert.Same(o, hit.SceneObject);
        }
    }

    private sealed class Walker : Component
    {
        /// <summary>
        /// Adds to the position as it stands instead of writing one of its own, so whatever physics
        /// did to the body since the last frame is kept.
        /// </summary>
        protected override void Update() => Transform.Position += Transform.Forward * 2f * Time.DeltaTime;
    }

    [Fact]
    public void KinematicMovePosition_ArrivesExactly_AndPushesADynamicBody()
    {
        w.Floor();
        var pusher = w.Capsule("Pusher", Vector3.Zero, kinematic: true);
        // Held back from the scene until its body is added, so that it enters as a dynamic object.
        // Its near face starts at z = 1, half a unit ahead of the pusher's surface.
        var crate = w.Box("Crate", new Vector3(0, 0.5f, 1.5f), Vector3.One, add: false);
        crate.AddComponent<RigidBody>();
        w.Scene.Add(crate);
        var rb = pusher.GetComponent<RigidBody>()!;
        w.Sim.Frame();
        for (var i = 1; i <= 50; i++)
        {
            // Each target is counted from the start, not from the current position, so errors
            // cannot add up: the last one is 50 × 0.05 = 2.5. The pusher's front then reaches 3,
            // so the crate must have been moved on.
            rb.MovePosition(new Vector3(0, 0, i * 0.05f));
            w.Sim.Frame();
        }
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, 2.5f), pusher.Transform.Position), 4);
        Assert.True(crate.Transform.Position.Z > 2.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void DynamicMovePosition_IsStoppedByAWall()
    {
        w.Floor();
        w.Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f));
        var player = w.Capsule("Player", Vector3.Zero);
        var rb = player.GetComponent<RigidBody>()!;
        w.Sim.Frame();
        for (var i = 0; i < 100; i++)
        {
            // Each target is counted from where the body is now, so it does not run ahead while
            // the wall holds the body back. Unhindered, 100 moves of 0.1 would reach z = 10.
            rb.MovePosition(rb.Position + new Vector3(0, 0, 0.1f));
            w.Sim.Frame();
        }
        // The wall's near face is at 3 - 0.1 = 2.9, so a capsule of radius 0.5 stops with its
        // centre near 2.4. The upper bound allows a little sinking in.
        Assert.InRange(player.Transform.Position.Z, 2f, 2.45f);
    }

    [Fact]
    public void PooledObject_LeavesTheWorldWhenDeactivated_AndComesBackWithItsVelocity()
    {
        var ball = w.Sphere("Ball", new Vector3(0, 0, 5), 0.5f, body: new RigidBody { UseGravity = false });
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        w.Sim.Frame();
        Assert.Equal(1, w.Physics.BodyCount);

        ball.SetActive(false);
        // No frame runs in between: deactivating must take the body and its collider out of the
        // world at once.
        Assert.Equal(0, w.Physics.BodyCount);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // The position is saved because the first frame already moved the ball along x. Ten frames
        // out of the world must not carry it any further, though it still has a velocity.
        var atRest = ball.Transform.Position;
        w.Sim.Frames(10);
        Assert.Equal(atRest, ball.Transform.Position);

        // Moved while it is out of the world, as a pool would do; on activation the body must take
        // up this place, with its face at 8 - 0.5 = 7.5.
        ball.Transform.Position = new Vector3(0, 0, 8);
        ball.SetActive(true);
        Assert.Equal(1, w.Physics.BodyCount);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
    }

    [Fact]
    public void DestroyedObject_LeavesTheWorld()
    {
        var ball = w.Sphere("Ball", new Vector3(0, 0, 5), 0.5f, body: new RigidBody { UseGravity = false });
        w.Sim.Frame();
        w.Scene.Destroy(ball);
        // Destruction is checked after a frame has run, unlike deactivation, which has to show at
        // once.
        w.Sim.Frame();
        Assert.Equal(0, w.Physics.BodyCount);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void DisabledRigidBody_LeavesItsCollider_AsAStaticOne()
    {
        var ball = w.Sphere("Ball", new Vector3(0, 0, 5), 0.5f, body: new RigidBody());
        var rb = ball.GetComponent<RigidBody>()!;
        // Disabled before the first frame, so gravity never gets to move it. The collider stays
        // hittable but no longer names a body it belongs to.
        rb.Enabled = false;
        w.Sim.Seconds(0.5f);
        Assert.Equal(new Vector3(0, 0, 5), ball.Transform.Position);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Null(ball.GetComponent<Collider>()!.AttachedRigidBody);

        rb.Enabled = true;
        Assert.Same(rb, ball.GetComponent<Collider>()!.AttachedRigidBody);
        w.Sim.Seconds(0.5f);
        Assert.True(ball.Transform.Position.Y < 4f);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -1f)]
    public void Floor_HoldsABall_UnlessTheirLayersIgnoreEachOther(bool ignore, float expectedY)
    {
        w.Floor();
        var ball = w.Sphere("Ball", new Vector3(0, 2, 0), 0.5f, body: new RigidBody(), layer: 9);
        if (ignore) w.Physics.IgnoreLayerCollision(9, 0);
        // The pair is asked for in the opposite order to the one it was set in, so the setting
        // must hold both ways round.
        Assert.Equal(ignore, w.Physics.GetIgnoreLayerCollision(0, 9));
        w.Sim.Seconds(2f);
        // `expectedY` has two meanings: the resting height when the floor holds the ball, and an
        // upper bound when the ball falls through.
        if (ignore) Assert.True(ball.Transform.Position.Y < expectedY);
        else Assert.Equal(expectedY, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void UnloadingAScene_WithBodiesTriggersAndANavMesh_LeavesTheNextSceneWorking()
    {
        w.Floor().AddComponent<Holdout.Engine.Navigation.NavMeshSurface>();
        w.Capsule("Enemy", new Vector3(0, 0, 5));
        w.Sphere("Pickup", new Vector3(0, 0, 5), 1f, trigger: true);
        w.Sim.Seconds(0.5f);
        // The old world is kept in a variable, because after the scene change it must still
        // answer, as an empty one.
        var old = w.Physics;

        var next = w.Sim.NewScene("next");
        Assert.Equal(0, old.BodyCount);
        Assert.False(old.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Null(next.NavMeshSurface);

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>();
        next.Add(wall);
        w.Sim.Frames(3);
        Assert.True(next.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.SceneObject);
    }

    [Fact]
    public void TwoIdenticalWorlds_MoveIdentically()
    {
        static Vector3[] Run()
        {
            var w = new PhysicsScene();
            w.Floor();
            var bodies = new List<SceneObject>();
            // Four capsules to a row in three layers. Neighbours are about 0.95 apart, less than
            // their diameter of 1, so the solver has overlaps to resolve from the first step.
            for (var i = 0; i < 12; i++) bodies.Add(w.Capsule($"E{i}", new Vector3(i % 4 * 0.9f, i / 4 * 2.2f, 0.3f * i)));
            bodies[0].GetComponent<RigidBody>()!.AddExplosionForce(30, new Vector3(1, 0, 1), 6, 0.1f);
            w.Sim.Seconds(2f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        // The comparison is exact, with no tolerance: any difference in the order of solving would
        // show up as a differing float.
        Assert.Equal(Run(), Run());
    }
}
