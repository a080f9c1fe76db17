using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Holdout.Engine.Physics;

/// <summary>A crowd member's solid collider where it stands now, as the queries see it.</summary>
internal struct CrowdShape
{
    public Collider Collider;
    public RigidBodyShape Shape;
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>
/// The queries' view of the crowd: the members' solid shapes stay out of the physics engine's broad-phase tree (a
/// thousand walkers moving every step would re-sort it every step for pairs the crowd pass settles anyway), and the
/// grid the step sorted them into answers instead, until the next step. A member's shape is tested where the member
/// stands now; the grid is filed again first when someone strayed more than <see cref="Drift"/> from where it was
/// filed, or members came or went.
/// </summary>
internal sealed partial class CrowdSimulation
{
    /// <summary>How far past a member's footprint box a query's box may be and still hand it over for the exact test.</summary>
    public const float Margin = 0.3f;

    // Members whose solid colliders are more than their footprint (a box, a second collider): asked one by one.
    private int[] odd = new int[8];
    private int oddCount;

    /// <summary>The grid is wider than its cells can hold apart: the border cells share members, so every query looks at all.</summary>
    private bool gridSaturated;

    private void EnsureGrid()
    {
        if (gridStale) Sort(forQueries: true);
    }

    /// <summary>How far a filed member's box, widened by the margin, may reach out of its cell.</summary>
    private float GridReach => gridMaxRadius + maxDrift + Margin;

    /// <summary>Every member's solid collider whose box (widened by <see cref="Margin"/>) touches the given box, each once.</summary>
    public void Query(Vector3 min, Vector3 max, List<CrowdShape> results)
    {
        results.Clear();
        if (count == 0) return;
        EnsureGrid();
        if (sorted > 0)
        {
            int x0 = 0, z0 = 0, x1 = gridW - 1, z1 = gridH - 1;
            if (!gridSaturated)
            {
                var reach = GridReach;
                x0 = Math.Max(0, Cell((min.X - reach) * inverseCell) - gridX0);
                x1 = Math.Min(gridW - 1, Cell((max.X + reach) * inverseCell) - gridX0);
                z0 = Math.Max(0, Cell((min.Z - reach) * inverseCell) - gridZ0);
                z1 = Math.Min(gridH - 1, Cell((max.Z + reach) * inverseCell) - gridZ0);
            }
            for (var cz = z0; cz <= z1; cz++)
            {
                if (x0 > x1) break;
                var end = cellStart[cz * gridW + x1 + 1];
                for (var p = cellStart[cz * gridW + x0]; p < end; p++)
                {
                    var s = order[p];
                    if ((flags[s] & (byte)Flag.Plain) == 0 || strayed[s]) continue;
                    QueryPlain(s, min, max, results);
                }
            }
        }
        for (var k = 0; k < strayCount; k++) QueryPlain(strays[k], min, max, results);
        for (var k = 0; k < oddCount; k++)
        {
            var s = odd[k];
            var colliders = body[s].Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger || c.Shape == null) continue;
                c.Shape.CalculateBoundingBox(Rotation[s], Position[s], out var box);
                if (!Touches((Vector3)box.Min - new Vector3(Margin), (Vector3)box.Max + new Vector3(Margin), min, max)) continue;
                results.Add(new CrowdShape { Collider = c, Shape = c.Shape, Position = Position[s], Rotation = Rotation[s] });
            }
        }
    }

    private void QueryPlain(int s, Vector3 min, Vector3 max, List<CrowdShape> results)
    {
        var centre = Position[s] + offset[s];
        var extent = new Vector3(radius[s] + Margin, half[s] + Margin, radius[s] + Margin);
        if (!Touches(centre - extent, centre + extent, min, max)) return;
        var c = footprintCollider[s]!;
        if (c.Shape == null) return;
        results.Add(new CrowdShape { Collider = c, Shape = c.Shape, Position = Position[s], Rotation = Rotation[s] });
    }

    private static bool Touches(Vector3 aMin, Vector3 aMax, Vector3 min, Vector3 max) =>
        aMin.X <= max.X && aMax.X >= min.X && aMin.Y <= max.Y && aMax.Y >= min.Y && aMin.Z <= max.Z && aMax.Z >= min.Z;

    /// <summary>
    /// The nearest member's solid collider a ray hits before <paramref name="best"/> (which it lowers). The grid is
    /// walked in slices across the ray's main direction, in the order the ray crosses them, and the walk stops at the
    /// first slice that lies wholly beyond the best hit. A ray that starts inside a shape hits it at 0.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, uint mask, ref float best, out Collider? hit, out Vector3 hitNormal, Func<Collider, bool> accepts)
    {
        hit = null;
        hitNormal = Vector3.Zero;
        if (count == 0) return false;
        EnsureGrid();
        if (sorted > 0)
        {
            if (gridSaturated)
            {
                for (var p = 0; p < sorted; p++) RayMember(order[p], origin, direction, mask, ref best, ref hit, ref hitNormal, accepts);
            }
            else
            {
                RayGrid(origin, direction, mask, ref best, ref hit, ref hitNormal, accepts);
                for (var k = 0; k < strayCount; k++) RayMember(strays[k], origin, direction, mask, ref best, ref hit, ref hitNormal, accepts);
            }
        }
        for (var k = 0; k < oddCount; k++)
        {
            var s = odd[k];
            var colliders = body[s].Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger || c.Shape == null || !accepts(c)) continue;
                RayShape(c, s, origin, direction, ref best, ref hit, ref hitNormal);
            }
        }
        return hit != null;
    }

    private void RayGrid(Vector3 origin, Vector3 direction, uint mask, ref float best, ref Collider? hit, ref Vector3 hitNormal, Func<Collider, bool> accepts)
    {
        // The rays test the footprint's own box: only its radius and the drift reach out of the cell.
        var reach = gridMaxRadius + maxDrift + 1e-3f;
        var cell = 1f / inverseCell;
        // The grid's ground, widened by how far a filed member's box reaches out of its cell.
        var loX = gridX0 * cell - reach;
        var loZ = gridZ0 * cell - reach;
        var hiX = (gridX0 + gridW) * cell + reach;
        var hiZ = (gridZ0 + gridH) * cell + reach;
        if (!ClipFlat(origin.X, direction.X, loX, hiX, out var t0, out var t1)) return;
        if (!ClipFlat(origin.Z, direction.Z, loZ, hiZ, out var u0, out var u1)) return;
        t0 = MathF.Max(t0, u0);
        t1 = MathF.Min(MathF.Min(t1, u1), best);
        if (t0 > t1) return;

        var alongX = MathF.Abs(direction.X) >= MathF.Abs(direction.Z);
        // Slices are columns (when the ray runs mostly along x) or rows, walked in the ray's direction.
        var o = alongX ? origin.X : origin.Z;
        var d = alongX ? direction.X : direction.Z;
        var oMinor = alongX ? origin.Z : origin.X;
        var dMinor = alongX ? direction.Z : direction.X;
        var first = alongX ? gridX0 : gridZ0;
        var slices = alongX ? gridW : gridH;
        var across = alongX ? gridH : gridW;
        var acrossFirst = alongX ? gridZ0 : gridX0;
        var a = o + d * t0;
        var b = o + d * t1;
        var k0 = Math.Clamp(Cell((MathF.Min(a, b) - reach) * inverseCell) - first, 0, slices - 1);
        var k1 = Math.Clamp(Cell((MathF.Max(a, b) + reach) * inverseCell) - first, 0, slices - 1);
        var step = d >= 0 ? 1 : -1;
        var kStart = d >= 0 ? k0 : k1;
        var kEnd = d >= 0 ? k1 : k0;
        for (var k = kStart; ; k += step)
        {
            // Where along the ray this slice's members can be met: its span widened by their reach.
            var spanLo = (first + k) * cell - reach;
            var spanHi = (first + k + 1) * cell + reach;
            float ta, tb;
            if (MathF.Abs(d) < 1e-12f)
            {
                ta = t0;
                tb = t1;
            }
            else
            {
                ta = (spanLo - o) / d;
                tb = (spanHi - o) / d;
                if (ta > tb) (ta, tb) = (tb, ta);
                ta = MathF.Max(ta, t0);
                tb = MathF.Min(tb, t1);
            }
            if (ta >= best) break;
            if (ta <= tb)
            {
                var ma = oMinor + dMinor * ta;
                var mb = oMinor + dMinor * tb;
                var m0 = Math.Max(0, Cell((MathF.Min(ma, mb) - reach) * inverseCell) - acrossFirst);
                var m1 = Math.Min(across - 1, Cell((MathF.Max(ma, mb) + reach) * inverseCell) - acrossFirst);
                for (var m = m0; m <= m1; m++)
                {
                    var c = alongX ? m * gridW + k : k * gridW + m;
                    var end = cellStart[c + 1];
                    for (var p = cellStart[c]; p < end; p++)
                    {
                        var s = order[p];
                        if (!strayed[s]) RayMember(s, origin, direction, mask, ref best, ref hit, ref hitNormal, accepts);
                    }
                }
            }
            if (k == kEnd) break;
        }
    }

    /// <summary>Where along a ray one coordinate lies within [lo, hi]; false when never.</summary>
    private static bool ClipFlat(float o, float d, float lo, float hi, out float t0, out float t1)
    {
        t0 = 0;
        t1 = float.PositiveInfinity;
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        var a = (lo - o) / d;
        var b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(0, a);
        t1 = b;
        return t0 <= t1;
    }

    private void RayMember(int s, Vector3 origin, Vector3 direction, uint mask, ref float best, ref Collider? hit, ref Vector3 hitNormal, Func<Collider, bool> accepts)
    {
        if ((flags[s] & (byte)Flag.Plain) == 0 || (mask & (1u << layer[s])) == 0) return;
        // The footprint's box first: most members the slices hand over are beside the ray.
        var centre = Position[s] + offset[s];
        var extent = new Vector3(radius[s], half[s], radius[s]);
        if (!RayMeetsBox(origin, direction, centre - extent, centre + extent, best)) return;
        var c = footprintCollider[s]!;
        if (c.Shape == null || !accepts(c)) return;
        RayShape(c, s, origin, direction, ref best, ref hit, ref hitNormal);
    }

    private void RayShape(Collider c, int s, Vector3 origin, Vector3 direction, ref float best, ref Collider? hit, ref Vector3 hitNormal)
    {
        // Into the shape's own frame, as the engine's ray test does for a shape on a body.
        JQuaternion rotation = Rotation[s];
        var localDirection = JVector.ConjugatedTransform(direction, rotation);
        var localOrigin = JVector.ConjugatedTransform(origin - Position[s], rotation);
        if (!c.Shape!.LocalRayCast(localOrigin, localDirection, out var normal, out var lambda)) return;
        if (lambda >= best) return;
        best = lambda;
        hit = c;
        hitNormal = JVector.Transform(normal, rotation);
    }

    /// <summary>Whether a ray meets a box (slightly widened) before <paramref name="best"/>.</summary>
    private static bool RayMeetsBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float best)
    {
        const float slack = 1e-3f;
        float t0 = 0, t1 = best;
        return Slab(origin.X, direction.X, min.X - slack, max.X + slack, ref t0, ref t1) &&
               Slab(origin.Z, direction.Z, min.Z - slack, max.Z + slack, ref t0, ref t1) &&
               Slab(origin.Y, direction.Y, min.Y - slack, max.Y + slack, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        var inverse = 1f / d;
        var a = (lo - o) * inverse;
        var b = (hi - o) * inverse;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
