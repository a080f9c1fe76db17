/*
 * Moves colliders and rigid bodies into and out of the Jitter world and keeps the lists that the
 * step and the queries walk. An attached collider is either hosted by a body (Host set, listed in
 * the body's Colliders) or stands in statics on a static Jitter body of its own. Either may arrive
 * first: a collider pulls in its enabled body, and a body adopts colliders already registered.
 * Remove methods keep the Jitter bodies and shapes for reuse, while Release methods also destroy
 * them. Each slot field mirrors an index in its list, so the two must change together.
 */
using System.Diagnostics;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Holdout.Engine.Physics;

/// <summary>Colliders and bodies joining and leaving the world, and their settings reaching Jitter.</summary>
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.Registered == this) return;
        // Set before the body is looked up: AddRigidBody adopts only colliders already registered
        // here, so a later assignment would leave this one unattached.
        c.Registered = this;
        // Queries sort their candidates by this number. RebuildCollider leaves it alone, so a
        // rescaled collider keeps its place among equal hits.
        c.Serial = ++nextSerial;
        var rb = c.SceneObject.GetComponent<RigidBody>();
        if (rb != null && rb.Registered == this) AttachToBody(c, rb);
        else if (rb != null && rb.Enabled && !rb.IsDestroyed) AddRigidBody(rb); // about to come alive: join it now
        else AttachStatic(c);
        if (c.IsTrigger) AddTrigger(c);
    }

    /// <summary>
    /// The shape and StaticBody stay on the collider, so adding it again at the same scale builds
    /// nothing new.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        if (c.Registered != this) return;
        if (disposed)
        {
            // The Jitter world is gone with the scene; only our bookkeeping is left to drop.
            c.Registered = null;
            c.Host = null;
            return;
        }
        DetachShape(c);
        RemoveTrigger(c);
        c.Registered = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.Registered != this || disposed)
        {
            // Dropping the shape is enough here, as ShapeFor builds a new one at the next attach.
            c.Shape = null;
            return;
        }
        // Must come before the shape is cleared, because DetachShape returns early on a null shape
        // and would leave the old one attached.
        DetachShape(c);
        RemoveTrigger(c);
        c.Shape = null;
        var rb = c.SceneObject.GetComponent<RigidBody>();
        if (rb != null && rb.Registered == this) AttachToBody(c, rb);
        else AttachStatic(c);
        if (c.IsTrigger) AddTrigger(c);
    }

    internal void ReleaseCollider(Collider c)
    {
        RemoveCollider(c);
        if (c.StaticBody != null && jitter != null && !disposed) jitter.Remove(c.StaticBody);
        c.StaticBody = null;
        c.Shape = null;
    }

    /// <summary>
    /// Returns the cached shape unless the world scale differs from the one it was built at: going
    /// from scale 1 to 2 builds again, while moving or turning does not.
    /// </summary>
    private RigidBodyShape ShapeFor(Collider c)
    {
        var scale = c.Transform.LossyScale;
        if (c.Shape == null || c.BuiltScale != scale)
        {
            c.Shape = c.BuildShape(scale);
            c.BuiltScale = scale;
        }
        return c.Shape;
    }

    private void AttachStatic(Collider c)
    {
        var shape = ShapeFor(c);
        if (c.StaticBody == null)
        {
            c.StaticBody = Jitter.CreateRigidBody();
            c.StaticBody.MotionType = MotionType.Static;
            c.StaticBody.Tag = c;
            SolverWarmup.ReserveStatic(c.StaticBody);
        }
        var body = c.StaticBody;
        var t = c.Transform;
        body.Position = PhysicsGuard.StartPosition(t.Position);
        body.Orientation = PhysicsGuard.StartRotation(t.Rotation);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Host = null;
        // Records the pose just copied, so the next SyncTransforms skips this collider unless its
        // transform is written again.
        c.PoseStamp = Stamp(t);
        c.StaticSlot = statics.Count;
        statics.Add(c);
        StaticsChanged();
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        var shape = ShapeFor(c);
        // A crowd member's solid shapes are found through the crowd's grid, not the broad-phase tree.
        if (InCrowdGrid(c, rb)) crowds.MarkStale();
        else rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Host = rb;
        rb.Colliders.Add(c);
        FootprintChanged(rb);
        // The shape was added with Preserve, which leaves mass and inertia as they were, so they
        // are set again now that the shapes have changed.
        ApplyMass(rb);
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape == null) return;
        if (c.Host != null)
        {
            var rb = c.Host;
            // A hosted shape without a Jitter body is one AttachToBody left to the crowd's grid,
            // so the grid is marked stale instead.
            if (c.Shape.RigidBody != null) rb.Body!.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            else crowds.MarkStale();
            rb.Colliders.Remove(c);
            FootprintChanged(rb);
            c.Host = null;
            if (rb.Registered == this) ApplyMass(rb);
        }
        else if (c.StaticSlot >= 0)
        {
            c.StaticBody!.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            SwapRemove(statics, c.StaticSlot, static (x, i) => x.StaticSlot = i);
            c.StaticSlot = -1;
            StaticsChanged();
        }
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerSlot >= 0) return;
        c.TriggerSlot = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        if (c.TriggerSlot < 0) return;
        SwapRemove(triggers, c.TriggerSlot, static (x, i) => x.TriggerSlot = i);
        c.TriggerSlot = -1;
    }

    // Order-keeping removal: trigger and static order decide callback order, which must not depend on removals.
    private static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        // Later entries shift down one and learn their new index: removing slot 1 from A, B, C, D
        // gives C slot 1 and D slot 2. The cost grows with the entries behind the slot.
        list.RemoveAt(slot);
        for (var i = slot; i < list.Count; i++) setSlot(list[i], i);
    }

    internal void AddRigidBody(RigidBody rb)
    {
        if (rb.Registered == this) return;
        if (rb.Body == null)
        {
            rb.Body = Jitter.CreateRigidBody();
            rb.Body.Tag = rb;
            // Drag is ours (per second, set on the component); Jitter's per-step damping would slow projectiles.
            rb.Body.Damping = (0f, 0f);
        }
        rb.Registered = this;
        var body = rb.Body;
        var t = rb.Transform;
        // ApplyMass does nothing on a body that isn't dynamic, so this comes before colliders
        // attach. ApplyMotionType settles the final type afterwards.
        body.MotionType = MotionType.Dynamic;
        body.Position = PhysicsGuard.StartPosition(t.Position);
        body.Orientation = PhysicsGuard.StartRotation(t.Rotation);
        body.Friction = rb.Friction;
        if (rb.Crowd == 0) JoinSolver(rb);

        // Colliders that came alive before the body move over to it.
        var comps = rb.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.Registered != this || c.Host != null) continue;
            // Takes the collider out of statics first, since its shape is still on its own static
            // body. Its trigger slot is untouched.
            DetachShape(c);
            AttachToBody(c, rb);
        }
        ApplyMotionType(rb);
        if (rb.Crowd == 0)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        body.SetActivationState(rb.Crowd == 0);
        rb.PoseStamp = Stamp(t);
        // Joins last, once the colliders are attached and the pose stamp is taken. The stored
        // velocity goes to the crowd because ApplyMotionType zeroed the Jitter body's.
        if (rb.Crowd > 0) crowds.Join(rb, body.Position, body.Orientation, rb.StoredVelocity, rb.PoseStamp);
    }

    /// <summary>A collider of the body came, went or changed: the footprint is taken again.</summary>
    private void FootprintChanged(RigidBody rb)
    {
        rb.FootprintStale = true;
        rb.CrowdOwner?.RefreshFootprint(rb.CrowdSlot);
    }

    /// <summary>
    /// Crowd members are not entered here, so the per-body loops before and after the solver pass
    /// them by.
    /// </summary>
    private void JoinSolver(RigidBody rb)
    {
        rb.Slot = bodies.Count;
        bodies.Add(rb);
        SolverWarmup.ReserveSolverBody(rb.Body!);
    }

    private void LeaveSolver(RigidBody rb)
    {
        if (rb.Slot < 0) return;
        bodies.RemoveAt(rb.Slot);
        for (var i = rb.Slot; i < bodies.Count; i++) bodies[i].Slot = i;
        rb.Slot = -1;
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        if (rb.Registered != this) return;
        if (disposed)
        {
            rb.Registered = null;
            return;
        }
        rb.StoreVelocities();
        if (rb.CrowdOwner != null) rb.KeepVelocity(crowds.Leave(rb));
        var body = rb.Body!;
        // Decides what becomes of the colliders: they turn static if the object is still active,
        // and otherwise leave the world with the body.
        var objectLeaving = !rb.SceneObject.ActiveInHierarchy;
        rb.Registered = null;
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            if (c.Shape!.RigidBody != null) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            else crowds.MarkStale();
            c.Host = null;
            if (!objectLeaving && c.Registered == this)
            {
                // The body was switched off but its colliders stay: they become static where they are.
                AttachStatic(c);
            }
            else
            {
                RemoveTrigger(c);
                // The collider's own RemoveCollider then finds it unregistered and returns at
                // once.
                c.Registered = null;
            }
        }
        rb.Colliders.Clear();
        rb.FootprintStale = true;
        body.MotionType = MotionType.Static;
        LeaveSolver(rb);
        // Moves and acceleration not yet used by a step are dropped, so they can't fire when the
        // body is added again.
        rb.HasPendingMove = false;
        rb.HasPendingRotation = false;
        rb.PendingAcceleration = Vector3.Zero;
    }

    internal void ReleaseRigidBody(RigidBody rb)
    {
        RemoveRigidBody(rb);
        if (rb.Body != null && jitter != null && !disposed) jitter.Remove(rb.Body);
        rb.Body = null;
    }

    internal void ApplyMass(RigidBody rb)
    {
        rb.CrowdOwner?.RefreshSettings(rb.CrowdSlot);
        var body = rb.Body!;
        if (body.MotionType != MotionType.Dynamic) return;
        body.SetMassInertia(rb.Mass);
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        rb.CrowdOwner?.RefreshSettings(rb.CrowdSlot);
        var body = rb.Body!;
        if (rb.Crowd > 0)
        {
            // Placed by the crowd pass each step; to the engine a shapeless body asleep, which costs its step nothing.
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
            return;
        }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Must follow the motion type, because ApplyMass returns early for a kinematic body.
        ApplyMass(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.SetActivationState(true);
    }
}
