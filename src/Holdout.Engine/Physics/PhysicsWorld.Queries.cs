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

/// <summary>Ray, sphere-cast and overlap queries over the broad-phase tree.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray, within <paramref name="maxDistance"/>. A collider the ray starts inside is hit
    /// at distance 0, at the origin, with the normal facing back along the ray: a gun pressed into an enemy hits it.
    /// The colliders of <paramref name="ignore"/> (the caster's own body) are left out.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal, RigidBody? ignore = null)
    {
        hit = default;
        if (jitter == null || maxDistance <= 0 || float.IsNaN(maxDistance) || !PhysicsGuard.IsFinite(origin)) return false;
        var length = direction.Length();
        if (length < 1e-12f || !float.IsFinite(length)) return false;
        var dir = direction / length;
        SyncIfStale();
        Prepare(layerMask, triggers, ignore);
        var tree = jitter.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, rayPre, null, out proxy, out normal, out lambda)
            : tree.RayCast(origin, dir, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        var best = found ? lambda : MathF.Min(maxDistance, UnlimitedCastLength);
        Collider? collider = found && proxy is IColliderShape shape ? shape.Owner : null;
        Vector3 hitNormal = normal;
        RaycastCrowd(origin, dir, ref best, ref collider, ref hitNormal);
        if (collider == null) return false;
        hit = RayHit(collider, origin, dir, best, hitNormal);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal, RigidBody? ignore = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignore);

    /// <summary>A ray's hit; one at distance 0 (the ray started inside) has no surface normal, so it faces the ray.</summary>
    internal static RaycastHit RayHit(Collider collider, Vector3 origin, Vector3 direction, float distance, Vector3 normal) =>
        distance <= 0
            ? new RaycastHit(collider, origin, -direction, 0)
            : new RaycastHit(collider, origin + direction * distance, normal, distance);

    /// <summary>
    /// Readies <paramref name="rays"/> for rays from <paramref name="origin"/> up to <paramref name="reach"/> long,
    /// with <see cref="Raycast(Vector3,Vector3,out RaycastHit,float,int,QueryTriggers)"/>'s rules for the mask and
    /// triggers and the caster's own body. The candidates come from the static colliders within reach and the
    /// colliders of bodies on the mask, not from the broad-phase tree: around a horde the tree holds hundreds of enemy
    /// proxies in the same box.
    /// </summary>
    public void PrepareRays(RayBundle rays, Vector3 origin, float reach, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal, RigidBody? ignore = null)
    {
        if (float.IsNaN(reach) || reach < 0) reach = 0;
        reach = MathF.Min(reach, UnlimitedCastLength);
        rays.Begin(this, Scene.World.Clock.FrameCount, origin, reach);
        if (jitter != null && reach > 0)
        {
            SyncIfStale();
            Prepare(layerMask, triggers, ignore);
            var min = origin - new Vector3(reach);
            var max = origin + new Vector3(reach);
            for (var i = 0; i < statics.Count; i++)
            {
                var c = statics[i];
                if (c.Shape == null || !AcceptsCollider(c)) continue;
                var box = c.Shape.WorldBoundingBox;
                if (box.Max.X < min.X || box.Min.X > max.X || box.Max.Y < min.Y || box.Min.Y > max.Y ||
                    box.Max.Z < min.Z || box.Min.Z > max.Z) continue;
                rays.Add(c.Shape, c, boxed: true);
            }
            // A body's colliders sit on the body's own object, so its layer rules them all out at once (the horde's
            // thousand bodies cost one look each). A body written to since the last step has a stale box, so its
            // colliders are tested without one.
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if ((layerMask & (1 << rb.SceneObject.Layer)) == 0 || rb == ignore) continue;
                var own = rb.Colliders;
                for (var k = 0; k < own.Count; k++)
                {
                    var c = own[k];
                    if (c.Shape == null || !AcceptsCollider(c)) continue;
                    rays.Add(c.Shape, c, boxed: false);
                }
            }
            // Crowd members' solid shapes are off their bodies: the crowd's grid answers for them, per ray. Their
            // trigger shapes ride on their engine bodies, as any body's do.
            for (var s = 0; s < crowds.Count; s++)
            {
                if (!crowds.CarriesShapes(s)) continue;
                var rb = crowds.BodyAt(s);
                var own = rb.Colliders;
                if ((layerMask & (1 << rb.SceneObject.Layer)) == 0 || rb == ignore) continue;
                for (var k = 0; k < own.Count; k++)
                {
                    var c = own[k];
                    if (c.Shape == null || !c.IsTrigger || !AcceptsCollider(c)) continue;
                    rays.Add(c.Shape, c, boxed: false);
                }
            }
            if ((crowds.Layers & (uint)layerMask) != 0) rays.AskCrowd(layerMask, triggers, ignore);
        }
        rays.End();
    }

    /// <summary>A bundle's ray against the crowd's grid, under the bundle's own mask (other queries may have run since).</summary>
    internal void RaycastCrowd(Vector3 origin, Vector3 direction, int layerMask, QueryTriggers triggers, RigidBody? ignore,
        ref float best, ref Collider? collider, ref Vector3 normal)
    {
        Prepare(layerMask, triggers, ignore);
        RaycastCrowd(origin, direction, ref best, ref collider, ref normal);
    }

    private bool AcceptsCollider(Collider c) =>
        (!c.IsTrigger || queryHitsTriggers) && (queryMask & (1 << c.SceneObject.Layer)) != 0 &&
        (queryIgnores == null || c.Host != queryIgnores);

    /// <summary>
    /// Every collider a sphere touches when swept from <paramref name="origin"/> along <paramref name="direction"/>,
    /// those it touches at the start included (distance 0, normal zero), each collider once, nearest first.
    /// <paramref name="results"/> is cleared and refilled; the count is returned.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (jitter == null || !(radius >= 0) || float.IsNaN(maxDistance) || maxDistance < 0 || !PhysicsGuard.IsFinite(origin)) return 0;
        radius = MathF.Min(radius, UnlimitedCastLength);
        var length = direction.Length();
        if (length < 1e-12f || !float.IsFinite(length)) return 0;
        var dir = direction / length;
        var reach = MathF.Min(maxDistance, UnlimitedCastLength);
        SyncIfStale();
        Prepare(layerMask, triggers);

        var end = origin + dir * reach;
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        QueryTree(box);

        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        JVector position = origin;
        JVector sweep = dir * reach;
        foreach (var proxy in candidates)
        {
            if (!AcceptsProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(sphere, identity, position, sweep, out _, out var pointB, out var normal, out var lambda)) continue;
            if (lambda > 1f) continue;
            var owner = ((IColliderShape)proxy).Owner;
            var hit = lambda <= 0
                ? new RaycastHit(owner, origin, Vector3.Zero, 0)
                : new RaycastHit(owner, pointB, SafeNormalize(-(Vector3)normal), lambda * reach);
            InsertByDistance(results, hit);
        }
        SphereCastCrowd(origin, radius, dir, reach, results);
        return results.Count;
    }

    /// <summary>Convenience form of <see cref="SphereCastAll(Vector3,float,Vector3,List{RaycastHit},float,int,QueryTriggers)"/>; allocates a new list.</summary>
    public List<RaycastHit> SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, list, maxDistance, layerMask, triggers);
        return list;
    }

    /// <summary>The nearest collider a swept sphere touches (a starting overlap counts, at distance 0).</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (SphereCastAll(origin, radius, direction, convenienceHits, maxDistance, layerMask, triggers) == 0) return false;
        hit = convenienceHits[0];
        convenienceHits.Clear();
        return true;
    }

    /// <summary>Every collider touching the sphere; <paramref name="results"/> is cleared and refilled, the count returned.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (jitter == null || !(radius >= 0) || !PhysicsGuard.IsFinite(centre)) return 0;
        radius = MathF.Min(radius, UnlimitedCastLength);
        SyncIfStale();
        Prepare(layerMask, triggers);
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        QueryTree(box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        JVector c = centre;
        foreach (var proxy in candidates)
        {
            if (!AcceptsProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            var verdict = SphereOverlapVerdict.Judge(shape, position, orientation, centre, MathF.Max(radius, 1e-4f));
            if (verdict < 0 || (verdict == 0 && !NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position))) continue;
            results.Add(((IColliderShape)proxy).Owner);
        }
        OverlapCrowd(centre, MathF.Max(radius, 1e-4f), results);
        return results.Count;
    }

    /// <summary>Convenience form of <see cref="OverlapSphere(Vector3,float,List{Collider},int,QueryTriggers)"/>; allocates a new list.</summary>
    public List<Collider> OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask, triggers);
        return list;
    }

    private void Prepare(int layerMask, QueryTriggers triggers, RigidBody? ignore = null)
    {
        queryMask = layerMask;
        queryIgnores = ignore;
        queryHitsTriggers = triggers switch
        {
            QueryTriggers.Collide => true,
            QueryTriggers.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var c = shape.Owner;
        if (c.Registered != this) return false;
        return AcceptsCollider(c);
    }

    /// <summary>
    /// Fills <see cref="candidates"/> with the proxies whose boxes meet <paramref name="box"/>, in the order their
    /// colliders were registered. The tree's own order follows its shape, which differs from run to run (bodies fall
    /// asleep and wake in an order the physics engine does not keep stable), and whatever the callers take first
    /// among equals (nearest hits at the same distance, overlaps, trigger contacts) must not depend on it.
    /// </summary>
    private void QueryTree(in JBoundingBox box)
    {
        candidates.Clear();
        jitter!.DynamicTree.Query(candidates, box);
        if (candidates.Count > 1) candidates.Sort(RegistrationOrder);
    }

    private static readonly Comparison<IDynamicTreeProxy> RegistrationOrder = (a, b) => SerialOf(a).CompareTo(SerialOf(b));

    private static int SerialOf(IDynamicTreeProxy proxy) => proxy is IColliderShape shape ? shape.Owner.Serial : 0;

    private static void InsertByDistance(List<RaycastHit> list, RaycastHit hit)
    {
        var i = list.Count;
        list.Add(hit);
        while (i > 0 && list[i - 1].Distance > hit.Distance)
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = hit;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }
}
