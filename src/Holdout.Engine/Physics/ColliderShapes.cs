using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Holdout.Engine.Physics;

/// <summary>A Jitter shape that knows which collider it stands for, so query hits map back without a look-up table.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxColliderShape(Collider owner, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OffsetColliderShape(Collider owner, RigidBodyShape inner, Vector3 offset)
    : TransformedShape(inner, offset), IColliderShape
{
    public Collider Owner { get; } = owner;
}
