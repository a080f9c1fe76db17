using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's pose and scale: the mesh of a <see cref="MeshFilter"/> on the same object, else the
/// built-in <see cref="Shape"/>. The drawn colour is the material's colour times this renderer's own
/// <see cref="Color"/>, so flashing or fading one renderer never touches a material others share. Drawn
/// transparent when that colour's alpha is below 1.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshFilter? filter;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The surface. A fresh white lit material per renderer unless one is assigned.</summary>
    public Material Material { get; set; } = new();

    /// <summary>This renderer's tint, multiplied with the material's colour. White leaves the material as it is.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>False: the renderer is skipped (the object still exists).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>False: the sun's shadow map leaves it out (floors, decals, glows).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>The colour that is drawn: material colour times tint.</summary>
    public Color FinalColor => Material.Color * Color;

    public bool IsTransparent => FinalColor.A < 0.999f;

    /// <summary>
    /// The mesh drawn this frame: the filter's (none while the filter has no mesh yet), else the built-in shape.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            // Looked up until found, so a filter added after the renderer still counts.
            if (filter == null || filter.SceneObject != SceneObject) filter = SceneObject?.GetComponent<MeshFilter>();
            return filter != null ? filter.Mesh : PrimitiveMeshes.Get(Shape);
        }
    }

    /// <summary>The pose smoothing of this object or the nearest one above it, if any.</summary>
    public SmoothedPose? Smoothing { get; private set; }

    /// <summary>The world matrix to draw with: the object's own, moved along with its smoothing, if any.</summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            var world = Transform.LocalToWorldMatrix;
            return Smoothing is { IsActiveAndEnabled: true } s ? world * s.RenderDelta : world;
        }
    }

    protected override void OnActivate()
    {
        Smoothing = SceneObject.GetComponentInParent<SmoothedPose>();
        Scene.Renderables.MeshRenderers.Add(this);
    }

    protected override void OnDeactivate() => Scene.Renderables.MeshRenderers.Remove(this);
}
