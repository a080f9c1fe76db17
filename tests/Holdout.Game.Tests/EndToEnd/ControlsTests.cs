/*
 * Drives the player in the yard through scripted keys, pointer and stick, and judges the outcome
 * by how far the player's position changes. The constructor loads the level and waits until the
 * on-screen stick can be found, which the stick tests rely on. Keys and pointer stay down until
 * the test releases them, so every press is paired with a release around the frames being
 * measured.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The keys, the mouse and the on-screen stick in a real level: each moves the player, and they never pull against each other.</summary>
public sealed class ControlsTests : IDisposable
{
    private readonly GameFixture game = new();

    public ControlsTests()
    {
        game.World.Scenes.LoadNow("yard");
        // Into the first wave, when the stick shows; no enemy is near the middle yet.
        Assert.True(game.RunUntil(() => game.World.ActiveScene!.Find(LevelScene.JoystickName) != null, 10f));
    }

    public void Dispose() => game.Dispose();

    private Vector3 PlayerAt => Player.inst.Transform.Position;

    [Fact]
    public void Keys_MoveThePlayerRelativeToTheCamera()
    {
        var before = PlayerAt;
        game.Sim.Input.Press(Key.W);
        game.Sim.Seconds(0.5f);
        game.Sim.Input.Release(Key.W);

        var moved = PlayerAt - before;
        Assert.True(moved.Z > 1f, $"W should move the player away from the camera (+z), moved {moved}");
        // Sideways drift has to stay small too, otherwise a diagonal move would pass as forward.
        Assert.True(MathF.Abs(moved.X) < 0.3f);
    }

    [Fact]
    public void DraggingTheStick_MovesThePlayerOnItsOwn_AndLettingGoHandsBackToTheKeys()
    {
        var stick = game.World.ActiveScene!.Find(LevelScene.JoystickName)!;
        var rect = stick.GetComponent<RectTransform>()!.ScreenRect;
        var keys = Player.inst.GetComponent<PlayerMovement>()!;
        var before = PlayerAt;

        // Press in the middle, drag to the right rim and hold.
        game.Sim.Input.PointerDown(rect.Center);
        game.Sim.Frame();
        // A full width from the middle is twice the distance to the edge, so the pointer ends well
        // outside the stick's rectangle and the push is at its strongest.
        game.Sim.Input.PointerPosition = rect.Center + new Vector2(rect.Width, 0);
        game.Sim.Seconds(0.5f);

        Assert.False(keys.Enabled, "the keyboard mover must stand aside while the stick is pushed");
        var moved = PlayerAt - before;
        Assert.True(moved.X > 1f, $"the stick pushed right should move the player along +x, moved {moved}");

        game.Sim.Input.PointerUp();
        // The release needs frames to be processed before the keyboard mover is enabled again.
        game.Sim.Frames(3);
        Assert.True(keys.Enabled, "letting go of the stick gives the keys back");
        Assert.Equal(Vector2.Zero, stick.GetComponent<Joystick>()!.Direction);
    }

    [Fact]
    public void OpeningTheShop_StopsThePlayer_EvenWithAKeyStillHeld()
    {
        GameFixture.KillEveryEnemy();
        Assert.True(game.RunUntil(() =>
        {
            GameFixture.KillEveryEnemy();
            return GameUI.inst.openShopButton.ActiveInHierarchy;
        }, 60f), "the first wave did not end");

        // D goes down before the shop opens and stays down for the whole measured second, so the
        // player is already running when the shop has to stop them.
        game.Sim.Input.Press(Key.D);
        game.Sim.Seconds(0.3f);
        game.Sim.Input.Tap(Key.E);
        game.Sim.Frames(2);
        Assert.True(ShopUI.inst.shopScreen.ActiveInHierarchy);

        // Measured two frames after the E tap; the 0.2 allowance below covers a short remaining
        // slide.
        var at = PlayerAt;
        game.Sim.Seconds(1f);
        game.Sim.Input.Release(Key.D);
        Assert.True(Vector3.Distance(at, PlayerAt) < 0.2f, $"the player slid {Vector3.Distance(at, PlayerAt)} with the shop open");
        Assert.Equal(0f, Player.inst.GetComponent<RigidBody>()!.Velocity.X, 2);
    }

    /// <summary>
    /// Both pushes have length 1 (0.6² + 0.8² = 1), so the straight and the slanted run press
    /// equally hard; the slanted one can meet a wall at an angle and slide along it into a corner.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 0.8f)]
    public void StickHeldTowardsTheWalls_NeverTakesThePlayerThroughThem(float x, float y)
    {
        var stick = game.World.ActiveScene!.Find(LevelScene.JoystickName)!.GetComponent<Joystick>()!;
        var half = YardArena.Plan.HalfSize;
        for (var i = 0; i < 600; i++)
        {
            GameFixture.KillEveryEnemy();
            // Set again before each frame, directly on the component, so no pointer is involved.
            stick.SetDeflection(new Vector2(x, y));
            game.Sim.Frame();
            var p = PlayerAt;
            // HalfSize is two-dimensional: its Y is the limit along world Z. The height check
            // catches a player who drops through the floor. Checking in every frame also catches
            // one who leaves and comes back.
            Assert.True(MathF.Abs(p.X) < half.X && MathF.Abs(p.Z) < half.Y && p.Y > -0.5f, $"frame {i}: the player is out of the arena at {p}");
        }
    }
}
