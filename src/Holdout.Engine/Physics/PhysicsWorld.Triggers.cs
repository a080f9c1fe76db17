/*
 * Detects which trigger colliders came into contact during a step and tells the components on both
 * sides. FindTriggerContacts gathers candidates for each trigger from the broad-phase tree and the
 * crowds, and TestTriggerPair filters and tests them. Only touches absent from the previous step
 * go into the entries list, which DispatchTriggerContacts then reports and empties, so finding
 * must come before dispatching. The two contact sets carry the memory from one step to the next.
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

/// <summary>Trigger contacts found after each step and reported to both objects.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Serials are copied at detection, so dispatch can tell whether a collider still has the
    /// registration it was found with.
    /// </summary>
    private readonly record struct TriggerEntry(Collider Trigger, int TriggerSerial, Collider Other, int OtherSerial, float Lambda);

    /// <summary>
    /// The smaller serial takes the high 32 bits, so (7, 3) and (3, 7) both give 12884901895. Two
    /// triggers that meet are thus one contact, whichever is tested first.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindTriggerContacts()
    {
        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        contactsNow.Clear();
        entries.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var shape = trigger.Shape!;
            var body = shape.RigidBody;
            JVector position = body.Position;
            JQuaternion orientation = body.Orientation;
            var sweep = trigger.Host != null ? (Vector3)position - trigger.Host.StepStartPosition : Vector3.Zero;

            var box = shape.WorldBoundingBox;
            // With a box from 5 to 6 on X and a sweep of 3, the query covers 2 to 6.
            if (sweep != Vector3.Zero)
            {
                // The box covers the whole path of this step, so nothing thin between two poses is missed.
                box = new JBoundingBox(Vector3.Min(box.Min, (Vector3)box.Min - sweep), Vector3.Max(box.Max, (Vector3)box.Max - sweep));
            }
            QueryTree(box);
            var first = entries.Count;
            var triggerLayer = trigger.SceneObject.Layer;
            foreach (var proxy in candidates)
            {
                if (ReferenceEquals(proxy, shape) || proxy is not IColliderShape otherShape) continue;
                var otherBody = ((RigidBodyShape)proxy).RigidBody;
                TestTriggerPair(trigger, shape, position, orientation, sweep, otherShape.Owner, (RigidBodyShape)proxy,
                    otherBody.Position, otherBody.Orientation);
            }
            // Solid shapes of crowd members are not in the tree, so they need this second query,
            // which also supplies their poses.
            if (crowds.Count > 0)
            {
                crowds.Query(box.Min, box.Max, crowdHits);
                for (var k = 0; k < crowdHits.Count; k++)
                {
                    var e = crowdHits[k];
                    TestTriggerPair(trigger, shape, position, orientation, sweep, e.Collider, e.Shape, e.Position, e.Rotation);
                }
                crowdHits.Clear();
            }
            // First contact along the path first.
            for (var a = first + 1; a < entries.Count; a++)
            {
                var e = entries[a];
                var b = a;
                while (b > first && entries[b - 1].Lambda > e.Lambda)
                {
                    entries[b] = entries[b - 1];
                    b--;
                }
                entries[b] = e;
            }
        }
    }

    /// <summary>Whether a trigger touched another collider this step (swept along both paths); a new touch is listed.</summary>
    private void TestTriggerPair(Collider trigger, RigidBodyShape shape, JVector position, JQuaternion orientation, Vector3 sweep,
        Collider other, RigidBodyShape otherShape, JVector otherPosition, JQuaternion otherOrientation)
    {
        if (other.Registered != this) return;
        // Colliders riding on the same body never report each other; two without a host are still
        // tested.
        if (other.Host != null && other.Host == trigger.Host) return;
        if (!LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer)) return;
        var otherSweep = other.Host != null ? (Vector3)otherPosition - other.Host.StepStartPosition : Vector3.Zero;
        var relative = sweep - otherSweep;
        float lambda = 0;
        bool touching;
        // Below 0.0001 units of relative motion there is no useful path to sweep, so only the end
        // poses are compared and lambda stays 0.
        if (relative.LengthSquared() < 1e-8f)
        {
            touching = NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition);
        }
        else
        {
            // Sweep from where the trigger was, relative to the other, and take the first touch of this step.
            JVector start = (Vector3)position - relative;
            JVector travel = relative;
            var still = JVector.Zero;
            touching = NarrowPhase.Sweep(shape, otherShape, orientation, otherOrientation, start, otherPosition,
                travel, still, out _, out _, out _, out lambda) && lambda <= 1f;
            if (!touching) touching = NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition);
        }
        if (!touching) return;
        var key = PairKey(trigger.Serial, other.Serial);
        // Add must run even for a continuing touch: it carries the pair into the next step's
        // comparison, so the pair is reported again only after a step apart.
        if (!contactsNow.Add(key) || contactsBefore.Contains(key)) return;
        entries.Add(new TriggerEntry(trigger, trigger.Serial, other, other.Serial, lambda));
    }

    private void DispatchTriggerContacts()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // A callback may have sent either side back to a pool; a trigger that left stops reporting this step.
            if (!IsCurrent(e.Trigger, e.TriggerSerial) || !IsCurrent(e.Other, e.OtherSerial)) continue;
            Notify(e.Trigger.SceneObject, e.Other);
            // Checked again because the first notification may have unregistered the other
            // collider.
            if (IsCurrent(e.Other, e.OtherSerial)) Notify(e.Other.SceneObject, e.Trigger);
        }
        entries.Clear();
    }

    private bool IsCurrent(Collider c, int serial) => c.Registered == this && c.Serial == serial;

    private static void Notify(SceneObject obj, Collider other)
    {
        var comps = obj.Components;
        // Indexing with a fresh Count tolerates callbacks that change the components, and IsLive
        // is read just before each call because an earlier callback may have ended that component.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLive) c.CallTriggerContact(other);
        }
    }
}
