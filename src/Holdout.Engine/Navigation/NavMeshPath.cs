using System.Numerics;

namespace Holdout.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The corners lead from the start to the goal.</summary>
    Complete,
    /// <summary>No way was found; there are no corners.</summary>
    Invalid,
}

/// <summary>The result of a path query: corner points from the start on the mesh to the goal on the mesh.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    public IReadOnlyList<Vector3> Corners => CornerList;
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Copies the corners into a caller's list (cleared first); returns their count.</summary>
    public int GetCorners(List<Vector3> results)
    {
        results.Clear();
        results.AddRange(CornerList);
        return results.Count;
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.Invalid;
    }
}
