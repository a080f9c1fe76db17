using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Holdout.Engine.Physics;

/// <summary>
/// Where the crowd members' solid colliders are, for queries. Those shapes stay out of the physics engine's
/// broad-phase tree: a thousand walkers moving every step would re-sort the tree every step for pairs that the
/// crowd pass settles anyway. Instead their boxes go into columns of a hash grid over the ground plane, rebuilt
/// when the members have moved and a query comes; rays walk the columns in order and stop at the first hit.
/// </summary>
internal sealed class CrowdIndex
{
    internal struct Entry
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public JBody Body;
        public Vector3 Min, Max;
    }

    private const float CellSize = 2f;
    private const float InverseCell = 1f / CellSize;

    private Entry[] entries = new Entry[64];
    private int[] visited = new int[64];
    private int count;
    private int visit;

    private int[] heads = new int[128];
    private int[] itemNext = new int[128];
    private int[] itemEntry = new int[128];
    private int[] itemCellX = new int[128];
    private int[] itemCellZ = new int[128];
    private int items;
    private Vector3 boundsMin, boundsMax;

    public int Count => count;

    public ref readonly Entry this[int index] => ref entries[index];

    /// <summary>
    /// How far past its box a member may walk before the index must be rebuilt: between two physics steps the AI moves
    /// the horde a frame or two, and the steps rebuild the index anyway.
    /// </summary>
    public const float Margin = 0.3f;

    /// <summary>The full rebuild, from every crowd body's colliders as placed now.</summary>
    public void Build(List<RigidBody> bodies)
    {
        Begin();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Crowd <= 0) continue;
            var body = rb.Body!;
            var colliders = rb.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.IsTrigger || c.Shape == null) continue;
                c.Shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
                Add(c, body, box.Min, box.Max);
            }
            rb.CrowdIndexedAt = body.Position;
        }
        End();
    }

    public void Begin()
    {
        count = 0;
        items = 0;
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
    }

    /// <summary>Files a collider under its box, widened by <see cref="Margin"/>.</summary>
    public void Add(Collider c, JBody body, Vector3 min, Vector3 max)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref visited, count * 2);
        }
        min -= new Vector3(Margin);
        max += new Vector3(Margin);
        entries[count++] = new Entry { Collider = c, Shape = c.Shape!, Body = body, Min = min, Max = max };
        boundsMin = Vector3.Min(boundsMin, min);
        boundsMax = Vector3.Max(boundsMax, max);
    }

    public void End()
    {
        var mask = GroundHash.Reset(ref heads, count * 4);
        for (var e = 0; e < count; e++)
        {
            ref var entry = ref entries[e];
            CellOf(entry.Min, out var x0, out var z0);
            CellOf(entry.Max, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                if (items == itemNext.Length) GrowItems();
                var bucket = GroundHash.Of(x, z) & mask;
                itemEntry[items] = e;
                itemCellX[items] = x;
                itemCellZ[items] = z;
                itemNext[items] = heads[bucket];
                heads[bucket] = items++;
            }
        }
    }

    private static void CellOf(Vector3 p, out int x, out int z)
    {
        x = CrowdSimulation.Cell(p.X * InverseCell);
        z = CrowdSimulation.Cell(p.Z * InverseCell);
    }

    private int NextVisit()
    {
        if (++visit == int.MaxValue)
        {
            Array.Clear(visited);
            visit = 1;
        }
        return visit;
    }

    /// <summary>The entries whose boxes touch the given box, each once, in no fixed order.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> results)
    {
        results.Clear();
        if (count == 0) return;
        min = Vector3.Max(min, boundsMin);
        max = Vector3.Min(max, boundsMax);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return;
        CellOf(min, out var x0, out var z0);
        CellOf(max, out var x1, out var z1);
        // A box wider than the crowd has cells: every entry is cheaper to look at than every cell.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > count)
        {
            for (var e = 0; e < count; e++)
                if (Touches(in entries[e], min, max)) results.Add(e);
            return;
        }
        var stamp = NextVisit();
        var mask = heads.Length - 1;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            for (var i = heads[GroundHash.Of(x, z) & mask]; i >= 0; i = itemNext[i])
            {
                if (itemCellX[i] != x || itemCellZ[i] != z) continue;
                var e = itemEntry[i];
                if (visited[e] == stamp) continue;
                visited[e] = stamp;
                if (Touches(in entries[e], min, max)) results.Add(e);
            }
        }
    }

    private static bool Touches(in Entry e, Vector3 min, Vector3 max) =>
        e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z;

    /// <summary>
    /// The nearest entry a ray hits before <paramref name="best"/> (which it lowers), walking the columns the ray
    /// crosses in order. A ray that starts inside an entry hits it at 0. <paramref name="accepts"/> filters entries.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, ref float best, out int hitEntry, out Vector3 hitNormal, Func<Collider, bool> accepts)
    {
        hitEntry = -1;
        hitNormal = Vector3.Zero;
        if (count == 0 || !Clip(origin, direction, boundsMin, boundsMax, out var t0, out var t1)) return false;
        t1 = MathF.Min(t1, best);
        if (t0 > t1) return false;

        var start = origin + direction * t0;
        CellOf(start, out var x, out var z);
        var stepX = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
        var stepZ = direction.Z > 0 ? 1 : direction.Z < 0 ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * CellSize - origin.X) / direction.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * CellSize - origin.Z) / direction.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.Z);

        var stamp = NextVisit();
        var mask = heads.Length - 1;
        JVector o = origin;
        JVector d = direction;
        while (true)
        {
            for (var i = heads[GroundHash.Of(x, z) & mask]; i >= 0; i = itemNext[i])
            {
                if (itemCellX[i] != x || itemCellZ[i] != z) continue;
                var e = itemEntry[i];
                if (visited[e] == stamp) continue;
                visited[e] = stamp;
                ref var entry = ref entries[e];
                if (!accepts(entry.Collider)) continue;
                ref var data = ref entry.Body.Data;
                // Into the shape's own frame, as the engine's ray test does for a shape on a body.
                var localDirection = JVector.ConjugatedTransform(d, data.Orientation);
                var localOrigin = JVector.ConjugatedTransform(o - data.Position, data.Orientation);
                if (!entry.Shape.LocalRayCast(localOrigin, localDirection, out var normal, out var lambda)) continue;
                if (lambda >= best) continue;
                best = lambda;
                hitEntry = e;
                hitNormal = JVector.Transform(normal, data.Orientation);
            }
            var leave = MathF.Min(nextX, nextZ);
            // Every hit nearer than where the ray leaves this column lies in a column already walked.
            if (leave >= t1 || best <= leave) break;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
        return hitEntry >= 0;
    }

    /// <summary>Where a ray is inside a box, as distances along it; false when it misses.</summary>
    private static bool Clip(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = 0;
        t1 = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var a = (min[axis] - o) / d;
            var b = (max[axis] - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Lets go of the colliders, so an unloaded scene is not kept alive.</summary>
    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        items = 0;
    }

    private void GrowItems()
    {
        var n = itemNext.Length * 2;
        Array.Resize(ref itemNext, n);
        Array.Resize(ref itemEntry, n);
        Array.Resize(ref itemCellX, n);
        Array.Resize(ref itemCellZ, n);
    }
}
