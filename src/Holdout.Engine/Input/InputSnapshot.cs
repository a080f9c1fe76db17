using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the keys held now, the keys that went down or up since the last
/// poll (a tap shorter than a frame still shows as down), the pointer, the wheel and the touches.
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

    public void ClearEdges()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        PrimaryPressed = PrimaryReleased = false;
        Wheel = 0;
        Touches.Clear();
    }
}
