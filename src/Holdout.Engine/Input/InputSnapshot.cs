using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the keys held now, the keys that went down or up since the last
/// poll (a tap shorter than a frame still shows as down), the pointer, the wheel, the touches and the gamepad.
/// Reused from frame to frame; sources fill it in place.
/// </summary>
public sealed class InputSnapshot
{
    public readonly bool[] Held = new bool[(int)Key.Count];
    public readonly bool[] Pressed = new bool[(int)Key.Count];
    public readonly bool[] Released = new bool[(int)Key.Count];
    public Vector2 PointerPosition;
    public bool PrimaryHeld;
    public bool PrimaryPressed;
    public bool PrimaryReleased;
    public float Wheel;
    public readonly List<Touch> Touches = new();
    public bool HasFocus = true;

    /// <summary>Whether a gamepad is plugged in this frame.</summary>
    public bool PadConnected;
    public readonly bool[] PadHeld = new bool[(int)PadButton.Count];
    public readonly bool[] PadPressed = new bool[(int)PadButton.Count];
    public readonly bool[] PadReleased = new bool[(int)PadButton.Count];

    /// <summary>Stick positions as the pad reports them, before the dead zone: x right, y up (away from the player).</summary>
    public Vector2 LeftStick, RightStick;

    /// <summary>Makes this snapshot an exact copy of another.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Held, Held, Held.Length);
        Array.Copy(other.Pressed, Pressed, Pressed.Length);
        Array.Copy(other.Released, Released, Released.Length);
        PointerPosition = other.PointerPosition;
        PrimaryHeld = other.PrimaryHeld;
        PrimaryPressed = other.PrimaryPressed;
        PrimaryReleased = other.PrimaryReleased;
        Wheel = other.Wheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        HasFocus = other.HasFocus;
        PadConnected = other.PadConnected;
        Array.Copy(other.PadHeld, PadHeld, PadHeld.Length);
        Array.Copy(other.PadPressed, PadPressed, PadPressed.Length);
        Array.Copy(other.PadReleased, PadReleased, PadReleased.Length);
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
    }

    public void ClearEdges()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        Array.Clear(PadPressed);
        Array.Clear(PadReleased);
        PrimaryPressed = PrimaryReleased = false;
        Wheel = 0;
        Touches.Clear();
    }
}
