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

/// <summary>The fixed step: transforms synced in, the crowd pass and the solver run, poses written back.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A number that changes whenever this transform or one above it is written, so moving a parent counts too.
    /// </summary>
    private static int Stamp(Transform t)
    {
        var s = 0;
        for (var p = t; p != null; p = p.Parent) s += p.PoseVersion;
        return s;
    }

    /// <summary>Brings bodies in line with transforms that code wrote since the last step (teleports).</summary>
    public void SyncTransforms()
    {
        if (jitter == null) return;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            var stamp = Stamp(t);
            if (stamp == rb.PoseStamp) continue;
            rb.PoseStamp = stamp;
            var position = t.Position;
            var rotation = t.Rotation;
            if (!PhysicsGuard.InWorld(position, rotation))
            {
                if (PhysicsGuard.IsFinite(position) && PhysicsGuard.IsFinite(rotation)) t.Position = position = PhysicsGuard.ClampPosition(position);
                else
                {
                    // Code wrote a pose physics cannot hold: the object goes back to where its body is.
                    PhysicsGuard.Refused(rb.SceneObject, "pose");
                    t.Position = rb.Body!.Position;
                    t.Rotation = rb.Body.Orientation;
                    rb.PoseStamp = Stamp(t);
                    continue;
                }
                rb.PoseStamp = Stamp(t);
            }
            Teleport(rb, position, rotation);
            RefreshScale(rb.Colliders);
        }
        SyncCrowd();
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            var stamp = Stamp(t);
            if (stamp == c.PoseStamp) continue;
            c.PoseStamp = stamp;
            if (c.BuiltScale != t.LossyScale)
            {
                RebuildCollider(c);
                i--; // the collider moved to the end of the list
                continue;
            }
            if (!PhysicsGuard.IsFinite(t.Position) || !PhysicsGuard.IsFinite(t.Rotation)) continue;
            c.StaticBody!.Position = PhysicsGuard.ClampPosition(t.Position);
            c.StaticBody.Orientation = t.Rotation;
            StaticsChanged();
        }
        syncedFrame = Scene.World.Clock.FrameCount;
    }

    /// <summary>
    /// The crowd members' transforms that code wrote since the last step, into the crowd's arrays. A member's stamp
    /// is one look at its transform (a root's own version): the walk costs little when nobody was moved by hand.
    /// </summary>
    private void SyncCrowd()
    {
        var stamps = crowds.Stamp;
        for (var s = 0; s < crowds.Count; s++)
        {
            var t = crowds.TransformAt(s);
            var stamp = Stamp(t);
            if (stamp == stamps[s]) continue;
            stamps[s] = stamp;
            var position = t.Position;
            var rotation = t.Rotation;
            if (!PhysicsGuard.InWorld(position, rotation))
            {
                if (PhysicsGuard.IsFinite(position) && PhysicsGuard.IsFinite(rotation)) t.Position = position = PhysicsGuard.ClampPosition(position);
                else
                {
                    PhysicsGuard.Refused(t.SceneObject, "pose");
                    t.Position = crowds.Position[s];
                    t.Rotation = crowds.Rotation[s];
                    stamps[s] = Stamp(t);
                    continue;
                }
                stamps[s] = Stamp(t);
            }
            crowds.Teleport(s, position, rotation);
            if (crowds.ScaleChanged(s)) RefreshScale(crowds.BodyAt(s).Colliders);
        }
    }

    /// <summary>
    /// A body's transform was written through <see cref="RigidBody.Place"/>: a crowd member takes the pose at once,
    /// so the next sync finds nothing to do for it.
    /// </summary>
    internal bool InSync(RigidBody rb) =>
        rb.CrowdOwner != null ? Stamp(rb.Transform) == crowds.Stamp[rb.CrowdSlot] : Stamp(rb.Transform) == rb.PoseStamp;

    internal void Placed(RigidBody rb)
    {
        if (rb.CrowdOwner == null) return;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        // Off the world's edge: the sync clamps it and says so.
        if (!PhysicsGuard.InWorld(position, rotation)) return;
        crowds.Stamp[rb.CrowdSlot] = Stamp(t);
        crowds.Teleport(rb.CrowdSlot, position, rotation);
    }

    /// <summary>Moves written farther than this go through Jitter's setters, which also refresh the broad phase.</summary>
    private const float ShortMove = 0.5f;

    /// <summary>
    /// Puts a body where code placed its object. AI walks the horde by writing transforms every frame, and Jitter's pose
    /// setters rebuild the body's broad-phase entry each time (a few microseconds a body); an awake body gets its
    /// entry rebuilt by the step anyway, so a short move writes the pose straight into the body's data.
    /// </summary>
    private static void Teleport(RigidBody rb, Vector3 position, Quaternion rotation)
    {
        var body = rb.Body!;
        if (body.IsActive)
        {
            ref var data = ref body.Data;
            if (Vector3.DistanceSquared(data.Position, position) < ShortMove * ShortMove)
            {
                data.Position = position;
                // Orientation feeds the world inertia, which only the setter refreshes: direct only when rotation is frozen.
                if (rb.FreezeRotation) data.Orientation = rotation;
                else body.Orientation = rotation;
                return;
            }
        }
        body.Position = position;
        body.Orientation = rotation;
        body.SetActivationState(true);
    }

    private void RefreshScale(List<Collider> colliders)
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.BuiltScale != c.Transform.LossyScale) RebuildCollider(c);
        }
    }

    private void SyncIfStale()
    {
        if (syncedFrame != Scene.World.Clock.FrameCount) SyncTransforms();
    }

    /// <summary>Advances the simulation by one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt)
    {
        if (jitter == null || disposed || dt <= 0) return;
        var t0 = Stopwatch.GetTimestamp();
        SyncTransforms();
        var tc = Stopwatch.GetTimestamp();
        StepCrowds(dt);
        var tc1 = Stopwatch.GetTimestamp();
        BeforeStep(dt);
        var t1 = Stopwatch.GetTimestamp();
        jitter.Step(dt, false);
        var t2 = Stopwatch.GetTimestamp();
        AfterStep();
        syncedFrame = Scene.World.Clock.FrameCount;
        var t3 = Stopwatch.GetTimestamp();
        FindTriggerContacts();
        DispatchTriggerContacts();
        var t4 = Stopwatch.GetTimestamp();
        LastStepTimings = new StepTimings(Ms(t0, t1) - Ms(tc, tc1), Ms(tc, tc1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Where the last step's time went, in milliseconds: syncing transforms in, the crowd pass, the solver, writing poses back, triggers.</summary>
    public readonly record struct StepTimings(double SyncIn, double Crowd, double Simulate, double WriteBack, double Triggers);

    public StepTimings LastStepTimings { get; private set; }

    private void BeforeStep(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (rb.HasPendingRotation)
            {
                rb.HasPendingRotation = false;
                body.Orientation = rb.PendingRotation;
                body.SetActivationState(true);
            }
            rb.StepStartPosition = body.Position;
            if (!rb.IsKinematic)
            {
                if (rb.PendingAcceleration != Vector3.Zero)
                {
                    body.Velocity = PhysicsGuard.ClampLength(body.Velocity + (JVector)(rb.PendingAcceleration * dt), PhysicsGuard.MaxSpeed);
                    rb.PendingAcceleration = Vector3.Zero;
                    body.SetActivationState(true);
                }
                if (body.IsActive)
                {
                    if (rb.Drag > 0) body.Velocity *= 1f / (1f + rb.Drag * dt);
                    if (rb.AngularDrag > 0 && !rb.FreezeRotation) body.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
                }
            }
            if (rb.HasPendingMove)
            {
                rb.VelocityBeforeMove = body.Velocity;
                body.Velocity = (JVector)((rb.PendingMove - (Vector3)body.Position) / dt);
                body.SetActivationState(true);
            }
        }
    }

    private void AfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var moved = false;
            if (rb.HasPendingMove)
            {
                if (rb.IsKinematic) body.Position = rb.PendingMove;
                body.Velocity = rb.VelocityBeforeMove;
                rb.HasPendingMove = false;
                moved = true;
            }
            if (!moved && !body.IsActive) continue;
            var t = rb.Transform;
            t.Position = body.Position;
            if (!rb.FreezeRotation) t.Rotation = body.Orientation;
            rb.PoseStamp = Stamp(t);
        }
        // The members the crowd pass moved: each transform written once.
        var stamps = crowds.Stamp;
        for (var k = 0; k < crowds.MovedCount; k++)
        {
            var s = crowds.MovedAt(k);
            var t = crowds.TransformAt(s);
            t.Position = crowds.Position[s];
            if (!crowds.FreezesRotation(s)) t.Rotation = crowds.Rotation[s];
            stamps[s] = Stamp(t);
        }
    }
}
