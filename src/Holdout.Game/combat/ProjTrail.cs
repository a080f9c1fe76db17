using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>The look of a ray's trail.</summary>
public sealed class ProjTrail
{
    public static readonly Color DefaultColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Colour of the trail.</summary>
    public Color trailColor = DefaultColor;
}
