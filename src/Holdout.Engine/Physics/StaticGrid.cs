using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>
/// The static colliders bucketed on a grid over the ground plane, so a crowd member finds the floor under it and
/// the walls beside it by looking at one or two cells. Built again only when a static collider comes, goes or
/// moves. An upright box (turned about the vertical only) is tested exactly; every other shape by its world box.
/// </summary>
internal sealed class StaticGrid
{
    internal struct Solid
    {
        public Vector3 Center;
        public Quaternion Rotation;
        public Quaternion InverseRotation;
        public float HalfX, HalfZ, Bottom, Top;
        public int Layer;

        /// <summary>Its box seen from above, in world axes: what a member's way must meet for the solid to matter.</summary>
        public float MinX, MinZ, MaxX, MaxZ;

        /// <summary>Turned about the vertical: points go through the rotation into its frame (else a subtraction does).</summary>
        public bool Turned;

        /// <summary>A world point in the solid's own frame.</summary>
        public readonly Vector3 ToLocal(Vector3 p) => Turned ? Vector3.Transform(p - Center, InverseRotation) : p - Center;

        /// <summary>A direction in the solid's frame, in world axes.</summary>
        public readonly Vector3 ToWorld(Vector3 d) => Turned ? Vector3.Transform(d, Rotation) : d;
    }

    /// <summary>Keeps a stray giant collider from asking for millions of cells.</summary>
    private const int MaxCellsPerSide = 256;

    private const float MinCellSize = 2f;

    private Solid[] solids = new Solid[16];
    private int solidCount;
    private int[] cellStart = new int[2];
    private int[] cellItems = new int[16];

    /// <summary>Per cell, the one solid listed there when it is an upright box covering the whole cell, else -1.</summary>
    private int[] soleSolid = new int[1];
    private float originX, originZ, inverseCell;
    private int columns, rows;

    /// <summary>The static version this grid was built from.</summary>
    public int BuiltVersion { get; private set; } = -1;

    public ref readonly Solid this[int index] => ref solids[index];

    public void Rebuild(IReadOnlyList<Collider> statics, int version)
    {
        BuiltVersion = version;
        solidCount = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.IsTrigger || c.Shape == null) continue;
            if (solidCount == solids.Length)
            {
                Array.Resize(ref solids, solidCount * 2);
            }
            ref var solid = ref solids[solidCount++];
            solid = Describe(c);
            var box = c.Shape.WorldBoundingBox;
            solid.MinX = box.Min.X;
            solid.MinZ = box.Min.Z;
            solid.MaxX = box.Max.X;
            solid.MaxZ = box.Max.Z;
            solid.Turned = solid.Rotation != Quaternion.Identity;
            min = Vector2.Min(min, new Vector2(box.Min.X, box.Min.Z));
            max = Vector2.Max(max, new Vector2(box.Max.X, box.Max.Z));
        }
        if (solidCount == 0)
        {
            columns = rows = 0;
            return;
        }

        min = Vector2.Max(min, new Vector2(-PhysicsWorld.UnlimitedCastLength));
        max = Vector2.Min(max, new Vector2(PhysicsWorld.UnlimitedCastLength));
        var extent = max - min;
        var cell = MathF.Max(MinCellSize, MathF.Max(extent.X, extent.Y) / MaxCellsPerSide);
        inverseCell = 1f / cell;
        originX = min.X;
        originZ = min.Y;
        columns = Math.Max(1, (int)MathF.Ceiling(extent.X * inverseCell));
        rows = Math.Max(1, (int)MathF.Ceiling(extent.Y * inverseCell));
        var cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
        Array.Clear(cellStart, 0, cells + 1);

        // Two passes over the same cell ranges: count per cell, then fill, so the items sit in one array.
        var k = 0;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.IsTrigger || c.Shape == null) continue;
            CellRange(c.Shape.WorldBoundingBox.Min, c.Shape.WorldBoundingBox.Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) cellStart[z * columns + x + 1]++;
            k++;
        }
        for (var i = 0; i < cells; i++) cellStart[i + 1] += cellStart[i];
        if (cellItems.Length < cellStart[cells]) cellItems = new int[cellStart[cells]];
        Span<int> fill = cells <= 1024 ? stackalloc int[cells] : new int[cells];
        for (var i = 0; i < cells; i++) fill[i] = cellStart[i];
        k = 0;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.IsTrigger || c.Shape == null) continue;
            CellRange(c.Shape.WorldBoundingBox.Min, c.Shape.WorldBoundingBox.Max, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) cellItems[fill[z * columns + x]++] = k;
            k++;
        }

        if (soleSolid.Length < cells) soleSolid = new int[cells];
        for (var z = 0; z < rows; z++)
        for (var x = 0; x < columns; x++)
        {
            var c = z * columns + x;
            soleSolid[c] = -1;
            if (cellStart[c + 1] - cellStart[c] != 1) continue;
            var only = cellItems[cellStart[c]];
            ref readonly var s = ref solids[only];
            if (s.Turned) continue;
            float cx0 = originX + x * cell, cz0 = originZ + z * cell;
            if (s.Center.X - s.HalfX <= cx0 && s.Center.X + s.HalfX >= cx0 + cell &&
                s.Center.Z - s.HalfZ <= cz0 && s.Center.Z + s.HalfZ >= cz0 + cell) soleSolid[c] = only;
        }
    }

    /// <summary>
    /// The solid under a rectangle whose cells that solid alone covers (an upright box reaching past each of them on
    /// every side), or -1: then <see cref="Query"/> must be asked.
    /// </summary>
    public int SoleSolid(float minX, float minZ, float maxX, float maxZ)
    {
        if (columns == 0) return -1;
        var fx0 = (minX - originX) * inverseCell;
        var fz0 = (minZ - originZ) * inverseCell;
        var fx1 = (maxX - originX) * inverseCell;
        var fz1 = (maxZ - originZ) * inverseCell;
        // Outside the grid, the border cells stand for everything beyond them: only the inside counts here.
        if (!(fx0 >= 0 && fz0 >= 0 && fx1 < columns && fz1 < rows)) return -1;
        int x0 = (int)fx0, z0 = (int)fz0, x1 = (int)fx1, z1 = (int)fz1;
        var only = soleSolid[z0 * columns + x0];
        if (only < 0) return -1;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
            if (soleSolid[z * columns + x] != only) return -1;
        return only;
    }

    private static Solid Describe(Collider c)
    {
        var t = c.Transform;
        var rotation = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (c is BoxCollider box && up.Y > 0.9999f)
        {
            var size = Collider.AbsScale(box.Size * t.LossyScale);
            var centre = t.TransformPoint(box.Center);
            return new Solid
            {
                Center = centre, Rotation = rotation, InverseRotation = Quaternion.Conjugate(rotation),
                HalfX = size.X / 2, HalfZ = size.Z / 2, Bottom = centre.Y - size.Y / 2, Top = centre.Y + size.Y / 2,
                Layer = c.SceneObject.Layer,
            };
        }
        var bounds = c.Shape!.WorldBoundingBox;
        Vector3 lo = bounds.Min, hi = bounds.Max;
        return new Solid
        {
            Center = (lo + hi) / 2, Rotation = Quaternion.Identity, InverseRotation = Quaternion.Identity,
            HalfX = (hi.X - lo.X) / 2, HalfZ = (hi.Z - lo.Z) / 2, Bottom = lo.Y, Top = hi.Y,
            Layer = c.SceneObject.Layer,
        };
    }

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - originX) * inverseCell), 0, columns - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - originZ) * inverseCell), 0, rows - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - originX) * inverseCell), 0, columns - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - originZ) * inverseCell), 0, rows - 1);
    }

    /// <summary>
    /// Lists, once each, the solids whose boxes seen from above the rectangle touches; returns how many were written.
    /// Reads the grid only, so several threads may ask at once.
    /// </summary>
    public int Query(float minX, float minZ, float maxX, float maxZ, Span<int> results)
    {
        if (columns == 0) return 0;
        CellRange(new Vector3(minX, 0, minZ), new Vector3(maxX, 0, maxZ), out var x0, out var z0, out var x1, out var z1);
        var n = 0;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * columns + x;
            for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
            {
                var s = cellItems[i];
                ref readonly var solid = ref solids[s];
                if (solid.MinX > maxX || solid.MaxX < minX || solid.MinZ > maxZ || solid.MaxZ < minZ) continue;
                // A solid over several cells is listed by each: the few found so far are quicker to scan than to stamp.
                if (results[..n].Contains(s)) continue;
                if (n == results.Length) return n;
                results[n++] = s;
            }
        }
        return n;
    }
}
