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

    private static SceneObject Attach(SceneObject parent, string name, Vector3 localPosition, Vector3 localScale, MeshRenderer renderer)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        part.AddComponent(renderer);
        return part;
    }
}
