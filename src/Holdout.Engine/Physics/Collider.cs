using System.Numerics;
using Holdout.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Holdout.Engine.Physics;

/// <summary>
/// A shape on a scene object that physics sees. It rides on the object's <see cref="RigidBody"/> when there is
/// one, and is static otherwise (walls, props, the floor). Triggers report contacts and never push.
/// Sizes are in the object's local units: the transform's scale applies.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>Triggers report contacts to both objects and never push.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape's centre from the object's pivot, in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Host;

    /// <summary>World-space box around the shape, as physics last placed it.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (Shape == null) return (Transform.Position, Transform.Position);
            if (Shape.RigidBody == null)
            {
                // A crowd member's shape is placed by its host's pose, outside the engine's broad phase.
                if (Host?.Body == null) return (Transform.Position, Transform.Position);
                Shape.CalculateBoundingBox(Host.Body.Orientation, Host.Body.Position, out var placed);
                return (placed.Min, placed.Max);
            }
            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    // ----- physics bookkeeping -----

    /// <summary>The Jitter shape, alive while the collider is registered.</summary>
    internal RigidBodyShape? Shape;

    /// <summary>The rigid body hosting the shape, or none while it sits on its own static body.</summary>
    internal RigidBody? Host;

    /// <summary>Own static body, kept for the collider's life so reactivation allocates nothing.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;

    internal PhysicsWorld? Registered;

    /// <summary>Fresh for each activation, so trigger pairs of an earlier life never match a new one.</summary>
    internal int Serial;

    internal int StaticSlot = -1;
    internal int TriggerSlot = -1;
    internal int PoseStamp;
    internal Vector3 BuiltScale;

    /// <summary>Builds the shape for the given world scale, with the centre offset applied.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>
    /// The upright cylinder a crowd member keeps clear of others: its centre offset from the pivot, its horizontal
    /// radius and half height, all under the given world scale.
    /// </summary>
    internal abstract CrowdFootprint Footprint(Vector3 scale);

    /// <summary>Rebuilds the live shape after a size, centre or trigger change.</summary>
    protected void ShapeChanged()
    {
        if (Host != null) Host.FootprintStale = true;
        Registered?.RebuildCollider(this);
    }

    protected override void OnActivate() => Physics.AddCollider(this);
    protected override void OnDeactivate() => Registered?.RemoveCollider(this);
    protected override void OnDestroyed() => SceneObject.Scene?.Physics.ReleaseCollider(this);

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    /// <summary>Wraps a centred shape so it sits at <see cref="Center"/>, when the centre is not the pivot.</summary>
    internal RigidBodyShape Place(RigidBodyShape centred, Vector3 scaledCenter) =>
        scaledCenter == Vector3.Zero ? centred : new OffsetColliderShape(this, centred, scaledCenter);
}
