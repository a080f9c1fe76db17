/*
 * Adds the solid colliders of crowd members to the results of ray casts, sphere casts and
 * overlaps. Each query first compares the crowd's layers with queryMask, which must be set
 * beforehand, and leaves early when they share none. Sphere casts and overlaps then gather
 * candidates by bounding box into the shared crowdHits list, filter them with AcceptsCollider and
 * test the real shapes, so two such queries must not run at once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Holdout.Engine.Physics;

/// <summary>The queries' second half: the crowd members' solid colliders, which the crowd's own grid answers for, not the tree.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<CrowdShape> crowdHits = new();
    /// <summary>
    /// Made once and kept, since converting the method to a delegate at each cast would allocate.
    /// </summary>
    private Func<Collider, bool>? crowdAccepts;

    /// <summary>Whether a collider's shape is kept out of the broad-phase tree: the solid colliders of crowd members.</summary>
    private static bool InCrowdGrid(Collider c, RigidBody rb) => rb.Crowd > 0 && !c.IsTrigger;

    /// <summary>
    /// On a miss, collider and normal keep what the caller passed in, so an earlier hit survives.
    /// </summary>
    private void RaycastCrowd(Vector3 origin, Vector3 direction, ref float best, ref Collider? collider, ref Vector3 normal)
    {
        if ((crowds.Layers & (uint)queryMask) == 0) return;
        crowdAccepts ??= AcceptsCollider;
        if (!crowds.RayCast(origin, direction, (uint)queryMask, ref best, out var hit, out var hitNormal, crowdAccepts)) return;
        collider = hit;
        normal = hitNormal;
    }

    private void SphereCastCrowd(Vector3 origin, float radius, Vector3 direction, float reach, List<RaycastHit> results)
    {
        if ((crowds.Layers & (uint)queryMask) == 0) return;
        var end = origin + direction * reach;
        // The box holds the whole sweep: from x = 0 along +X with reach 10 and radius 0.5 it spans
        // -0.5 to 10.5.
        crowds.Query(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius), crowdHits);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        JVector position = origin;
        JVector sweep = direction * reach;
        for (var i = 0; i < crowdHits.Count; i++)
        {
            var e = crowdHits[i];
            if (!AcceptsCollider(e.Collider)) continue;
            if (!NarrowPhase.Sweep(sphere, e.Shape, identity, e.Rotation, position, e.Position, sweep, JVector.Zero,
                    out _, out var pointB, out var normal, out var lambda)) continue;
            // The sweep vector is the full reach, so lambda is a fraction of it: 0.25 of reach 8
            // is a distance of 2, and above 1 lies past the end. Zero or less means the sphere
            // touches at the start, reported at the origin with no normal.
            if (lambda > 1f) continue;
            InsertByDistance(results, lambda <= 0
                ? new RaycastHit(e.Collider, origin, Vector3.Zero, 0)
                : new RaycastHit(e.Collider, pointB, SafeNormalize(-(Vector3)normal), lambda * reach));
        }
        crowdHits.Clear();
    }

    private void OverlapCrowd(Vector3 centre, float radius, List<Collider> results)
    {
        if ((crowds.Layers & (uint)queryMask) == 0) return;
        crowds.Query(centre - new Vector3(radius), centre + new Vector3(radius), crowdHits);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector c = centre;
        for (var i = 0; i < crowdHits.Count; i++)
        {
            var e = crowdHits[i];
            if (!AcceptsCollider(e.Collider)) continue;
            var verdict = SphereOverlapVerdict.Judge(e.Shape, e.Position, e.Rotation, centre, radius);
            // A negative verdict rules the shape out and a positive one accepts it; only 0,
            // undecided, pays for the narrow-phase test.
            if (verdict < 0 || (verdict == 0 && !NarrowPhase.Overlap(sphere, e.Shape, identity, e.Rotation, c, e.Position))) continue;
            results.Add(e.Collider);
        }
        // Emptied so the list does not hold on to colliders between queries.
        crowdHits.Clear();
    }
}
