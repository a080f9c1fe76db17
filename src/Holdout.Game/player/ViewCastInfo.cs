using System.Numerics;

namespace Holdout.Game;

/// <summary>One ray of the view fan: whether it met an obstacle, where it ended, how far, and its heading in degrees.</summary>
public readonly struct ViewCastInfo
{
    public readonly bool hit;
    public readonly Vector3 point;
    public readonly float dst;
    public readonly float angle;

    public ViewCastInfo(bool hit, Vector3 point, float dst, float angle)
    {
        this.hit = hit;
        this.point = point;
        this.dst = dst;
        this.angle = angle;
    }
}
