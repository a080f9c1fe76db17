using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Navigation;

/// <summary>
/// Asks the scene's navigation mesh for paths from its object's position. It never moves the object: the game walks
/// its characters itself. A disabled agent answers no query (no corners), so switch it on for the query.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private NavMeshSurface? surface;

    /// <summary>The body radius the mesh should be baked for (informational; the surface's radius carves).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The mesh this agent walks on, or none when the scene has no surface.</summary>
    public NavMesh? NavMesh
    {
        get
        {
            if (surface == null || surface.SceneObject.Scene != SceneObject.Scene || surface.IsDestroyed)
                surface = SceneObject.Scene?.NavMeshSurface;
            return surface?.NavMesh;
        }
    }

    /// <summary>A path from this object's position to <paramref name="target"/>; false and no corners when there is none.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        path.Clear();
        if (!CalculatePath(target, path.CornerList)) return false;
        path.Status = NavMeshPathStatus.Complete;
        return true;
    }

    /// <summary>The same into a caller's list of corners.</summary>
    public bool CalculatePath(Vector3 target, List<Vector3> corners)
    {
        corners.Clear();
        if (!Enabled || !SceneObject.ActiveInHierarchy) return false;
        var mesh = NavMesh;
        return mesh != null && mesh.CalculatePath(Transform.Position, target, corners);
    }
}
