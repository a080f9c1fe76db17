using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>World point of contact. For a sphere cast that overlapped at its start this is the cast's origin.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal facing the caster; zero when the cast started overlapping the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the cast until contact (0 for starting overlaps).</summary>
    public float Distance { get; }

    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    public override string ToString() => $"hit {Collider} at {Point} n={Normal} d={Distance}";
}
