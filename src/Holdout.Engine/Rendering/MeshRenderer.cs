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
    private bool filterSearched;

    /// <summary>A filter joined this renderer's object: the next mesh lookup finds it.</summary>
    internal void FilterAttached()
    {
        filterSearched = false;
        Changed();
    }

    public PrimitiveShape Shape { get => shape; set { shape = value; Changed(); } }

    /// <summary>The surface. A fresh white lit material per renderer unless one is assigned.</summary>
    public Material Material { get => material; set { material = value; Changed(); } }

    /// <summary>This renderer's tint, multiplied with the material's colour. White leaves the material as it is.</summary>
    public Color Color { get => color; set { color = value; Changed(); } }

    /// <summary>False: the renderer is skipped (the object still exists).</summary>
    public bool Visible { get => visible; set { visible = value; Changed(); } }

    /// <summary>False: the sun's shadow map leaves it out (floors, decals, glows).</summary>
    public bool CastsShadows { get => castsShadows; set { castsShadows = value; Changed(); } }

    /// <summary>
    /// Level geometry that never moves, changes or hides (floors, walls, scenery): the window may merge it with the
    /// rest of its look into a few meshes. A static renderer that does change after all is drawn on its own from then on.
    /// </summary>
    public bool IsStatic { get; set; }

    private PrimitiveShape shape = PrimitiveShape.Box;
    private Material material = new();
    private Color color = Color.White;
    private bool visible = true, castsShadows = true;

    // A figure keeps what its parts draw on record until one of them says it changed.
    private void Changed() => SceneObject?.Transform.DrawingChanged();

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
            // Looked up again only when a filter is attached after the renderer (it says so): the renderer asks for
            // the mesh of every part of every figure each frame.
            if (filter == null ? !filterSearched : filter.SceneObject != SceneObject)
            {
                filter = SceneObject?.GetComponent<MeshFilter>();
                filterSearched = SceneObject != null;
            }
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
        Changed();
    }

    protected override void OnDeactivate()
    {
        Scene.Renderables.MeshRenderers.Remove(this);
        Changed();
    }
}
