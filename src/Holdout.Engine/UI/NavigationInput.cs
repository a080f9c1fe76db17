using Holdout.Engine.Input;

namespace Holdout.Engine.UI;

/// <summary>
/// The one place where keys and the pad turn into navigation: the arrows, the d-pad or the left stick move, Enter or
/// A presses, Escape or B goes back. A held direction repeats after a short delay, so a slider can be swept and a
/// long list walked. Escape can be left out where it means something else (in a level it leaves for the menu at
/// once); B still goes back there.
/// </summary>
public sealed class NavigationInput
{
    public const float DefaultRepeatDelay = 0.42f;
    public const float DefaultRepeatInterval = 0.09f;

    /// <summary>The left stick counts as a direction once pushed this far (past its dead zone) along one axis.</summary>
    public const float StickThreshold = 0.5f;

    private NavigationCommand held;
    private NavigationCommand lastStick;
    private float heldFor;
    private float sinceRepeat;

    public Key LeftKey { get; set; } = Key.Left;
    public Key RightKey { get; set; } = Key.Right;
    public Key UpKey { get; set; } = Key.Up;
    public Key DownKey { get; set; } = Key.Down;
    public Key SubmitKey { get; set; } = Key.Enter;

    /// <summary>Key.None: the keyboard has no back key here.</summary>
    public Key CancelKey { get; set; } = Key.Escape;

    public PadButton SubmitButton { get; set; } = PadButton.A;
    public PadButton CancelButton { get; set; } = PadButton.B;

    public float RepeatDelay { get; set; } = DefaultRepeatDelay;
    public float RepeatInterval { get; set; } = DefaultRepeatInterval;

    /// <summary>This frame's command, given the frame's length in real seconds (repeats run while the game is paused too).</summary>
    public NavigationCommand Read(InputState input, float realDeltaTime)
    {
        // Alt+Enter is the window's full screen key, not a press.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if ((!alt && Down(input, SubmitKey)) || input.GetPadButtonDown(SubmitButton)) return Release();
        if ((CancelKey != Key.None && input.GetKeyDown(CancelKey)) || input.GetPadButtonDown(CancelButton)) return Release(NavigationCommand.Cancel);

        var stick = StickDirection(input);
        var pressed = Pressed(input);
        // The stick "presses" when it crosses the threshold, like a d-pad.
        if (pressed == NavigationCommand.None && stick != NavigationCommand.None && stick != lastStick) pressed = stick;
        lastStick = stick;
        if (pressed != NavigationCommand.None)
        {
            held = pressed;
            heldFor = sinceRepeat = 0f;
            return pressed;
        }
        if (held == NavigationCommand.None) return NavigationCommand.None;
        if (!IsHeld(input, held))
        {
            held = NavigationCommand.None;
            return NavigationCommand.None;
        }
        heldFor += realDeltaTime;
        if (heldFor < RepeatDelay) return NavigationCommand.None;
        sinceRepeat += realDeltaTime;
        if (sinceRepeat < RepeatInterval) return NavigationCommand.None;
        sinceRepeat -= RepeatInterval;
        return held;
    }

    private NavigationCommand Release(NavigationCommand command = NavigationCommand.Submit)
    {
        held = NavigationCommand.None;
        return command;
    }

    private static bool Down(InputState input, Key key) => key != Key.None && input.GetKeyDown(key);

    private NavigationCommand Pressed(InputState input)
    {
        if (Down(input, UpKey) || input.GetPadButtonDown(PadButton.DPadUp)) return NavigationCommand.Up;
        if (Down(input, DownKey) || input.GetPadButtonDown(PadButton.DPadDown)) return NavigationCommand.Down;
        if (Down(input, LeftKey) || input.GetPadButtonDown(PadButton.DPadLeft)) return NavigationCommand.Left;
        if (Down(input, RightKey) || input.GetPadButtonDown(PadButton.DPadRight)) return NavigationCommand.Right;
        return NavigationCommand.None;
    }

    /// <summary>The stick's direction along its stronger axis; stick up is positive y.</summary>
    private static NavigationCommand StickDirection(InputState input)
    {
        var s = input.LeftStick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickThreshold) return NavigationCommand.None;
        if (MathF.Abs(s.X) >= MathF.Abs(s.Y)) return s.X > 0 ? NavigationCommand.Right : NavigationCommand.Left;
        return s.Y > 0 ? NavigationCommand.Up : NavigationCommand.Down;
    }

    private bool IsHeld(InputState input, NavigationCommand command) => StickDirection(input) == command || command switch
    {
        NavigationCommand.Up => input.GetKey(UpKey) || input.GetPadButton(PadButton.DPadUp),
        NavigationCommand.Down => input.GetKey(DownKey) || input.GetPadButton(PadButton.DPadDown),
        NavigationCommand.Left => input.GetKey(LeftKey) || input.GetPadButton(PadButton.DPadLeft),
        NavigationCommand.Right => input.GetKey(RightKey) || input.GetPadButton(PadButton.DPadRight),
        _ => false,
    };
}
