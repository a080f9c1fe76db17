/*
 * Puts one component at a time on an object in a simulated scene, feeds it keys, a touch or
 * something to aim at, and reads the transform back after some frames. Mover builds the object
 * under test, Enemy adds a tagged target, and the helpshooting test wires its objects by hand.
 * xUnit creates the class anew for each case, so no scene or input carries over between them.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

/// <summary>The self-contained movers and aiming helpers nothing else reads.</summary>
public sealed class SmallMoversTests
{
    private readonly PlayerFixture f = new();

    private SceneObject Mover<T>(Vector3 at, bool body = true) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        if (body)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        }
        o.AddComponent<T>();
        f.Scene.Add(o);
        return o;
    }

    [Theory]
    [InlineData(new[] { Key.D })]
    [InlineData(new[] { Key.D, Key.W })]
    public void Controller_MovesAtExactlyItsSpeed_StraightOrDiagonal(Key[] keys)
    {
        TouchRig.Camera(f.Scene, new Vector3(0, 15, -5), new Vector3(70, 0, 0));
        var o = Mover<Controller>(new Vector3(10, 1, 10));
        f.Sim.Frame();
        foreach (var k in keys) f.Sim.Input.Press(k);
        f.Sim.Frame();
        var from = o.Transform.Position;
        // Fifty frames of 0.02 s make one second, so the distance covered equals the speed, 6.
        // Adding D and W without normalising would give about 8.49 on the diagonal.
        f.Sim.Host.FrameTime = 0.02f;
        f.Sim.Frames(50);
        var moved = o.Transform.Position - from;
        Assert.Equal(6f, new Vector2(moved.X, moved.Z).Length(), 1);
    }

    [Fact]
    public void Swipe_MovesByTheFingersTravel_UpTheScreenIsForward()
    {
        var o = Mover<swipemovement>(Vector3.Zero, body: false);
        f.Sim.Frame();
        f.Sim.Input.AddTouch(new Touch(0, new Vector2(500, 500), new Vector2(30, -20), TouchPhase.Moved));
        f.Sim.Frame();
        // The finger's (30, -20) pixels become (3, 0, 2): a tenth of a unit per pixel, with y
        // negated because screen y grows downward.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 2), o.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void SwipeRotate_TurnsAboutTheWorldVertical_AgainstTheFingersSidewaysTravel()
    {
        var o = Mover<SwipeRotate>(Vector3.Zero, body: false);
        o.Transform.EulerAngles = new Vector3(20, 0, 0);
        f.Sim.Frame();
        f.Sim.Input.AddTouch(new Touch(0, new Vector2(500, 500), new Vector2(-100, 0), TouchPhase.Moved));
        f.Sim.Frame();
        var e = o.Transform.EulerAngles;
        // -100 pixels give +20 degrees, 0.2 per pixel with the sign reversed. The tilt of 20
        // survives because the turn is about the world's vertical, not the object's own tilted
        // axis.
        Assert.Equal(20f, e.Y, 2);
        Assert.Equal(20f, e.X, 2);
    }

    [Fact]
    public void Autofire_ChasesTheClosestEnemy_TheFirstOfEquallyCloseOnes()
    {
        var hunter = Mover<autofire>(Vector3.Zero);
        var first = Enemy(new Vector3(4, 0, 0));
        // As close as the first, so only the order of adding decides between them.
        Enemy(new Vector3(-4, 0, 0));
        Enemy(new Vector3(0, 0, 9));
        f.Sim.Frames(3);
        var a = hunter.GetComponent<autofire>()!;
        Assert.Same(first, a.target);
        Assert.True(hunter.Transform.Position.X > 0.1f);
        Assert.Equal(90f, hunter.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Headings run from +Z towards +X, so (3, 0) is 90 and (0, -2) is 180. (0, 0) gives no
    /// direction, and the starting 33 must stay.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 90f)]
    [InlineData(0f, -2f, 180f)]
    [InlineData(0f, 0f, 33f)]
    public void HelpShooting_TurnsThePlayerToTheReticle_OrKeepsItsFacingStraightAboveIt(float dx, float dz, float heading)
    {
        var reticle = new SceneObject("Reticle");
        reticle.Transform.Position = new Vector3(dx, 4, dz);
        f.Scene.Add(reticle);
        var player = new SceneObject("Turret");
        player.Transform.EulerAngles = new Vector3(0, 33, 0);
        f.Scene.Add(player);
        var helper = new SceneObject("Help").AddComponent<helpshooting>();
        helper.rectle = reticle;
        helper.playertransform = player;
        f.Scene.Add(helper.SceneObject);
        f.Sim.Frames(3);
        Assert.Equal(heading, player.Transform.EulerAngles.Y, 2);
        // The reticle is 4 units up, but its height must not tip the player.
        Assert.Equal(0f, player.Transform.EulerAngles.X, 3);
    }

    private SceneObject Enemy(Vector3 at)
    {
        var o = new SceneObject("Target") { Tag = Projectile.EnemyTag };
        o.AddComponent<Enemy>().curHp = 10;
        o.Transform.Position = at;
        f.Scene.Add(o);
        return o;
    }
}
