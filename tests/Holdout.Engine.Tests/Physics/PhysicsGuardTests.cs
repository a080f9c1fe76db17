/*
 * Feeds extreme numbers through the ways a body can be pushed, moved or spun, then runs the
 * simulation and inspects what is left. Arena builds and settles the scene, Give turns one number
 * into one kind of input, and the theory applies it to all five bodies before stepping 60 frames.
 * Non-finite values must be refused, while huge finite ones need only end up within the limits. A
 * second test checks how an oversized velocity is cut down.
 */
using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// Whatever game code hands the physics (a NaN, an infinity, a number near float's limit), bodies and crowd members
/// stay finite and within the world, the step ends, and queries go on working.
/// </summary>
public class PhysicsGuardTests
{
    public enum Input { Velocity, Impulse, Force, Explosion, ExplosionRadius, TransformPosition, MovePosition, Spin }

    /// <summary>Four walkers in a crowd and one ordinary body, on a floor; the bad value goes to every one of them.</summary>
    private static (PhysicsScene Scene, RigidBody[] Bodies) Arena()
    {
        var w = new PhysicsScene();
        // Capture has to be running before the bad values arrive, because the theory later
        // searches LogLines for the refusal.
        w.Sim.World.Log.StartCapture();
        w.Floor();
        var bodies = new RigidBody[5];
        for (var i = 0; i < bodies.Length; i++)
        {
            // The walkers stand in a row at x = -3, -1.5, 0, 1.5 and 3, all at z = 4.
            bodies[i] = w.Capsule("W" + i, new Vector3(i * 1.5f - 3f, 0, 4)).GetComponent<RigidBody>()!;
            // The first four share crowd 1; the last keeps 0 and is the ordinary body.
            bodies[i].Crowd = i < 4 ? 1 : 0;
        }
        w.Sim.Frames(5);
        return (w, bodies);
    }

    private static void Give(RigidBody rb, Input input, float value)
    {
        // Mixed signs and sizes send the value through all three axes; an infinity stays infinite
        // when halved, and a NaN stays NaN.
        var v = new Vector3(value, value * 0.5f, -value);
        switch (input)
        {
            case Input.Velocity: rb.Velocity = v; break;
            case Input.Impulse: rb.AddForce(v, ForceMode.Impulse); break;
            case Input.Force: rb.AddForce(v); break;
            // The centre is offset from the body so that the push has a direction.
            case Input.Explosion: rb.AddExplosionForce(value, rb.Position + new Vector3(0.3f, 0, 0.3f), 5f, 1f); break;
            case Input.ExplosionRadius: rb.AddExplosionForce(50f, rb.Position + new Vector3(0.3f, 0, 0.3f), value, 1f); break;
            case Input.TransformPosition: rb.Transform.Position = v; break;
            case Input.MovePosition: rb.MovePosition(v); break;
            case Input.Spin: rb.AngularVelocity = v; break;
        }
    }

    [Theory]
    [InlineData(Input.Velocity, float.NaN)]
    [InlineData(Input.Velocity, float.PositiveInfinity)]
    [InlineData(Input.Velocity, -1e30f)]
    [InlineData(Input.Impulse, -1e30f)]
    [InlineData(Input.Impulse, float.NegativeInfinity)]
    [InlineData(Input.Impulse, 2147483648f)]
    [InlineData(Input.Force, 3e38f)]
    [InlineData(Input.Force, float.NaN)]
    [InlineData(Input.Explosion, float.NaN)]
    [InlineData(Input.Explosion, -1e30f)]
    [InlineData(Input.Explosion, 1e8f)]
    [InlineData(Input.ExplosionRadius, float.NaN)]
    [InlineData(Input.ExplosionRadius, float.PositiveInfinity)]
    [InlineData(Input.TransformPosition, float.NaN)]
    [InlineData(Input.TransformPosition, 1e30f)]
    [InlineData(Input.MovePosition, float.NaN)]
    [InlineData(Input.MovePosition, -1e30f)]
    [InlineData(Input.Spin, float.NaN)]
    [InlineData(Input.Spin, 1e30f)]
    public async Task BadValueGivenToBodies_LeavesEveryBodyFiniteAndWithinTheWorld_AndTheStepsEnd(Input input, float value)
    {
        var (w, bodies) = Arena();
        // The steps run on another task so that a step that never ends fails the test after 20
        // seconds instead of hanging it.
        var run = Task.Run(() =>
        {
            foreach (var rb in bodies) Give(rb, input, value);
            w.Sim.Frames(60);
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, "the physics steps never ended");
        // WhenAny does not rethrow, so this await is what brings an exception from the steps into
        // the test.
        await run;

        foreach (var rb in bodies)
        {
            Assert.True(PhysicsGuard.IsFinite(rb.Position) && PhysicsGuard.IsFinite(rb.Velocity) && PhysicsGuard.IsFinite(rb.AngularVelocity),
                $"{rb.SceneObject.Name}: {rb.Position} {rb.Velocity} {rb.AngularVelocity}");
            Assert.True(PhysicsGuard.IsFinite(rb.Transform.Position), $"{rb.SceneObject.Name}: {rb.Transform.Position}");
            // A body may overshoot the coordinate limit by as much as MaxSpeed. Height is not
            // bounded here, only required to be finite.
            Assert.InRange(MathF.Abs(rb.Position.X), 0, PhysicsGuard.MaxCoordinate + PhysicsGuard.MaxSpeed);
            Assert.InRange(MathF.Abs(rb.Position.Z), 0, PhysicsGuard.MaxCoordinate + PhysicsGuard.MaxSpeed);
            // Gravity may add the second's fall beyond the limit, no more.
            Assert.InRange(rb.Velocity.Length(), 0, PhysicsGuard.MaxSpeed + 15f);
        }
        // Only NaN and the infinities come in here; a finite value such as 1e30 may move the
        // bodies, so their place is not checked.
        if (!float.IsFinite(value))
        {
            // Refused outright: everyone is still standing where they were, and the log says what happened.
            foreach (var rb in bodies) Assert.InRange(rb.Position.Z, 3f, 5f);
            // The explosion inputs are held to staying in place but not to a log line.
            if (input is not (Input.Explosion or Input.ExplosionRadius))
                Assert.Contains(w.Sim.LogLines, l => l.StartsWith("physics: 'W0' was given a ", StringComparison.Ordinal));
        }
        // Queries still answer.
        Assert.False(w.Physics.Raycast(new Vector3(0, 50, 0), Vector3.UnitY, 10f));
        // A NaN centre or radius must give an empty answer, not an exception.
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 2f, new List<Collider>()));
        Assert.Equal(0, w.Physics.SphereCastAll(new Vector3(0, 1, 0), float.NaN, Vector3.UnitY, new List<RaycastHit>()));
    }

    [Fact]
    public void HugeVelocity_IsHeldToTheSpeedLimit_InItsOwnDirection()
    {
        var (w, bodies) = Arena();
        var rb = bodies[4];
        // Squaring 3e38 overflows a float, so a plain length would be infinite and scaling by it
        // would lose the direction. The result must have full MaxSpeed, shared equally by X and Z.
        rb.Velocity = new Vector3(3e38f, 0, 3e38f);
        Assert.Equal(PhysicsGuard.MaxSpeed, rb.Velocity.Length(), 0.5f);
        Assert.Equal(rb.Velocity.X, rb.Velocity.Z, 0.01f);
        // A velocity under the limit passes through exactly; no frame runs in between, so gravity
        // cannot alter it.
        rb.Velocity = new Vector3(2, 0, 1);
        Assert.Equal(new Vector3(2, 0, 1), rb.Velocity);
        _ = w;
    }
}
