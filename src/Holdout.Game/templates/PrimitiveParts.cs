using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>The visible pieces the templates build their models from: a primitive shape under a parent, placed and sized.</summary>
internal static class PrimitiveParts
{
    /// <summary>A part in a plain colour, on a material of its own.</summary>
    public static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Color color) =>
        Attach(parent, name, localPosition, localScale, new MeshRenderer { Shape = shape, Color = color });

    /// <summary>A part on a given (possibly shared) material, tinted by its renderer; no tint leaves the material as it is.</summary>
    public static SceneObject Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 localScale, Material material,
        Color? tint = null) =>
        Attach(parent, name, localPosition, localScale, new MeshRenderer { Shape = shape, Material = material, Color = tint ?? Color.White });

    /// <summary>An empty object under a parent: a joint that turns the parts below it.</summary>
    public static SceneObject Pivot(SceneObject parent, string name, Vector3 localPosition)
    {
        var pivot = new SceneObject(name);
        pivot.Transform.SetParent(parent.Transform, false);
        pivot.Transform.LocalPosition = localPosition;
        return pivot;
    }

    private static SceneObject Attach(SceneObject parent, string name, Vector3 localPosition, Vector3 localScale, MeshRenderer renderer)
    {
        var part = Pivot(parent, name, localPosition);
        part.Transform.LocalScale = localScale;
        part.AddComponent(renderer);
        return part;
    }
}
