using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Holdout.Engine.Physics;

/// <summary>
/// Settles most sphere-against-collider overlap tests with closed-form distances, so a search through a horde does
/// not run the general convex test on every enemy. Only a clear answer counts: within <see cref="Band"/> of touching,
/// or for a shape it does not know, it answers 0 and the caller runs the general test, whose verdict thereby stays
/// the one that decides every close call.
/// </summary>
internal static class SphereOverlapVerdict
{
    /// <summary>How close to touching a pair must be before the general test decides.</summary>
    internal const float Band = 1e-3f;

    /// <summary>+1: they overlap; -1: they do not; 0: too close to call here.</summary>
    public static int Judge(RigidBodyShape shape, Vector3 position, Quaternion orientation, Vector3 centre, float radius)
    {
        var offset = Vector3.Zero;
        Shape inner = shape;
        if (shape is TransformedShape moved)
        {
            if (!moved.Transformation.Equals(JMatrix.Identity)) return 0;
            offset = moved.Translation;
            inner = moved.OriginalShape;
        }
        var at = position + Vector3.Transform(offset, orientation);
        switch (inner)
        {
            case SphereShape s:
                return Compare(Vector3.Distance(centre, at), s.Radius + radius);
            case CapsuleShape c:
            {
                var axis = Vector3.Transform(new Vector3(0, c.Length * 0.5f, 0), orientation);
                return Compare(DistanceToSegment(centre, at - axis, at + axis), c.Radius + radius);
            }
            case BoxShape b:
            {
                var local = Vector3.Transform(centre - at, Quaternion.Conjugate(orientation));
                var half = (Vector3)b.Size * 0.5f;
                return Compare(Vector3.Distance(local, Vector3.Clamp(local, -half, half)), radius);
            }
            default:
                return 0;
        }
    }

    private static int Compare(float distance, float reach) =>
        distance < reach - Band ? 1 : distance > reach + Band ? -1 : 0;

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
