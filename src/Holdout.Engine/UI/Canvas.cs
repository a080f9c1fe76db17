using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// The root of a screen-space widget tree. Widgets are laid out at the reference resolution and the whole canvas is
/// scaled uniformly to fit the window, so a layout made for 1920x1080 reads the same at 1280x720.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Canvases draw in increasing order; a higher one is on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Reference pixels to window pixels for a window of that size.</summary>
    public float ScaleFor(Vector2 windowSize) =>
        MathF.Min(windowSize.X / ReferenceResolution.X, windowSize.Y / ReferenceResolution.Y);
}
