using System.Numerics;
using Holdout.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Holdout.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, contacts, impulses. The colliders on the same object ride on it.
/// Writing the transform teleports the body (AI that walks by position keeps working); after each fixed step the
/// transform follows the body. Settings made before the object is live are applied when it comes alive.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool freezeRotation;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>Mass in kilograms (at least 0.001).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-3f);
            if (Body != null) Registered!.ApplyMass(this);
        }
    }

    private float drag;
    private float friction = 0.2f;

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag * dt).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = value;
            CrowdOwner?.RefreshSettings(CrowdSlot);
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Friction of this body's surfaces (pairs use the larger value).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            CrowdOwner?.RefreshSettings(CrowdSlot);
        }
    }

    /// <summary>Kinematic bodies move only by <see cref="Velocity"/>, <see cref="MovePosition"/> or the transform, and push dynamic ones.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null) Registered!.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            CrowdOwner?.RefreshSettings(CrowdSlot);
            if (Body != null && CrowdOwner == null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>No rotation from contacts or impulses, so an upright character stays upright; code can still turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            CrowdOwner?.RefreshSettings(CrowdSlot);
            if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    private int crowd;

    /// <summary>
    /// A body in a crowd (a number above 0) is moved by the world's crowd pass instead of the contact solver: an
    /// upright cylinder around its first solid collider that falls, stands and slides on static colliders, steps
    /// up low ones, is pushed out of the others and is kept apart from the members of its crowd and from ordinary
    /// bodies, shared by mass; members of two different crowds pass through each other. Velocity, forces, drag,
    /// gravity and kinematic work as for any body; rays, casts and triggers see it. Meant for hordes of walkers,
    /// where a solver contact per neighbour and per floor is what costs. A member needs a solid collider: without one
    /// the crowd pass has no shape to move and the body stays where it is put. 0, the default, is no crowd.
    /// </summary>
    public int Crowd
    {
        get => crowd;
        set
        {
            value = Math.Max(0, value);
            if (crowd == value) return;
            if (Body != null && crowd == 0) velocity = Body.Velocity;
            crowd = value;
            Registered?.CrowdChanged(this);
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => CrowdOwner != null ? CrowdOwner.Velocity[CrowdSlot] : Body != null && crowd == 0 ? (Vector3)Body.Velocity : velocity;
        set
        {
            if (!PhysicsGuard.IsFinite(value))
            {
                PhysicsGuard.Refused(SceneObject, "velocity");
                return;
            }
            value = PhysicsGuard.ClampLength(value, PhysicsGuard.MaxSpeed);
            velocity = value;
            if (CrowdOwner != null)
            {
                CrowdOwner.Velocity[CrowdSlot] = value;
                return;
            }
            if (Body == null || crowd > 0) return;
            Body.Velocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && crowd == 0 ? (Vector3)Body.AngularVelocity : angularVelocity;
        set
        {
            if (!PhysicsGuard.IsFinite(value))
            {
                PhysicsGuard.Refused(SceneObject, "spin");
                return;
            }
            value = PhysicsGuard.ClampLength(value, PhysicsGuard.MaxAngularSpeed);
            angularVelocity = value;
            if (Body == null || crowd > 0) return;
            Body.AngularVelocity = value;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Where physics has the body (the transform's position once the step has written it back).</summary>
    public Vector3 Position => CrowdOwner != null ? CrowdOwner.Position[CrowdSlot] : Body != null ? (Vector3)Body.Position : Transform.Position;

    public Quaternion Rotation => CrowdOwner != null ? CrowdOwner.Rotation[CrowdSlot] : Body != null ? (Quaternion)Body.Orientation : Transform.Rotation;

    /// <summary>True while the body rests and is skipped by the simulation.</summary>
    /// <summary>True while the body rests and is skipped by the simulation; a crowd member is always moved by its crowd.</summary>
    public bool IsSleeping => Body != null && crowd == 0 && !Body.IsActive;

    public void WakeUp()
    {
        if (crowd == 0) Body?.SetActivationState(true);
    }

    /// <summary>
    /// Moves the body to a position over the next fixed step. A kinematic body arrives exactly and pushes what is in
    /// the way; a dynamic one travels there through the contacts, so walls still stop it.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsGuard.IsFinite(position))
        {
            PhysicsGuard.Refused(SceneObject, "position");
            return;
        }
        if (CrowdOwner != null)
        {
            CrowdOwner.MoveTo(CrowdSlot, PhysicsGuard.ClampPosition(position));
            return;
        }
        PendingMove = PhysicsGuard.ClampPosition(position);
        HasPendingMove = true;
    }

    /// <summary>
    /// Puts the body at a pose now, exactly as writing its transform's position and rotation does (the transform
    /// shows the pose at once, and the next step starts the body from it), but cheaper for a crowd member: the pose
    /// goes straight into the crowd's state, so the step has no transform write to find. Meant for code that walks
    /// a horde by hand every frame; for any other body it is the plain transform write. A non-finite pose is
    /// refused, as the transform's would be.
    /// </summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsGuard.IsFinite(position) || !PhysicsGuard.IsFinite(rotation))
        {
            PhysicsGuard.Refused(SceneObject, "pose");
            return;
        }
        var t = Transform;
        // The common case, a walker at the top of its scene: the pose goes to the transform and the crowd's arrays
        // as it is, with nothing read back. Only a transform the sync has nothing else to pick up from (a scale)
        // skips the sync.
        if (CrowdOwner is { } crowd && t.Parent == null && crowd.Stamp[CrowdSlot] == t.PoseVersion && PhysicsGuard.InWorld(position, rotation))
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            crowd.Stamp[CrowdSlot] = t.PoseVersion;
            crowd.Teleport(CrowdSlot, position, t.LocalRotation);
            return;
        }
        var inSync = Registered?.InSync(this) ?? false;
        t.SetPositionAndRotation(position, rotation);
        if (inSync) Registered!.Placed(this);
    }

    /// <summary>Turns the body to a rotation at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (!PhysicsGuard.IsFinite(rotation))
        {
            PhysicsGuard.Refused(SceneObject, "rotation");
            return;
        }
        if (CrowdOwner != null)
        {
            CrowdOwner.TurnTo(CrowdSlot, rotation);
            return;
        }
        PendingRotation = rotation;
        HasPendingRotation = true;
    }

    /// <summary>Pushes the body's centre. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        if (!PhysicsGuard.IsFinite(force))
        {
            PhysicsGuard.Refused(SceneObject, "force");
            return;
        }
        if (CrowdOwner != null && mode is ForceMode.Force or ForceMode.Acceleration)
        {
            CrowdOwner.AddAcceleration(CrowdSlot, mode == ForceMode.Force ? force / mass : force, MaxAcceleration);
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration = PhysicsGuard.ClampLength(PendingAcceleration + force / mass, MaxAcceleration); break;
            case ForceMode.Acceleration: PendingAcceleration = PhysicsGuard.ClampLength(PendingAcceleration + force, MaxAcceleration); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    // A step's worth of it is already beyond the speed limit.
    private const float MaxAcceleration = PhysicsGuard.MaxSpeed * 100f;

    /// <summary>
    /// An explosion's push: away from <paramref name="centre"/> lowered by <paramref name="upwardsModifier"/> (which adds
    /// lift), with strength falling linearly from <paramref name="force"/> at the centre to nothing at
    /// <paramref name="radius"/>. Bodies at or beyond the radius are not pushed. The distance is measured to the body's
    /// pivot.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        var strength = ExplosionStrength(force, centre, radius, Position, upwardsModifier, out var direction);
        if (strength != 0) AddForce(direction * strength, mode);
    }

    /// <summary>The explosion's strength at <paramref name="bodyPosition"/> and the direction it pushes there.</summary>
    public static float ExplosionStrength(float force, Vector3 centre, float radius, Vector3 bodyPosition, float upwardsModifier, out Vector3 direction)
    {
        direction = Vector3.Zero;
        // A blast with a non-finite value pushes nothing rather than everything to nowhere.
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !PhysicsGuard.IsFinite(centre)) return 0;
        var distance = Vector3.Distance(bodyPosition, centre);
        if (radius <= 0 || !(distance < radius)) return 0;
        var from = centre - new Vector3(0, upwardsModifier, 0);
        var away = bodyPosition - from;
        // A body exactly at the apparent centre goes straight up, not nowhere.
        direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        return force * (1 - distance / radius);
    }

    // ----- physics bookkeeping -----

    internal JBody? Body;
    internal PhysicsWorld? Registered;
    internal int Slot = -1;
    internal int PoseStamp;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingMove;
    internal bool HasPendingMove;
    internal Quaternion PendingRotation;
    internal bool HasPendingRotation;
    private Vector3 stepStartPosition;

    /// <summary>Where the body was when the last step began, for the triggers' sweep.</summary>
    internal Vector3 StepStartPosition
    {
        get => CrowdOwner != null ? CrowdOwner.StepStart[CrowdSlot] : stepStartPosition;
        set => stepStartPosition = value;
    }

    /// <summary>The crowd whose arrays hold this body's state while it is a live member, and its slot there.</summary>
    internal CrowdSimulation? CrowdOwner;
    internal int CrowdSlot = -1;
    internal Vector3 VelocityBeforeMove;

    internal bool FootprintStale = true;

    /// <summary>The collider the footprint was taken from, and whether it is the body's only solid one.</summary>
    internal Collider? FootprintCollider;
    internal bool FootprintIsOnlySolid;
    private CrowdFootprint footprint;
    private bool hasFootprint;

    /// <summary>The crowd footprint of the first solid collider, rebuilt when a collider or the scale changed.</summary>
    internal bool TryGetFootprint(out CrowdFootprint result)
    {
        if (FootprintStale)
        {
            FootprintStale = false;
            hasFootprint = false;
            FootprintIsOnlySolid = true;
            for (var i = 0; i < Colliders.Count; i++)
            {
                var c = Colliders[i];
                if (c.IsTrigger) continue;
                if (hasFootprint)
                {
                    FootprintIsOnlySolid = false;
                    break;
                }
                footprint = c.Footprint(c.Transform.LossyScale);
                FootprintCollider = c;
                hasFootprint = true;
            }
        }
        result = footprint;
        return hasFootprint;
    }

    /// <summary>Velocity kept across a deactivation, as a pooled object expects.</summary>
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>The velocity a member had when it left its crowd's arrays, kept for when it joins again.</summary>
    internal void KeepVelocity(Vector3 v) => velocity = v;

    internal void StoreVelocities()
    {
        if (Body == null || crowd > 0) return;
        velocity = Body.Velocity;
        angularVelocity = Body.AngularVelocity;
    }

    protected override void OnActivate() => Physics.AddRigidBody(this);
    protected override void OnDeactivate() => Registered?.RemoveRigidBody(this);
    protected override void OnDestroyed() => SceneObject.Scene?.Physics.ReleaseRigidBody(this);

    internal static JVector J(Vector3 v) => v;
}
