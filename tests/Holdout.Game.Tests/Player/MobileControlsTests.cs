/*
 * Checks the touch stick and the touch buttons, both directly and through simulated pointer
 * events. The constructor places the controls in the fixture's scene and runs one frame, so each
 * test starts with controls that have already started up. Tests then call DragTo or PointerDown
 * themselves, or set the simulated pointer and step a frame so that the UI delivers the event.
 * xUnit builds a new instance per case, so no stick or button state carries over.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

public sealed class MobileControlsTests
{
    private readonly PlayerFixture f = new();
    private readonly MobileControls controls;

    public MobileControlsTests()
    {
        controls = TouchRig.Controls(f.Scene, enabled: true);
        f.Sim.Frame();
    }

    /// <summary>
    /// Full deflection lies 100 pixels from the centre, and screen y grows downwards while dir.Y
    /// grows upwards. So (50, 0) gives 0.5, and (-150, 150), about 212 pixels out, is cut to length
    /// 1 as (-0.707, -0.707).
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]
    [InlineData(400f, 0f, 1f, 0f)]
    [InlineData(-150f, 150f, -0.70711f, -0.70711f)]
    public void Joystick_GrowsToTheRim_AndStaysAtOneBeyondIt(float dx, float dy, float x, float y)
    {
        var stick = controls.movementJoystick;
        stick.handleLimit = 1.5f;
        stick.DragTo(TouchRig.StickCentre + new Vector2(dx, dy));

        Assert.Equal(x, stick.dir.X, 4);
        Assert.Equal(y, stick.dir.Y, 4);
        // The handle is placed in screen direction, hence the second sign flip, and handleLimit
        // scales only its travel, not dir.
        var expectedHandle = new Vector2(x, -y) * TouchRig.StickWidth / 2 * 1.5f;
        Assert.True(Vector2.Distance(expectedHandle, stick.handle.AnchoredPosition) < 1e-3f);
    }

    [Fact]
    public void Joystick_FollowsAPointerThroughTheUIEvents_AndReturnsToZeroOnRelease()
    {
        var stick = controls.movementJoystick;
        f.Sim.Input.PointerDown(TouchRig.StickCentre + new Vector2(50, 0));
        f.Sim.Frame();
        Assert.Equal(0.5f, stick.dir.X, 4);

        // Dragged out to twice the rim, the thumb has left the base but still holds the stick.
        f.Sim.Input.PointerPosition = TouchRig.StickCentre + new Vector2(2 * TouchRig.StickWidth, 0);
        f.Sim.Frame();
        Assert.Equal(1f, stick.dir.Length(), 4);
        Assert.Equal(TouchRig.StickWidth / 2, stick.handle.AnchoredPosition.X, 3);

        f.Sim.Input.PointerUp();
        f.Sim.Frame();
        Assert.Equal(Vector2.Zero, stick.dir);
        Assert.Equal(Vector2.Zero, stick.handle.AnchoredPosition);
    }

    [Fact]
    public void Joystick_KeepsTheCentreItTookBeforeTheFirstFrame()
    {
        var stick = controls.movementJoystick;
        // A stick that read its centre live would now see a drag of 500 pixels to the left and
        // report -1.
        stick.background.AnchoredPosition += new Vector2(500, 0);
        stick.DragTo(TouchRig.StickCentre);
        Assert.Equal(Vector2.Zero, stick.dir);
    }

    [Fact]
    public void Button_PressPulsesForOneFrame_AndHeldLastsUntilRelease()
    {
        var button = controls.shootButton;
        button.PointerDown();
        Assert.True(button.pressed);
        Assert.True(button.held);
        Assert.Equal(MobileButton.PressedScale, button.Transform.LocalScale);

        f.Sim.Frame();
        Assert.False(button.pressed);
        f.Sim.Frames(3);
        Assert.True(button.held);

        button.PointerUp();
        Assert.False(button.held);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void ShootButton_OnlyWritesTheDiagnosticLine()
    {
        // The unchanged clip count shows that the press fired no round.
        var clip = f.Player.curWeapon!.curAmmoInClip;
        controls.shootButton.PointerDown();
        f.Sim.Frames(3);
        Assert.Contains(PlayerAttack.DiagnosticFireLine, f.Sim.LogLines);
        Assert.Equal(clip, f.Player.curWeapon.curAmmoInClip);
    }
}
