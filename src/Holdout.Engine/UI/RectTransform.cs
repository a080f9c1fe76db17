using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// A user-interface rectangle, laid out inside its parent's rectangle (or the canvas). The anchors pick points in
/// the parent as fractions of its size ((0, 0) top left, (1, 1) bottom right); with both anchors equal the rectangle
/// has the size <see cref="SizeDelta"/>, with them apart it stretches and <see cref="SizeDelta"/> is added to the
/// stretch. <see cref="AnchoredPosition"/> moves the pivot from its anchor point. The object's transform
/// <c>LocalScale</c> (x, y) scales the rectangle and its children about the pivot; its position and rotation are
/// not used. All values are canvas units, y downwards.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Both anchors at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Anchors at one point of the parent with the pivot there too, at an offset and of a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>This rectangle given its parent's, both unscaled: (x, y) top left, (z, w) size.</summary>
    public Vector4 RectIn(Vector4 parent)
    {
        var min = new Vector2(parent.X + parent.Z * AnchorMin.X, parent.Y + parent.W * AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Z * AnchorMax.X, parent.Y + parent.W * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var topLeft = min + (max - min) * Pivot + AnchoredPosition - size * Pivot;
        return new Vector4(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The canvas this rectangle is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 Size
    {
        get
        {
            Layout(out _, out _, out var size);
            return size;
        }
    }

    /// <summary>The rectangle in its own units, relative to its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in canvas units, scales included.</summary>
    public Rect CanvasRect
    {
        get
        {
            Layout(out var pivot, out var scale, out var size);
            var min = pivot - Pivot * size * scale;
            return Rect.FromCorners(min, min + size * scale);
        }
    }

    /// <summary>The rectangle in window pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var k = CanvasScale;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>The pivot in window pixels. Setting it moves <see cref="AnchoredPosition"/> so the pivot lands there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Layout(out var pivot, out _, out _);
            return pivot * CanvasScale;
        }
        set
        {
            ParentLayout(out var parentPivot, out var parentScale, out var parentRect);
            var canvasPoint = value / CanvasScale;
            var inParent = (canvasPoint - parentPivot) / SafeScale(parentScale);
            AnchoredPosition = inParent - AnchorReference(parentRect);
        }
    }

    /// <summary>A window pixel in this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        Layout(out var pivot, out var scale, out _);
        return (screen / CanvasScale - pivot) / SafeScale(scale);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Pivot position and accumulated scale in canvas units, and the rectangle's own size.</summary>
    public void Layout(out Vector2 canvasPivot, out Vector2 canvasScale, out Vector2 size)
    {
        ParentLayout(out var parentPivot, out var parentScale, out var parentRect);
        var aMin = parentRect.Min + AnchorMin * parentRect.Size;
        var aMax = parentRect.Min + AnchorMax * parentRect.Size;
        size = aMax - aMin + SizeDelta;
        var pivotInParent = AnchorReference(parentRect) + AnchoredPosition;
        var s = Transform.LocalScale;
        canvasScale = parentScale * new Vector2(s.X, s.Y);
        canvasPivot = parentPivot + parentScale * pivotInParent;
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var aMin = parentRect.Min + AnchorMin * parentRect.Size;
        var aMax = parentRect.Min + AnchorMax * parentRect.Size;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>The parent rectangle in the parent's own units, and where the parent's origin sits on the canvas.</summary>
    private void ParentLayout(out Vector2 parentPivot, out Vector2 parentScale, out Rect parentRect)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is { } canvas)
            {
                // The canvas itself: the whole canvas, origin at its top left, unscaled.
                parentPivot = Vector2.Zero;
                parentScale = Vector2.One;
                var size = canvas.Size;
                parentRect = new Rect(0, 0, size.X, size.Y);
                return;
            }
            if (o.GetComponent<RectTransform>() is { } parent)
            {
                parent.Layout(out parentPivot, out parentScale, out var size);
                parentRect = new Rect(-parent.Pivot.X * size.X, -parent.Pivot.Y * size.Y, size.X, size.Y);
                return;
            }
        }
        // Not under a canvas: lay out against the reference canvas so values still make sense.
        parentPivot = Vector2.Zero;
        parentScale = Vector2.One;
        parentRect = new Rect(0, 0, 1920, 1080);
    }

    private float CanvasScale => Canvas?.ScaleFactor ?? 1f;

    private static Vector2 SafeScale(Vector2 s) =>
        new(MathF.Abs(s.X) < 1e-6f ? 1e-6f : s.X, MathF.Abs(s.Y) < 1e-6f ? 1e-6f : s.Y);
}
