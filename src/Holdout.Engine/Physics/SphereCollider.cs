using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Holdout.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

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

    /// <summary>The radius under a scale (of positive axes): the largest axis scales it.</summary>
    internal float ScaledRadius(Vector3 absScale) => radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var r = MathF.Max(ScaledRadius(AbsScale(scale)), 1e-3f);
        return Place(new SphereColliderShape(this, r), Center * scale);
    }

    internal override CrowdFootprint Footprint(Vector3 scale)
    {
        var r = ScaledRadius(AbsScale(scale));
        return new CrowdFootprint(Center * scale, r, r);
    }
}
