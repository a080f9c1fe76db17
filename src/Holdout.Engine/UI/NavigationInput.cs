using Holdout.Engine.Input;

namespace Holdout.Engine.UI;

/// <summary>
/// The one place where keys (and the pad) turn into navigation: arrows move, Enter presses, Escape goes back. A held
/// direction repeats after a short delay, so a slider can be swept and a long list walked. Escape can be left out
/// where it means something else (in a level it leaves for the menu at once).
/// </summary>
public sealed class NavigationInput
{
    public const float DefaultRepeatDelay = 0.42f;
    public const float DefaultRepeatInterval = 0.09f;

    private NavigationCommand held;
    private float heldFor;
    private float sinceRepeat;

    public Key LeftKey { get; set; } = Key.Left;
    public Key RightKey { get; set; } = Key.Right;
    public Key UpKey { get; set; } = Key.Up;
    public Key DownKey { get; set; } = Key.Down;
    public Key SubmitKey { get; set; } = Key.Enter;

    /// <summary>Key.None: the keyboard has no back key here.</summary>
    public Key CancelKey { get; set; } = Key.Escape;

    public float RepeatDelay { get; set; } = DefaultRepeatDelay;
    public float RepeatInterval { get; set; } = DefaultRepeatInterval;

    /// <summary>This frame's command, given the frame's length in real seconds (repeats run while the game is paused too).</summary>
    public NavigationCommand Read(InputState input, float realDeltaTime)
    {
        // Alt+Enter is the window's full screen key, not a press.
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (!alt && Down(input, SubmitKey)) return Release();
        if (CancelKey != Key.None && input.GetKeyDown(CancelKey)) return Release(NavigationCommand.Cancel);

        var pressed = Pressed(input);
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
        if (Down(input, UpKey)) return NavigationCommand.Up;
        if (Down(input, DownKey)) return NavigationCommand.Down;
        if (Down(input, LeftKey)) return NavigationCommand.Left;
        if (Down(input, RightKey)) return NavigationCommand.Right;
        return NavigationCommand.None;
    }

    private bool IsHeld(InputState input, NavigationCommand command) => command switch
    {
        NavigationCommand.Up => input.GetKey(UpKey),
        NavigationCommand.Down => input.GetKey(DownKey),
        NavigationCommand.Left => input.GetKey(LeftKey),
        NavigationCommand.Right => input.GetKey(RightKey),
        _ => false,
    };
}
