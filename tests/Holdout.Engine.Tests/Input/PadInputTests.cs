using System.Numerics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.Settings;

namespace Holdout.Engine.Tests.Input;

public class PadInputTests
{
    [Fact]
    public void PadButtonDown_HoldsForOneFrame_AndUpShowsOnTheFrameOfRelease()
    {
        var sim = new Simulation();
        sim.NewScene();
        sim.Input.PressPad(PadButton.Start);
        sim.Frame();
        var input = sim.World.Input;
        Assert.True(input.PadConnected);
        Assert.True(input.GetPadButtonDown(PadButton.Start));
        sim.Frame();
        Assert.False(input.GetPadButtonDown(PadButton.Start));
        Assert.True(input.GetPadButton(PadButton.Start));
        sim.Input.ReleasePad(PadButton.Start);
        sim.Frame();
        Assert.True(input.GetPadButtonUp(PadButton.Start));
        Assert.False(input.GetPadButton(PadButton.Start));
        sim.Input.TapPad(PadButton.A);
        sim.Frame();
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.False(input.GetPadButton(PadButton.A));
    }

    [Theory]
    // stick x, stick y, expected horizontal, expected vertical (default dead zone 0.2)
    [InlineData(0.15f, 0f, 0f, 0f)]      // resting drift inside the dead zone reads nothing
    [InlineData(1f, 0f, 1f, 0f)]         // full right
    [InlineData(0f, -1f, 0f, -1f)]       // full back
    [InlineData(0.6f, 0f, 0.5f, 0f)]     // halfway between the zone's edge and full throw
    [InlineData(0.12f, 0.16f, 0f, 0f)]   // radial: each part is small and so is the length 0.2
    [InlineData(1.2f, 0f, 1f, 0f)]       // a pad that overshoots is held to full throw
    public void LeftStick_DrivesTheMoveAxes_PastTheDeadZone(float x, float y, float horizontal, float vertical)
    {
        var sim = new Simulation();
        sim.NewScene();
        sim.Input.LeftStick = new Vector2(x, y);
        sim.Frame();
        var input = sim.World.Input;
        Assert.Equal(horizontal, input.GetAxisRaw(InputState.Horizontal), 4);
        Assert.Equal(vertical, input.GetAxisRaw(InputState.Vertical), 4);
        // The stick is not smoothed: a mover reading the smoothed axes gets it on the same frame.
        Assert.Equal(horizontal, input.GetAxis(InputState.Horizontal), 4);
        Assert.Equal(vertical, input.GetAxis(InputState.Vertical), 4);
    }

    [Fact]
    public void KeysAndStickTogether_NeverPassFullThrow()
    {
        var sim = new Simulation(frameTime: 0.5f);
        sim.NewScene();
        sim.Input.Press(Key.D);
        sim.Input.LeftStick = new Vector2(1f, 0f);
        sim.Frames(2);
        Assert.Equal(1f, sim.World.Input.GetAxis(InputState.Horizontal), 4);
        Assert.Equal(1f, sim.World.Input.GetAxisRaw(InputState.Horizontal), 4);
    }

    [Theory]
    [InlineData(0.4f, 0.5f, 0.1667f)]   // a stored zone of 0.4: 0.5 is a sixth of the way to full
    [InlineData(0.4f, 0.35f, 0f)]
    [InlineData(0.9f, 0.5f, 0.375f)]    // out of range: the default 0.2 applies
    [InlineData(0.01f, 0.1f, 0f)]       // too small: the default applies, so 0.1 is inside it
    [InlineData(float.NaN, 0.6f, 0.5f)]
    public void DeadZone_ComesFromTheSettings_AndFallsBackToTheDefault_WhenOutOfRange(float stored, float push, float expected)
    {
        var settings = new SettingsStore();
        settings.SetFloat(InputState.PadDeadZoneKey, stored);
        var sim = new Simulation(settings: settings);
        sim.NewScene();
        sim.Input.RightStick = new Vector2(0f, push);
        sim.Frame();
        Assert.Equal(expected, sim.World.Input.RightStick.Y, 3);
    }

    [Fact]
    public void UsingPad_FollowsTheDeviceTouchedLast()
    {
        var sim = new Simulation();
        sim.NewScene();
        var input = sim.World.Input;
        sim.Frame();
        Assert.False(input.UsingPad);

        sim.Input.TapPad(PadButton.X);
        sim.Frame();
        Assert.True(input.UsingPad);
        sim.Frames(3);
        Assert.True(input.UsingPad); // a pad lying still stays the device in use

        sim.Input.Tap(Key.R);
        sim.Frame();
        Assert.False(input.UsingPad);

        sim.Input.LeftStick = new Vector2(0f, 0.9f);
        sim.Frame();
        Assert.True(input.UsingPad);
        sim.Input.PointerPosition = new Vector2(300, 200);
        sim.Frame();
        Assert.True(input.UsingPad); // the stick is still pushed: the pad wins while it is in use

        sim.Input.UnplugPad();
        sim.Frame();
        Assert.False(input.UsingPad);
        Assert.False(input.PadConnected);
        Assert.Equal(0f, input.GetAxisRaw(InputState.Vertical));
    }

    [Fact]
    public void UnpluggingThePad_LetsGoOfItsHeldButtons()
    {
        var sim = new Simulation();
        sim.NewScene();
        sim.Input.PressPad(PadButton.RightShoulder);
        sim.Frame();
        sim.Input.UnplugPad();
        sim.Frame();
        Assert.False(sim.World.Input.GetPadButton(PadButton.RightShoulder));
        Assert.True(sim.World.Input.GetPadButtonUp(PadButton.RightShoulder));
    }
}
