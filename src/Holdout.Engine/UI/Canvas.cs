using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// The root of a screen-space widget tree. Widgets are laid out in canvas reference pixels and the whole canvas is
/// scaled uniformly to fit the window, so a layout made for 1920x1080 reads the same at 1280x720; a window of
/// another shape gives the canvas more room along one side, which anchors to the edges absorb. Canvas units run
/// from the top left, y downwards. Canvases with a higher <see cref="SortOrder"/> draw over lower ones and get the
/// pointer first.
/// </summary>
public sealed class Canvas : Component
{
    private static int sequenceCounter;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public int SortOrder { get; set; }

    /// <summary>Breaks ties between equal sort orders: the later canvas is on top.</summary>
    internal int Sequence { get; } = Interlocked.Increment(ref sequenceCounter);

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Screen.Size);

    /// <summary>The canvas's size in canvas units: the window's size over the scale.</summary>
    public Vector2 Size => Screen.Size / ScaleFactor;

    /// <summary>Reference pixels to window pixels for a window of that size.</summary>
    public float ScaleFor(Vector2 windowSize) =>
        MathF.Max(1e-4f, MathF.Min(windowSize.X / MathF.Max(1f, ReferenceResolution.X), windowSize.Y / MathF.Max(1f, ReferenceResolution.Y)));

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    protected override void OnActivate() => Scene.Renderables.Canvases.Add(this);
    protected override void OnDeactivate() => Scene.Renderables.Canvases.Remove(this);

    // A pause panel is clicked through a canvas, so canvases keep routing pointers while the game is paused; the
    // panel's backdrop takes the clicks that would reach the game's own buttons.
    public Canvas() => RunsWhilePaused = true;

    // The first canvas to update in a frame routes the pointers and the navigation keys for the whole scene.
    protected override void Update() => Scene.Events.Process(World.Input, Time.FrameCount, Time.FrameDeltaTime);
}
