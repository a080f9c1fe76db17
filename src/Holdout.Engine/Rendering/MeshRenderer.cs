using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>Draws a shape at its object's pose and scale in a colour.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Color Color { get; set; } = Color.White;
}
