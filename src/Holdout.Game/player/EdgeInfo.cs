using System.Numerics;

namespace Holdout.Game;

/// <summary>The last points found on the near and the far side of an obstacle's edge.</summary>
public readonly struct EdgeInfo
{
    public readonly Vector3 pointA;
    public readonly Vector3 pointB;

    public EdgeInfo(Vector3 pointA, Vector3 pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
    }
}
