using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>
/// The input of the current frame, read by components. Edges ("went down this frame") hold for exactly one frame,
/// however many fixed steps that frame runs.
/// </summary>
public sealed class InputState
{
    /// <summary>Smoothed axes move towards the raw value at this many units per second.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>The wheel axis reports this much per notch.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    private readonly InputSnapshot current = new();
    private float horizontal, vertical;
    private float rawHorizontal, rawVertical;

    public Vector2 MousePosition => current.PointerPosition;
    public bool HasFocus => current.HasFocus;
    public float ScrollWheel => current.Wheel;
    public IReadOnlyList<Touch> Touches => current.Touches;
    public int TouchCount => current.Touches.Count;
    public Touch GetTouch(int index) => current.Touches[index];

    public bool GetKey(Key key) => current.Held[(int)key];
    public bool GetKeyDown(Key key) => current.Pressed[(int)key];
    public bool GetKeyUp(Key key) => current.Released[(int)key];

    /// <summary>Primary (left) mouse button.</summary>
    public bool GetMouseButton() => current.PrimaryHeld;
    public bool GetMouseButtonDown() => current.PrimaryPressed;
    public bool GetMouseButtonUp() => current.PrimaryReleased;

    public float GetAxis(string name) => name switch
    {
        Horizontal => horizontal,
        Vertical => vertical,
        MouseScrollWheel => current.Wheel * WheelAxisPerNotch,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        Horizontal => rawHorizontal,
        Vertical => rawVertical,
        MouseScrollWheel => current.Wheel * WheelAxisPerNotch,
        _ => 0f,
    };

    /// <summary>Reads the next frame from the source and updates the smoothed axes.</summary>
    internal void BeginFrame(IInputSource? source, float frameTime)
    {
        current.ClearEdges();
        if (source != null) source.Poll(current, frameTime);
        else Array.Clear(current.Held);

        rawHorizontal = RawAxis(Key.D, Key.Right, Key.A, Key.Left);
        rawVertical = RawAxis(Key.W, Key.Up, Key.S, Key.Down);
        horizontal = Smooth(horizontal, rawHorizontal, frameTime);
        vertical = Smooth(vertical, rawVertical, frameTime);
    }

    private float RawAxis(Key pos, Key posAlt, Key neg, Key negAlt)
    {
        var v = 0f;
        if (current.Held[(int)pos] || current.Held[(int)posAlt]) v += 1f;
        if (current.Held[(int)neg] || current.Held[(int)negAlt]) v -= 1f;
        return v;
    }

    /// <summary>Moves towards the target at a fixed rate; reversing direction snaps to 0 first.</summary>
    internal static float Smooth(float value, float target, float dt)
    {
        if (target != 0 && value != 0 && MathF.Sign(target) != MathF.Sign(value)) value = 0;
        var step = AxisSensitivity * dt;
        if (value < target) return MathF.Min(value + step, target);
        if (value > target) return MathF.Max(value - step, target);
        return value;
    }
}
