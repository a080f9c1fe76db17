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

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = AbsScale(scale);
        var r = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        return Place(new SphereColliderShape(this, r), Center * scale);
    }
}
