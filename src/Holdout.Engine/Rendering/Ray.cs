using System.Numerics;

namespace Holdout.Engine.Rendering;

/// <summary>A half line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 0 ? direction / len : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets the plane through <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>.
    /// False when the ray runs parallel to it or points away from it; <paramref name="distance"/> is then 0.
    /// </summary>
    public bool IntersectPlane(Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        var denom = Vector3.Dot(planeNormal, Direction);
        distance = 0;
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(planePoint - Origin, planeNormal) / denom;
        if (t < 0) return false;
        distance = t;
        return true;
    }

    public override string ToString() => $"ray from {Origin} along {Direction}";
}
