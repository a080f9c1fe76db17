using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            // A figure keeps the meshes its parts draw on record.
            SceneObject?.Transform.DrawingChanged();
        }
    }

    private Mesh? mesh;

    internal override void OnAttached()
    {
        foreach (var c in SceneObject.Components)
            if (c is MeshRenderer r) r.FilterAttached();
    }
}
