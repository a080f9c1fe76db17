using System.Numerics;

namespace Holdout.Engine.Rendering;

/// <summary>
/// The size of a world's window in pixels, as the host reports it. The canvas and the camera read it. Each world owns
/// its own, so a fresh world starts at the headless default of 1920x1080 whatever another one set.
/// </summary>
public sealed class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public Vector2 Size => new(Width, Height);

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Called by the host when the window opens or changes size. Sizes below one pixel count as one.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
