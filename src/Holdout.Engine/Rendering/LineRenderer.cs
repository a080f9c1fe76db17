using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// A straight band between two points, its colour and width running from the start to the end; drawn flat-lit and
/// facing the camera. Points are world positions unless <see cref="UseWorldSpace"/> is cleared, then they are in
/// the object's local space.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3 start, end = Vector3.UnitZ;

    /// <summary>Always 2: the line has a start and an end.</summary>
    public int PositionCount => 2;

    public bool UseWorldSpace { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0: start = position; break;
            case 1: end = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1.");
        }
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => start,
        1 => end,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1."),
    };

    /// <summary>The points in world space, whichever space they were given in.</summary>
    public Vector3 WorldStart => UseWorldSpace ? start : Transform.TransformPoint(start);
    public Vector3 WorldEnd => UseWorldSpace ? end : Transform.TransformPoint(end);

    protected override void OnActivate() => Scene.Renderables.Lines.Add(this);
    protected override void OnDeactivate() => Scene.Renderables.Lines.Remove(this);
}
