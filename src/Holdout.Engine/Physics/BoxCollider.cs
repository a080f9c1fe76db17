using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Holdout.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Vector3.Max(AbsScale(size * scale), new Vector3(1e-3f));
        return Place(new BoxColliderShape(this, s), Center * scale);
    }

    // The circle inside the box's footprint: boxes in a crowd may touch at their corners.
    internal override CrowdFootprint Footprint(Vector3 scale)
    {
        var s = AbsScale(size * scale);
        return new CrowdFootprint(Center * scale, MathF.Min(s.X, s.Z) / 2, s.Y / 2);
    }
}
