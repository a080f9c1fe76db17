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
    }

    /// <summary>Keeps a stray giant collider from asking for millions of cells.</summary>
    private const int MaxCellsPerSide = 256;

    private const float MinCellSize = 2f;

    private Solid[] solids = new Solid[16];
    private int solidCount;
    private int[] cellStart = new int[2];
    private int[] cellItems = new int[16];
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
            solids[solidCount++] = Describe(c);
            var box = c.Shape.WorldBoundingBox;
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
    /// Lists, once each, the solids whose cells the rectangle touches; returns how many were written. Reads the grid
    /// only, so several threads may ask at once.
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
                // A solid over several cells is listed by each: the few found so far are quicker to scan than to stamp.
                if (results[..n].Contains(s)) continue;
                if (n == results.Length) return n;
                results[n++] = s;
            }
        }
        return n;
    }
}
