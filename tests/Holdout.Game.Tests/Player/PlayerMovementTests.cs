/*
 * Tests the player's other way of moving, by keyboard, mouse and the touch controls, which drives
 * the rigid body's velocity. The constructor switches off the moooove component, since otherwise
 * both would move the same player. Each test places a camera, because the directions of movement
 * and the mouse ray depend on it, then feeds input and steps the simulation. Movement follows the
 * camera's heading, while the touch stick turns the player in world axes.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

public sealed class PlayerMovementTests
{
    private readonly PlayerFixture f = new();
    private Game.Player P => f.Player;
    private RigidBody Body => P.GetComponent<RigidBody>()!;

    public PlayerMovementTests()
    {
        P.moooove.Enabled = false;
        P.moveSpeed = 4f;
    }

    /// <summary>
    /// Takes x before z so that 0 is world +z and 90 is +x, as in EulerAngles.Y. Adding 360 before
    /// the remainder turns -90 into 270.
    /// </summary>
    private static float Heading(Vector3 v) => (MathF.Atan2(v.X, v.Z) * 180f / MathF.PI + 360f) % 360f;

    /// <summary>
    /// Two keys add up to a vector of length 1.414, so at speed 4 the diagonal runs at about 5.66.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.W }, 1f)]
    [InlineData(new[] { Key.D, Key.W }, 1.41421f)]
    public void KeyboardAxes_MoveRelativeToTheCamera_WithTheDiagonalUnnormalised(Key[] keys, float factor)
    {
        TouchRig.Camera(f.Scene, new Vector3(0, 12, -10), new Vector3(50, 0, 0));
        foreach (var k in keys) f.Sim.Input.Press(k);
        f.Sim.Seconds(1f);

        var v = Body.Velocity;
        Assert.Equal(P.moveSpeed * factor, v.Length(), 3);
        Assert.Equal(0f, v.Y);
        Assert.Equal(PlayerState.Moving, P.state);
        Assert.True(P.anim.GetBool(PlayerMove.MovingBool));

        foreach (var k in keys) f.Sim.Input.Release(k);
        f.Sim.Seconds(1f);
        Assert.Equal(PlayerState.Idle, P.state);
        Assert.False(P.anim.GetBool(PlayerMove.MovingBool));
    }

    [Theory]
    [InlineData(960f, 540f)]
    [InlineData(960f, 100f)]
    public void MouseRayThatMissesTheGround_TurnsThePlayerToTheWorldOrigin(float mouseX, float mouseY)
    {
        // A level camera at the player's height: the centre ray runs parallel to the ground, higher ones point away.
        TouchRig.Camera(f.Scene, new Vector3(3, 0, -2), Vector3.Zero);
        // From (3, 0, 4) the direction to the origin is (-3, 0, -4), a heading of about 216.9
        // degrees.
        P.Transform.Position = new Vector3(3, 0, 4);
        f.Sim.Input.PointerPosition = new Vector2(mouseX, mouseY);
        f.Sim.Frames(2);
        Assert.Equal(Heading(-P.Transform.Position), P.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void MouseOnTheGround_TurnsThePlayerTowardsIt_KeepingItUpright()
    {
        var camera = TouchRig.Camera(f.Scene, new Vector3(0, 12, -10), new Vector3(50, 0, 0));
        f.Sim.Frame();
        var screen = camera.WorldToScreenPoint(new Vector3(5, 0, 0));
        f.Sim.Input.PointerPosition = new Vector2(screen.X, screen.Y);
        f.Sim.Frames(2);
        // With precision 0 the heading only has to round to 90, which allows for the detour
        // through screen coordinates.
        Assert.Equal(90f, P.Transform.EulerAngles.Y, 0);
        Assert.Equal(0f, P.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void GameJoystick_MovesRelativeToTheCamera_ButTurnsInWorldAxes()
    {
        // The camera looks along world +x; the stick pushed up.
        TouchRig.Camera(f.Scene, new Vector3(-10, 10, 0), new Vector3(45, 90, 0));
        var controls = TouchRig.Controls(f.Scene, enabled: true);
        f.Sim.Frame();
        // The drag goes far past the rim, so the stick gives exactly (0, 1) and the speed equals
        // moveSpeed. The camera turns that to heading 90, but the player faces 0.
        controls.movementJoystick.DragTo(TouchRig.StickCentre + new Vector2(0, -2 * TouchRig.StickWidth));
        f.Sim.Frames(2);

        var v = Body.Velocity;
        Assert.Equal(P.moveSpeed, v.Length(), 3);
        Assert.Equal(90f, Heading(v), 1);
        Assert.Equal(0f, P.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void WithoutPermission_NeitherMovesNorTurns_AndTheLastVelocityStays()
    {
        TouchRig.Camera(f.Scene, new Vector3(0, 12, -10), new Vector3(50, 0, 0));
        f.Sim.Input.Press(Key.D);
        f.Sim.Seconds(0.5f);
        // Permission is taken away while D still drives the body along +x. The key, pointer and
        // heading change afterwards, so any input still obeyed would show as a negative velocity
        // or a heading other than 33.
        P.canMove = false;
        P.Transform.EulerAngles = new Vector3(0, 33, 0);
        f.Sim.Input.Release(Key.D);
        f.Sim.Input.Press(Key.A);
        f.Sim.Input.PointerPosition = new Vector2(10, 1000);
        f.Sim.Seconds(0.5f);

        // Left to itself (only contact friction slows it), the body keeps sliding the way it went.
        Assert.True(Body.Velocity.X > 1f, $"velocity {Body.Velocity}");
        Assert.Equal(33f, P.Transform.EulerAngles.Y, 2);
    }
}
