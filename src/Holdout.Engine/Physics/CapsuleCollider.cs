using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Holdout.Engine.Physics;

/// <summary>
/// An upright capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full height, caps included;
/// the horizontal scale scales the radius, the vertical scale the height.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius under a scale (of positive axes): the larger horizontal axis scales it.</summary>
    internal float ScaledRadius(Vector3 absScale) => radius * MathF.Max(absScale.X, absScale.Z);

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = AbsScale(scale);
        var r = MathF.Max(ScaledRadius(s), 1e-3f);
        var straight = height * s.Y - 2 * r;
        RigidBodyShape shape = straight > 1e-4f
            ? new CapsuleColliderShape(this, r, straight)
            : new SphereColliderShape(this, r);
        return Place(shape, Center * scale);
    }

    internal override CrowdFootprint Footprint(Vector3 scale)
    {
        var s = AbsScale(scale);
        var r = ScaledRadius(s);
        return new CrowdFootprint(Center * scale, r, MathF.Max(height * s.Y / 2, r));
    }
}
