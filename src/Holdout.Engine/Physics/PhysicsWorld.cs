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

/// <summary>
/// The physics of one scene over a Jitter2 world: stepped in the fixed step after the fixed updates, single-threaded,
/// so a given input always gives the same motion. Also answers ray, sphere-cast and overlap queries and reports
/// trigger contacts. Queries allocate nothing when given buffers.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The layer that default queries leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask ray and sphere casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    /// <summary>How far a cast of unlimited length reaches; far beyond any arena.</summary>
    public const float UnlimitedCastLength = 10_000f;

    private int substeps = 2;
    private (int Solver, int Relax) iterations = (4, 2);

    /// <summary>
    /// Each fixed step is simulated as this many substeps: 0.02 s as two of 0.01 s keeps piles stable; one substep
    /// nearly halves the cost of a big horde.
    /// </summary>
    public int Substeps
    {
        get => substeps;
        set
        {
            substeps = Math.Max(1, value);
            if (jitter != null) jitter.SubstepCount = substeps;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relax) SolverIterations
    {
        get => iterations;
        set
        {
            iterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relax));
            if (jitter != null) jitter.SolverIterations = iterations;
        }
    }

    private static int nextSerial;

    private JWorld? jitter;
    private bool disposed;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly uint[] layerCollisions = new uint[32];
    private HashSet<long> contactsNow = new();
    private HashSet<long> contactsBefore = new();
    private readonly List<TriggerEntry> entries = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<RaycastHit> convenienceHits = new();
    private Vector3 gravity = new(0, -9.81f, 0);
    private int syncedFrame = -1;

    // Query state read by the cached filter delegates (no closures per query).
    private int queryMask;
    private bool queryHitsTriggers;
    private RigidBody? queryIgnores;
    private readonly DynamicTree.RayCastFilterPre rayPre;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Array.Fill(layerCollisions, uint.MaxValue);
        rayPre = AcceptsProxy;
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter != null) jitter.Gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders when they ask for <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Live rigid bodies.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Live static colliders (walls, props, floor).</summary>
    public int StaticColliderCount => statics.Count;

    internal JWorld Jitter => jitter ??= CreateJitterWorld();

    /// <summary>Live colliders without a rigid body, in activation order: what the navigation bake carves out.</summary>
    internal IReadOnlyList<Collider> StaticColliders => statics;

    internal IReadOnlyList<RigidBody> Bodies => bodies;

    private JWorld CreateJitterWorld()
    {
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The scene has been unloaded.");
        var w = new JWorld { Gravity = gravity, SubstepCount = substeps, SolverIterations = iterations };
        // Extra points per new contact speed up resting boxes a little and cost a quarter of the step with a horde.
        w.EnableAuxiliaryContactPoints = false;
        w.BroadPhaseFilter = new PairFilter(this);
        // The regular solver takes contacts in the order the broadphase finds them, and the broadphase keeps its
        // pairs in a table hashed with the runtime's per-process random seed: the same seed and input would then
        // play out differently in every run of the program. This mode puts contacts in a fixed order first.
        w.SolveMode = Jitter2.SolveMode.Deterministic;
        return w;
    }

    // ----- crowds -----

    private readonly CrowdSimulation crowds = new();
    private readonly StaticGrid staticGrid = new();
    private int staticsVersion;

    /// <summary>Crowd members and the pairs of them pushed apart in the last step.</summary>
    public (int Members, int Pairs) LastCrowdPass => (crowds.LastMembers, crowds.LastPairs);

    /// <summary>
    /// A live body joined or left a crowd: its motion is handed over, and its solid shapes leave the broad phase for
    /// the crowd index or come back. Only trigger shapes of a member stay in the tree, and triggers never pair.
    /// </summary>
    internal void CrowdChanged(RigidBody rb)
    {
        if (jitter == null || disposed || rb.Body == null) return;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger || c.Shape == null) continue;
            var onBody = c.Shape.RigidBody != null;
            if (rb.Crowd > 0 && onBody) rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            else if (rb.Crowd == 0 && !onBody) rb.Body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        CrowdMoved();
        ApplyMotionType(rb);
        if (rb.Crowd == 0)
        {
            rb.Body.Velocity = rb.CrowdVelocity;
            rb.Body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    private void StaticsChanged() => staticsVersion++;

    private void StepCrowds(float dt)
    {
        if (staticGrid.BuiltVersion != staticsVersion) staticGrid.Rebuild(statics, staticsVersion);
        crowds.Step(bodies, dt, gravity, staticGrid, this, crowdIndex);
        // The pass filed every member where it left it; a member without a footprint has nothing to file.
        crowdIndexStale = false;
    }

    // ----- layers -----

    /// <summary>Stops (or restores) contacts between two layers. Triggers follow the same table.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    // ----- queries -----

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
            var crowd = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if ((layerMask & (1 << rb.SceneObject.Layer)) == 0 || rb == ignore) continue;
                var own = rb.Colliders;
                for (var k = 0; k < own.Count; k++)
                {
                    var c = own[k];
                    if (c.Shape == null || !AcceptsCollider(c)) continue;
                    // Crowd members' solid shapes are off their bodies; the crowd index answers for them, per ray.
                    if (InCrowdIndex(c, rb)) crowd = true;
                    else rays.Add(c.Shape, c, boxed: false);
                }
            }
            if (crowd) rays.AskCrowd(layerMask, triggers, ignore);
        }
        rays.End();
    }

    /// <summary>A bundle's ray against the crowd index, under the bundle's own mask (other queries may have run since).</summary>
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

    // ----- membership -----

    internal void AddCollider(Collider c)
    {
        if (c.Registered == this) return;
        c.Registered = this;
        c.Serial = ++nextSerial;
        var rb = c.SceneObject.GetComponent<RigidBody>();
        if (rb != null && rb.Registered == this) AttachToBody(c, rb);
        else if (rb != null && rb.Enabled && !rb.IsDestroyed) AddRigidBody(rb); // about to come alive: join it now
        else AttachStatic(c);
        if (c.IsTrigger) AddTrigger(c);
    }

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
            c.Shape = null;
            return;
        }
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
        }
        var body = c.StaticBody;
        var t = c.Transform;
        body.Position = PhysicsGuard.StartPosition(t.Position);
        body.Orientation = PhysicsGuard.StartRotation(t.Rotation);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Host = null;
        c.PoseStamp = Stamp(t);
        c.StaticSlot = statics.Count;
        statics.Add(c);
        StaticsChanged();
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        var shape = ShapeFor(c);
        // A crowd member's solid shapes are found through the crowd index, not the broad-phase tree.
        if (InCrowdIndex(c, rb)) CrowdMoved();
        else rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Host = rb;
        rb.Colliders.Add(c);
        rb.FootprintStale = true;
        ApplyMass(rb);
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape == null) return;
        if (c.Host != null)
        {
            var rb = c.Host;
            if (c.Shape.RigidBody != null) rb.Body!.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            else CrowdMoved();
            rb.Colliders.Remove(c);
            rb.FootprintStale = true;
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
        body.MotionType = MotionType.Dynamic;
        body.Position = PhysicsGuard.StartPosition(t.Position);
        body.Orientation = PhysicsGuard.StartRotation(t.Rotation);
        body.Friction = rb.Friction;
        rb.Slot = bodies.Count;
        bodies.Add(rb);

        // Colliders that came alive before the body move over to it.
        var comps = rb.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.Registered != this || c.Host != null) continue;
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
        var body = rb.Body!;
        var objectLeaving = !rb.SceneObject.ActiveInHierarchy;
        rb.Registered = null;
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            if (c.Shape!.RigidBody != null) body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            else CrowdMoved();
            c.Host = null;
            if (!objectLeaving && c.Registered == this)
            {
                // The body was switched off but its colliders stay: they become static where they are.
                AttachStatic(c);
            }
            else
            {
                RemoveTrigger(c);
                c.Registered = null;
            }
        }
        rb.Colliders.Clear();
        rb.FootprintStale = true;
        body.MotionType = MotionType.Static;
        bodies.RemoveAt(rb.Slot);
        for (var i = rb.Slot; i < bodies.Count; i++) bodies[i].Slot = i;
        rb.Slot = -1;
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
        var body = rb.Body!;
        if (body.MotionType != MotionType.Dynamic) return;
        body.SetMassInertia(rb.Mass);
    }

    internal void ApplyMotionType(RigidBody rb)
    {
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
        ApplyMass(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.SetActivationState(true);
    }

    // ----- stepping -----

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
            // The index's margin covers a frame or two of walking; a longer move files everyone again.
            if (rb.Crowd > 0 && Vector3.DistanceSquared(position, rb.CrowdIndexedAt) > CrowdIndex.Margin * CrowdIndex.Margin) CrowdMoved();
            RefreshScale(rb.Colliders);
        }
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
        if (rb.Crowd > 0)
        {
            // A crowd member's body has no shapes and no inertia to refresh: its pose is all there is.
            ref var pose = ref body.Data;
            pose.Position = position;
            pose.Orientation = rotation;
            return;
        }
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
                if (rb.Crowd > 0) body.Data.Orientation = rb.PendingRotation;
                else
                {
                    body.Orientation = rb.PendingRotation;
                    body.SetActivationState(true);
                }
            }
            // The crowd pass has moved its members already, from where they started.
            if (rb.Crowd > 0) continue;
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
            if (rb.MovedByCrowd)
            {
                rb.MovedByCrowd = false;
                moved = true;
            }
            if (!moved && !body.IsActive) continue;
            var t = rb.Transform;
            t.Position = body.Position;
            if (!rb.FreezeRotation) t.Rotation = body.Orientation;
            rb.PoseStamp = Stamp(t);
        }
    }

    // ----- trigger contacts -----

    private readonly record struct TriggerEntry(Collider Trigger, int TriggerSerial, Collider Other, int OtherSerial, float Lambda);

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
            var crowd = CurrentCrowdIndex();
            if (crowd.Count > 0)
            {
                crowd.Query(box.Min, box.Max, crowdHits);
                for (var k = 0; k < crowdHits.Count; k++)
                {
                    ref readonly var e = ref crowd[crowdHits[k]];
                    TestTriggerPair(trigger, shape, position, orientation, sweep, e.Collider, e.Shape, e.Body.Position, e.Body.Orientation);
                }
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
        if (other.Host != null && other.Host == trigger.Host) return;
        if (!LayersCollide(trigger.SceneObject.Layer, other.SceneObject.Layer)) return;
        var otherSweep = other.Host != null ? (Vector3)otherPosition - other.Host.StepStartPosition : Vector3.Zero;
        var relative = sweep - otherSweep;
        float lambda = 0;
        bool touching;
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
            if (IsCurrent(e.Other, e.OtherSerial)) Notify(e.Other.SceneObject, e.Trigger);
        }
        entries.Clear();
    }

    private bool IsCurrent(Collider c, int serial) => c.Registered == this && c.Serial == serial;

    private static void Notify(SceneObject obj, Collider other)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLive) c.CallTriggerContact(other);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        bodies.Clear();
        statics.Clear();
        crowdIndex.Clear();
        triggers.Clear();
        jitter?.Dispose();
        jitter = null;
    }

    /// <summary>Keeps Jitter's same-body rule, drops trigger pairs (they never push) and applies the layer table.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (((RigidBodyShape)proxyA).RigidBody == ((RigidBodyShape)proxyB).RigidBody) return false;
            return owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }
    }
}
