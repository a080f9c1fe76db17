using System.Numerics;
using Holdout.Engine.Settings;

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

    /// <summary>The settings key of the sticks' dead zone, as a fraction of the full throw.</summary>
    public const string PadDeadZoneKey = "PadDeadZone";
    public const float DefaultPadDeadZone = 0.2f;
    public const float MinPadDeadZone = 0.05f;
    public const float MaxPadDeadZone = 0.6f;

    private readonly InputSnapshot current = new();
    private readonly SettingsStore? settings;
    private float keyHorizontal, keyVertical;
    private float horizontal, vertical;
    private float rawHorizontal, rawVertical;
    private Key upKey = Key.W, downKey = Key.S, leftKey = Key.A, rightKey = Key.D;
    private Vector2 leftStick, rightStick;
    private Vector2 lastPointer;
    private bool usingPad;

    public InputState(SettingsStore? settings = null) => this.settings = settings;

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

    public bool PadConnected => current.PadConnected;
    public bool GetPadButton(PadButton button) => current.PadHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => current.PadPressed[(int)button];
    public bool GetPadButtonUp(PadButton button) => current.PadReleased[(int)button];

    /// <summary>The left stick past the dead zone, rescaled so it still runs 0 to 1: x right, y up.</summary>
    public Vector2 LeftStick => leftStick;

    /// <summary>The right stick past the dead zone, rescaled so it still runs 0 to 1: x right, y up.</summary>
    public Vector2 RightStick => rightStick;

    /// <summary>
    /// Whether the pad is what the player used last: a pad button or a stick past its dead zone makes it so; a key,
    /// a click, the wheel, a moved pointer or a touch hands back to keyboard and mouse, and so does unplugging the pad.
    /// Button hints follow it.
    /// </summary>
    public bool UsingPad => usingPad;

    /// <summary>
    /// What the input keeps from one frame to the next besides the snapshot (the smoothed keys' axes, the device in
    /// use): a replay that starts in the middle of a session puts it back.
    /// </summary>
    public InputCarryOver CarryOver
    {
        get => new(keyHorizontal, keyVertical, lastPointer, usingPad);
        set => (keyHorizontal, keyVertical, lastPointer, usingPad) = (value.KeyHorizontal, value.KeyVertical, value.LastPointer, value.UsingPad);
    }

    /// <summary>The stored dead zone, or the default when none is stored or it is out of range.</summary>
    public static float ReadPadDeadZone(SettingsStore? settings)
    {
        if (settings == null || !settings.HasKey(PadDeadZoneKey)) return DefaultPadDeadZone;
        var v = settings.GetFloat(PadDeadZoneKey, DefaultPadDeadZone);
        return float.IsFinite(v) && v >= MinPadDeadZone && v <= MaxPadDeadZone ? v : DefaultPadDeadZone;
    }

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

    /// <summary>The keys of the "Horizontal" and "Vertical" axes (W, S, A, D at first); the arrow keys always drive them too.</summary>
    public void SetAxisKeys(Key up, Key down, Key left, Key right)
    {
        upKey = up;
        downKey = down;
        leftKey = left;
        rightKey = right;
    }

    /// <summary>Reads the next frame from the source and updates the smoothed axes.</summary>
    internal void BeginFrame(IInputSource? source, float frameTime)
    {
        current.ClearEdges();
        if (source != null) source.Poll(current, frameTime);
        else
        {
            Array.Clear(current.Held);
            Array.Clear(current.PadHeld);
            current.PadConnected = false;
        }

        var deadZone = ReadPadDeadZone(settings);
        leftStick = current.PadConnected ? ApplyDeadZone(current.LeftStick, deadZone) : Vector2.Zero;
        rightStick = current.PadConnected ? ApplyDeadZone(current.RightStick, deadZone) : Vector2.Zero;
        UpdateDeviceInUse();

        // The keys are smoothed; the stick already moves gradually, so it adds in as it is.
        var keysX = RawAxis(rightKey, Key.Right, leftKey, Key.Left);
        var keysY = RawAxis(upKey, Key.Up, downKey, Key.Down);
        keyHorizontal = Smooth(keyHorizontal, keysX, frameTime);
        keyVertical = Smooth(keyVertical, keysY, frameTime);
        rawHorizontal = Math.Clamp(keysX + leftStick.X, -1f, 1f);
        rawVertical = Math.Clamp(keysY + leftStick.Y, -1f, 1f);
        horizontal = Math.Clamp(keyHorizontal + leftStick.X, -1f, 1f);
        vertical = Math.Clamp(keyVertical + leftStick.Y, -1f, 1f);
    }

    /// <summary>
    /// A radial dead zone: inside it the stick reads zero; beyond it the length is rescaled from the zone's edge to
    /// full throw, so a small push past the edge is a small value, not a jump to the zone's size.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        var scaled = (MathF.Min(length, 1f) - deadZone) / (1f - deadZone);
        return stick / length * scaled;
    }

    private void UpdateDeviceInUse()
    {
        if (!current.PadConnected)
        {
            usingPad = false;
            lastPointer = current.PointerPosition;
            return;
        }
        var padActive = leftStick != Vector2.Zero || rightStick != Vector2.Zero;
        for (var i = 0; i < current.PadPressed.Length && !padActive; i++) padActive = current.PadPressed[i];
        var desktopActive = current.PrimaryPressed || current.Wheel != 0 || current.Touches.Count > 0
                            || Vector2.DistanceSquared(current.PointerPosition, lastPointer) > 4f;
        for (var i = 0; i < current.Pressed.Length && !desktopActive; i++) desktopActive = current.Pressed[i];
        lastPointer = current.PointerPosition;
        if (padActive) usingPad = true;
        else if (desktopActive) usingPad = false;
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
