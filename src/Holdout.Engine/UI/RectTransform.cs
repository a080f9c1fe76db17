using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// Where a widget sits on its canvas, in canvas reference pixels with the origin at the top left and y growing
/// downwards. Anchors are fractions of the parent rectangle (0,0 top left, 1,1 bottom right); the pivot is the point
/// of the widget's own rectangle that sits at the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span; with both anchors at one point it is the widget's size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors at one point of the parent with the pivot there too, at an offset and of a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent rectangle.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>This widget's rectangle given its parent's, both in reference pixels: (x, y) top left, (z, w) size.</summary>
    public Vector4 RectIn(Vector4 parent)
    {
        var min = new Vector2(parent.X + parent.Z * AnchorMin.X, parent.Y + parent.W * AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Z * AnchorMax.X, parent.Y + parent.W * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var anchorPoint = min + (max - min) * Pivot;
        var topLeft = anchorPoint + AnchoredPosition - size * Pivot;
        return new Vector4(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
