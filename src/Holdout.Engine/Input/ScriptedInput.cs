using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>
/// Input written by code: tests and the bot press and release keys, move the pointer, touch the screen and work a gamepad.
/// Presses and releases made between two frames show in the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private Vector2 pointer;
    private bool primaryHeld, primaryPressed, primaryReleased;
    private float wheel;
    private readonly List<Touch> touches = new();
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];
    private readonly bool[] padReleased = new bool[(int)PadButton.Count];

    /// <summary>Whether the window has the focus; a test clears it to play the player switching away.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Whether a pad is plugged in; pressing a pad button or moving a stick plugs one in.</summary>
    public bool PadConnected { get; set; }

    /// <summary>Raw stick positions (x right, y up), before the dead zone.</summary>
    public Vector2 LeftStick
    {
        get => leftStick;
        set { leftStick = value; PadConnected = true; }
    }

    public Vector2 RightStick
    {
        get => rightStick;
        set { rightStick = value; PadConnected = true; }
    }

    private Vector2 leftStick, rightStick;

    public Vector2 PointerPosition
    {
        get => pointer;
        set => pointer = value;
    }

    public bool IsHeld(Key key) => held[(int)key];

    public void Press(Key key)
    {
        if (!held[(int)key]) pressed[(int)key] = true;
        held[(int)key] = true;
    }

    public void Release(Key key)
    {
        if (held[(int)key]) released[(int)key] = true;
        held[(int)key] = false;
    }

    /// <summary>Down and up within one frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        held[(int)key] = false;
        released[(int)key] = true;
    }

    public void SetHeld(Key key, bool down)
    {
        if (down) Press(key);
        else Release(key);
    }

    public void PressPad(PadButton button)
    {
        PadConnected = true;
        if (!padHeld[(int)button]) padPressed[(int)button] = true;
        padHeld[(int)button] = true;
    }

    public void ReleasePad(PadButton button)
    {
        if (padHeld[(int)button]) padReleased[(int)button] = true;
        padHeld[(int)button] = false;
    }

    /// <summary>Down and up within one frame.</summary>
    public void TapPad(PadButton button)
    {
        PressPad(button);
        padHeld[(int)button] = false;
        padReleased[(int)button] = true;
    }

    /// <summary>Pulls the pad out: its buttons let go and its sticks centre.</summary>
    public void UnplugPad()
    {
        for (var i = 0; i < padHeld.Length; i++) ReleasePad((PadButton)i);
        leftStick = rightStick = Vector2.Zero;
        PadConnected = false;
    }

    public void PointerDown(Vector2 position)
    {
        pointer = position;
        if (!primaryHeld) primaryPressed = true;
        primaryHeld = true;
    }

    public void PointerUp()
    {
        if (primaryHeld) primaryReleased = true;
        primaryHeld = false;
    }

    public void Click(Vector2 position)
    {
        PointerDown(position);
        primaryHeld = false;
        primaryReleased = true;
    }

    public void Scroll(float notches) => wheel += notches;

    /// <summary>Adds a touch for the next frame only; call again each frame for a held finger.</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    public void Poll(InputSnapshot snapshot, float frameTime)
    {
        for (var i = 0; i < held.Length; i++)
        {
            snapshot.Held[i] = held[i];
            snapshot.Pressed[i] = pressed[i];
            snapshot.Released[i] = released[i];
        }
        Array.Clear(pressed);
        Array.Clear(released);
        snapshot.PointerPosition = pointer;
        snapshot.PrimaryHeld = primaryHeld;
        snapshot.PrimaryPressed = primaryPressed;
        snapshot.PrimaryReleased = primaryReleased;
        primaryPressed = primaryReleased = false;
        snapshot.Wheel = wheel;
        wheel = 0;
        snapshot.Touches.AddRange(touches);
        touches.Clear();
        snapshot.HasFocus = HasFocus;
        snapshot.PadConnected = PadConnected;
        for (var i = 0; i < padHeld.Length; i++)
        {
            snapshot.PadHeld[i] = padHeld[i];
            snapshot.PadPressed[i] = padPressed[i];
            snapshot.PadReleased[i] = padReleased[i];
        }
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        snapshot.LeftStick = leftStick;
        snapshot.RightStick = rightStick;
    }
}
