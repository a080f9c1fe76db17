using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// The game's own drag joystick. It publishes <see cref="dir"/>: growing linearly from the base's centre to length 1
/// at its rim and staying 1 beyond it (x right, y up on the screen); the handle travels up to
/// <see cref="handleLimit"/> half widths of the base.
/// </summary>
public sealed class MobileJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far the handle may travel, in half widths of the background (0..2).</summary>
    public float handleLimit = 1f;

    private Vector2 direction;

    public RectTransform background = null!;
    public RectTransform handle = null!;

    /// <summary>The base's centre on the screen, taken once before the first frame.</summary>
    private Vector2 joystickPosition;

    public Vector2 dir => direction;

    protected override void BeforeFirstFrame() => joystickPosition = background.ScreenPosition;

    public void OnPointerDown(PointerEventData pointer) => OnDrag(pointer);

    public void OnDrag(PointerEventData pointer) => DragTo(pointer.Position);

    public void OnPointerUp(PointerEventData pointer) => Release();

    /// <summary>A pointer at <paramref name="screen"/> (window pixels, y down) deflects the stick.</summary>
    public void DragTo(Vector2 screen)
    {
        var offset = screen - joystickPosition;
        // Screen y grows downwards; the published up is positive.
        var d = new Vector2(offset.X, -offset.Y);
        // The radius in the same pixels as the pointer, so a scaled canvas keeps its rim where it is drawn.
        var r = background.ScreenRect.Width * 0.5f;
        direction = d.Length() > r ? Vector2.Normalize(d) : r > 0 ? d / r : Vector2.Zero;
        var halfWidth = background.Size.X / 2;
        handle.AnchoredPosition = new Vector2(direction.X, -direction.Y) * halfWidth * handleLimit;
    }

    public void Release()
    {
        direction = Vector2.Zero;
        handle.AnchoredPosition = Vector2.Zero;
    }
}
