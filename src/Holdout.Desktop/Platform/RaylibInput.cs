using System.Numerics;
using Holdout.Engine.Input;
using Raylib_cs;

namespace Holdout.Desktop.Platform;

/// <summary>Reads the window's keyboard, mouse and wheel into the engine's input model.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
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

    public void Poll(InputSnapshot snapshot, float frameTime)
    {
        snapshot.HasFocus = Raylib.IsWindowFocused();
        foreach (var (key, rl) in Map)
        {
            snapshot.Held[(int)key] = Raylib.IsKeyDown(rl);
            snapshot.Pressed[(int)key] = Raylib.IsKeyPressed(rl);
            snapshot.Released[(int)key] = Raylib.IsKeyReleased(rl);
        }
        snapshot.PointerPosition = Raylib.GetMousePosition();
        snapshot.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        snapshot.PrimaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        snapshot.PrimaryReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        snapshot.Wheel = Raylib.GetMouseWheelMove();
    }

    public static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
