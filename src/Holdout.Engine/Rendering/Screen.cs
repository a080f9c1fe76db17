using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// The size of the window in pixels, as the host reports it. The canvas and the camera read it. Kept per world,
/// so each test's fresh world starts at the headless default of 1920x1080 whatever an earlier one set.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;

    private sealed class Size2 { public int Width = DefaultWidth, Height = DefaultHeight; }

    private static readonly ConditionalWeakTable<World, Size2> Sizes = new();
    private static readonly Size2 NoWorld = new();

    private static Size2 Current => World.Current is { } w ? Sizes.GetValue(w, _ => new Size2()) : NoWorld;

    public static int Width => Current.Width;
    public static int Height => Current.Height;
    public static Vector2 Size { get { var s = Current; return new Vector2(s.Width, s.Height); } }

    /// <summary>Width over height.</summary>
    public static float Aspect { get { var s = Current; return (float)s.Width / s.Height; } }

    /// <summary>Called by the host when the window opens or changes size. Sizes below one pixel count as one.</summary>
    public static void SetSize(int width, int height)
    {
        var s = Current;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }
}
