/*
 * Fills the engine's input snapshot from raylib. Poll handles keys, pointer and wheel itself, then
 * passes the same snapshot on for touches and the pad. Presses, releases and wheel movement are
 * added to what the snapshot already holds, while held states, positions and sticks are
 * overwritten. Releases are partly worked out from the held states the previous poll left in the
 * snapshot, so the caller must keep passing the same one. Finger history is kept in this object
 * instead.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Raylib_cs;

namespace Holdout.Desktop.Platform;

/// <summary>
/// Reads the window's keyboard, mouse, wheel, touches and gamepad into the engine's input model. The mouse is the
/// pointer; touches are reported where the platform has them, each finger with its phase worked out from frame to
/// frame. The first gamepad found is the pad, looked for every frame, so one plugged in mid-game works at once.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Sizes the finger arrays; PollTouches ignores fingers past this number.
    /// </summary>
    private const int MaxFingers = 10;
    /// <summary>
    /// Pad slots 0 to 3 are searched.
    /// </summary>
    private const int MaxPads = 4;

    private static readonly GamepadButton[] PadMap = BuildPadMap();

    /// <summary>
    /// Poll goes through these pairs, so a key without one here is never reported.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

    /// <summary>
    /// Only the first lastCount entries of the two last arrays are valid; the rest may be left over
    /// from a frame with more fingers.
    /// </summary>
    private readonly int[] lastIds = new int[MaxFingers];
    private readonly Vector2[] lastPositions = new Vector2[MaxFingers];
    private int lastCount;
    /// <summary>
    /// Scratch space for the current frame, reused so that polling allocates no new arrays.
    /// </summary>
    private readonly int[] ids = new int[MaxFingers];
    private readonly Vector2[] positions = new Vector2[MaxFingers];

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // The three loops rely on both enums numbering these keys in an unbroken run: Key.C is 2
        // past Key.A, so it pairs with KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        });
        return map.ToArray();
    }

    private static GamepadButton[] BuildPadMap()
    {
        // Indexed by the PadButton number, so a new button needs its own line below or it keeps
        // the enum's zero value.
        var map = new GamepadButton[(int)PadButton.Count];
        map[(int)PadButton.A] = GamepadButton.RightFaceDown;
        map[(int)PadButton.B] = GamepadButton.RightFaceRight;
        map[(int)PadButton.X] = GamepadButton.RightFaceLeft;
        map[(int)PadButton.Y] = GamepadButton.RightFaceUp;
        map[(int)PadButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        map[(int)PadButton.RightShoulder] = GamepadButton.RightTrigger1;
        map[(int)PadButton.LeftTrigger] = GamepadButton.LeftTrigger2;
        map[(int)PadButton.RightTrigger] = GamepadButton.RightTrigger2;
        map[(int)PadButton.Back] = GamepadButton.MiddleLeft;
        map[(int)PadButton.Start] = GamepadButton.MiddleRight;
        map[(int)PadButton.LeftStick] = GamepadButton.LeftThumb;
        map[(int)PadButton.RightStick] = GamepadButton.RightThumb;
        map[(int)PadButton.DPadUp] = GamepadButton.LeftFaceUp;
        map[(int)PadButton.DPadDown] = GamepadButton.LeftFaceDown;
        map[(int)PadButton.DPadLeft] = GamepadButton.LeftFaceLeft;
        map[(int)PadButton.DPadRight] = GamepadButton.LeftFaceRight;
        return map;
    }

    public void Poll(InputSnapshot snapshot, float frameTime)
    {
        var focused = Raylib.IsWindowFocused();
        snapshot.HasFocus = focused;
        foreach (var (key, rl) in Map)
        {
            var held = focused && Raylib.IsKeyDown(rl);
            // Must be read before the next line overwrites it, or a key dropped by losing focus
            // would give no release.
            var was = snapshot.Held[(int)key];
            snapshot.Held[(int)key] = held;
            // Or-ing keeps a press already in the snapshot that has not been cleared yet.
            snapshot.Pressed[(int)key] |= focused && Raylib.IsKeyPressed(rl);
            // Losing focus with a key down lets it go, so the player does not keep walking.
            snapshot.Released[(int)key] |= (focused && Raylib.IsKeyReleased(rl)) || (was && !held);
        }
        // The position is taken even without focus; the button and wheel are not.
        snapshot.PointerPosition = Raylib.GetMousePosition();
        var wasHeld = snapshot.PrimaryHeld;
        snapshot.PrimaryHeld = focused && Raylib.IsMouseButtonDown(MouseButton.Left);
        snapshot.PrimaryPressed |= focused && Raylib.IsMouseButtonPressed(MouseButton.Left);
        snapshot.PrimaryReleased |= (focused && Raylib.IsMouseButtonReleased(MouseButton.Left)) || (wasHeld && !snapshot.PrimaryHeld);
        snapshot.Wheel += focused ? Raylib.GetMouseWheelMove() : 0f;
        PollTouches(snapshot);
        PollPad(snapshot, focused);
    }

    private static void PollPad(InputSnapshot snapshot, bool focused)
    {
        var pad = -1;
        // The lowest occupied slot wins, and pad stays -1 when there is none.
        for (var i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        snapshot.PadConnected = pad >= 0;
        // Guards each read below, so raylib is never asked about slot -1.
        var live = pad >= 0 && focused;
        // Runs without a pad too, because that is how buttons held at unplugging get their
        // release.
        for (var b = 0; b < PadMap.Length; b++)
        {
            var was = snapshot.PadHeld[b];
            var held = live && Raylib.IsGamepadButtonDown(pad, PadMap[b]);
            snapshot.PadHeld[b] = held;
            snapshot.PadPressed[b] |= live && Raylib.IsGamepadButtonPressed(pad, PadMap[b]);
            // Unplugging or losing focus with a button down lets it go.
            snapshot.PadReleased[b] |= (live && Raylib.IsGamepadButtonReleased(pad, PadMap[b])) || (was && !held);
        }
        // The pad reports y growing downwards; the engine's sticks point up for away from the player.
        snapshot.LeftStick = live
            ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero;
        snapshot.RightStick = live
            ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY))
            : Vector2.Zero;
    }

    private void PollTouches(InputSnapshot snapshot)
    {
        var count = Math.Min(MaxFingers, Raylib.GetTouchPointCount());
        for (var i = 0; i < count; i++)
        {
            ids[i] = Raylib.GetTouchPointId(i);
            positions[i] = Raylib.GetTouchPosition(i);
        }
        for (var i = 0; i < count; i++)
        {
            // Matched by id because a finger's index can change. With ids 3 and 5 last frame and
            // only 5 now, finger 5 is at index 0 but finds its old position at index 1; finger 3
            // is not found and ends below.
            var previous = IndexOf(lastIds, lastCount, ids[i]);
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            if (previous >= 0)
            {
                delta = positions[i] - lastPositions[previous];
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            snapshot.Touches.Add(new Touch(ids[i], positions[i], delta, phase));
        }
        // Fingers that lifted since the last frame end where they were last seen.
        for (var i = 0; i < lastCount; i++)
            if (IndexOf(ids, count, lastIds[i]) < 0)
                snapshot.Touches.Add(new Touch(lastIds[i], lastPositions[i], Vector2.Zero, TouchPhase.Ended));
        // Copied only after both loops have compared against the old frame.
        Array.Copy(ids, lastIds, count);
        Array.Copy(positions, lastPositions, count);
        lastCount = count;
    }

    /// <summary>
    /// Searches only the first count entries, since later ones may be stale; gives -1 when the id
    /// is absent.
    /// </summary>
    private static int IndexOf(int[] list, int count, int id)
    {
        for (var i = 0; i < count; i++)
            if (list[i] == id) return i;
        return -1;
    }

    public static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
