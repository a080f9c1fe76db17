using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Holdout.Engine.Physics;

/// <summary>
/// Many rays from one origin, answered as <see cref="PhysicsWorld.Raycast(Vector3,Vector3,out RaycastHit,float,int,QueryTriggers)"/>
/// answers each of them: <see cref="PhysicsWorld.PrepareRays"/> finds the colliders on the mask within reach once,
/// and every ray is then tested against those few instead of walking the broad-phase tree, which holds the horde.
/// A view cone casts a hundred rays a frame against a handful of walls this way.
/// The colliders are taken as they stand when it is prepared: use it at once, within the frame that prepared it.
/// </summary>
public sealed class RayBundle
{
    private struct Entry
    {
        public RigidBodyShape Shape;
        public Collider Owner;
        public int Serial;
        public Vector3 Min, Max;
        public JVector Position;
        public JQuaternion Orientation;
    }

    // Slack on the boxes that pick which shapes a ray tests: a grazing hit on a box face must not be lost to rounding.
    private const float BoxSlack = 1e-3f;

    private Entry[] entries = new Entry[16];
    private Entry[] previous = new Entry[16];
    private int count, previousCount;
    private PhysicsWorld? world;
    private int frame = -1;

    // Crowd members on the mask: their shapes are answered for by the crowd's grid, asked once a ray.
    private bool crowd;
    private int crowdMask;
    private QueryTriggers crowdTriggers;
    private RigidBody? crowdIgnores;

    /// <summary>Where every ray starts.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>How far rays may reach; longer ones are refused.</summary>
    public float Reach { get; private set; }

    /// <summary>Colliders within reach that the rays test.</summary>
    public int ColliderCount => count;

    /// <summary>
    /// Whether the last preparation found the very colliders the one before it found, each with the same shape at the
    /// same pose: rays cast now give exactly what the same rays gave then (for the same origin, reach and mask).
    /// Never while crowd members are on the mask: they move every step.
    /// </summary>
    public bool Unchanged { get; private set; }

    internal void Begin(PhysicsWorld owner, int frameCount, Vector3 origin, float reach)
    {
        (entries, previous) = (previous, entries);
        previousCount = count;
        count = 0;
        world = owner;
        frame = frameCount;
        Origin = origin;
        Reach = reach;
        crowd = false;
        crowdIgnores = null;
    }

    internal void AskCrowd(int layerMask, QueryTriggers triggers, RigidBody? ignore)
    {
        crowd = true;
        crowdMask = layerMask;
        crowdTriggers = triggers;
        crowdIgnores = ignore;
    }

    /// <summary>Adds a collider the rays test; <paramref name="boxed"/> when its world box can be trusted to skip it.</summary>
    internal void Add(RigidBodyShape shape, Collider owner, bool boxed)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        var box = boxed ? shape.WorldBoundingBox : new JBoundingBox(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        // A crowd member's shape sits on no engine body: its pose is its host's.
        var body = shape.RigidBody ?? owner.Host!.Body!;
        // Kept in collider order (serials are unique), so the same colliders compare equal whatever order the tree
        // hands them out in after the horde reshuffled it.
        var i = count++;
        while (i > 0 && entries[i - 1].Serial > owner.Serial)
        {
            entries[i] = entries[i - 1];
            i--;
        }
        entries[i] = new Entry
        {
            Shape = shape,
            Owner = owner,
            Serial = owner.Serial,
            Min = (Vector3)box.Min - new Vector3(BoxSlack),
            Max = (Vector3)box.Max + new Vector3(BoxSlack),
            Position = body.Position,
            Orientation = body.Orientation,
        };
    }

    internal void End()
    {
        var same = count == previousCount;
        for (var i = 0; same && i < count; i++)
        {
            ref var a = ref entries[i];
            ref var b = ref previous[i];
            same = ReferenceEquals(a.Shape, b.Shape) && a.Serial == b.Serial && a.Position.Equals(b.Position) &&
                   a.Orientation.Equals(b.Orientation);
        }
        // Crowd members move every step and are not kept here, so with any on the mask nothing can be vouched for.
        Unchanged = same && !crowd;
        // The spare array must not keep colliders of an unloaded scene alive.
        Array.Clear(previous, 0, previousCount);
    }

    /// <summary>Whether a ray from <see cref="Origin"/> meets a collider within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 direction, float maxDistance) => Raycast(direction, out _, maxDistance);

    /// <summary>
    /// The nearest collider along a ray from <see cref="Origin"/>, within <paramref name="maxDistance"/> (at most
    /// <see cref="Reach"/>); a collider the ray starts inside is hit at distance 0, as with a plain ray cast.
    /// </summary>
    public bool Raycast(Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (world == null || frame != world.Scene.World.Clock.FrameCount)
            throw new InvalidOperationException("A ray bundle answers only in the frame it was prepared in; prepare it again.");
        if (maxDistance > Reach)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), $"{maxDistance} is beyond the bundle's reach of {Reach}.");
        if (maxDistance <= 0 || float.IsNaN(maxDistance)) return false;
        var length = direction.Length();
        if (length < 1e-12f || float.IsNaN(length)) return false;
        var dir = direction / length;
        var origin = Origin;
        JVector o = origin;
        JVector d = dir;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);

        var best = maxDistance;
        var found = -1;
        JVector bestNormal = default;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!Crosses(origin, dir, inverse, e.Min, e.Max, best)) continue;
            if (!e.Shape.RayCast(o, d, out var normal, out var lambda)) continue;
            // Strictly nearer, as the tree keeps its first of equal hits.
            if (lambda >= best) continue;
            best = lambda;
            bestNormal = normal;
            found = i;
        }
        Collider? collider = found >= 0 ? entries[found].Owner : null;
        Vector3 normalFound = bestNormal;
        // As a plain ray cast does: the crowd's hit replaces the other only when strictly nearer.
        if (crowd) world.RaycastCrowd(origin, dir, crowdMask, crowdTriggers, crowdIgnores, ref best, ref collider, ref normalFound);
        if (collider == null) return false;
        hit = PhysicsWorld.RayHit(collider, origin, dir, best, normalFound);
        return true;
    }

    /// <summary>Whether the ray's stretch from 0 to <paramref name="length"/> passes through the box.</summary>
    private static bool Crosses(Vector3 o, Vector3 d, Vector3 inverse, Vector3 min, Vector3 max, float length)
    {
        var near = 0f;
        var far = length;
        return Slab(o.X, d.X, inverse.X, min.X, max.X, ref near, ref far) &&
               Slab(o.Y, d.Y, inverse.Y, min.Y, max.Y, ref near, ref far) &&
               Slab(o.Z, d.Z, inverse.Z, min.Z, max.Z, ref near, ref far);
    }

    private static bool Slab(float o, float d, float inverse, float min, float max, ref float near, ref float far)
    {
        if (d == 0) return o >= min && o <= max;
        var t1 = (min - o) * inverse;
        var t2 = (max - o) * inverse;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }
}
