using System.Numerics;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Navigation;

/// <summary>
/// A walkable grid over a level's floor. Obstacles are carved out with the agent's radius as clearance, so a path
/// that keeps to walkable cells keeps an agent's body off the walls. A path query searches once from the goal over
/// the whole grid and keeps that field: every later query towards the same goal cell (the whole horde chasing the
/// player) only walks down it and pulls the string, which is cheap.
/// </summary>
public sealed class NavMesh
{
    private const int Straight = 10, Diagonal = 14;
    internal const int Unreached = int.MaxValue;
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly bool[] walkable;
    private readonly int[] field;
    private int fieldGoal = -1;
    private int fieldVersion = -1;
    // Dial's buckets for the search, one per cost modulo the largest step, and each cell's allowed steps.
    private readonly int[][] buckets;
    private readonly int[] bucketCounts;
    private readonly byte[] steps;
    private readonly int[] stepOffset = new int[8];
    private int stepsVersion = -1;
    private readonly List<int> chain = new();
    private readonly List<DebugLine> outline = new();
    private int outlineVersion = -1;

    // Recent paths for the debug view, in a fixed ring so recording them allocates nothing.
    public const int RecentPathCapacity = 32;
    public const int RecentPathMaxCorners = 64;
    private readonly Vector3[][] recentPaths = new Vector3[RecentPathCapacity][];
    private readonly int[] recentCounts = new int[RecentPathCapacity];
    private int recentNext;

    public NavMesh(NavMeshBuildSettings settings)
    {
        if (!(settings.CellSize > 0)) throw new ArgumentException("The cell size must be more than 0.", nameof(settings));
        Settings = settings;
        CellSize = settings.CellSize;
        Height = settings.Height;
        AgentRadius = MathF.Max(0, settings.AgentRadius);
        var min = Vector3.Min(settings.AreaMin, settings.AreaMax);
        var max = Vector3.Max(settings.AreaMin, settings.AreaMax);
        Origin = new Vector2(min.X, min.Z);
        Columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize - 1e-4f));
        Rows = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / CellSize - 1e-4f));
        walkable = new bool[Columns * Rows];
        Array.Fill(walkable, true);
        field = new int[walkable.Length];
        buckets = new int[Diagonal + 1][];
        for (var i = 0; i < buckets.Length; i++) buckets[i] = new int[256];
        bucketCounts = new int[buckets.Length];
        steps = new byte[walkable.Length];
        for (var d = 0; d < 8; d++) stepOffset[d] = StepX[d] + StepZ[d] * Columns;
        for (var i = 0; i < RecentPathCapacity; i++) recentPaths[i] = new Vector3[RecentPathMaxCorners];
        WalkableCount = walkable.Length;
    }

    public NavMeshBuildSettings Settings { get; }
    public float CellSize { get; }
    public float Height { get; }
    public float AgentRadius { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int WalkableCount { get; private set; }

    /// <summary>Bumped whenever cells are carved; cached searches are dropped then.</summary>
    public int Version { get; private set; }

    /// <summary>How far off the mesh a start or goal may be and still be moved onto it.</summary>
    public float ProjectionRange { get; set; } = 2f;

    private Vector2 Origin { get; }

    /// <summary>Bakes the floor of <paramref name="settings"/> minus the static obstacles that physics holds now.</summary>
    public static NavMesh Bake(PhysicsWorld physics, NavMeshBuildSettings settings)
    {
        var mesh = new NavMesh(settings);
        var statics = physics.StaticColliders;
        for (var i = 0; i < statics.Count; i++) mesh.Carve(statics[i]);
        return mesh;
    }

    /// <summary>Removes the ground a collider blocks, if it is a solid obstacle on the obstacle layers at agent height.</summary>
    public void Carve(Collider c)
    {
        if (c.IsTrigger || !LayerMask.Contains(Settings.ObstacleLayers, c.SceneObject.Layer)) return;
        var t = c.Transform;
        var scale = Collider.AbsScale(t.LossyScale);
        var bottom = Height + Settings.StepHeight;
        var top = Height + Settings.AgentHeight;
        switch (c)
        {
            case BoxCollider box:
            {
                var centre = t.TransformPoint(box.Center);
                var half = Collider.AbsScale(box.Size * scale) * 0.5f;
                var rotation = t.Rotation;
                // Vertical reach of the rotated box decides whether it stands in the way.
                var reachY = 0f;
                for (var axis = 0; axis < 3; axis++)
                {
                    var local = axis == 0 ? new Vector3(half.X, 0, 0) : axis == 1 ? new Vector3(0, half.Y, 0) : new Vector3(0, 0, half.Z);
                    reachY += MathF.Abs(Vector3.Transform(local, rotation).Y);
                }
                if (centre.Y + reachY <= bottom || centre.Y - reachY >= top) return;
                CarveBox(centre, half, rotation);
                break;
            }
            case SphereCollider sphere:
            {
                var centre = t.TransformPoint(sphere.Center);
                var r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                if (centre.Y + r <= bottom || centre.Y - r >= top) return;
                CarveCircle(new Vector2(centre.X, centre.Z), r);
                break;
            }
            case CapsuleCollider capsule:
            {
                var centre = t.TransformPoint(capsule.Center);
                var r = capsule.Radius * MathF.Max(scale.X, scale.Z);
                var halfHeight = MathF.Max(capsule.Height * scale.Y * 0.5f, r);
                if (centre.Y + halfHeight <= bottom || centre.Y - halfHeight >= top) return;
                CarveCircle(new Vector2(centre.X, centre.Z), r);
                break;
            }
        }
    }

    /// <summary>Blocks every cell whose centre lies within the agent radius of a circle on the floor.</summary>
    public void CarveCircle(Vector2 centre, float radius)
    {
        var reach = radius + AgentRadius;
        ForCellsIn(centre - new Vector2(reach), centre + new Vector2(reach), (p) => Vector2.DistanceSquared(p, centre) <= reach * reach);
    }

    /// <summary>Blocks every cell whose centre lies within the agent radius of a box's footprint (any orientation).</summary>
    public void CarveBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation)
    {
        // The footprint of a box turned only about y is an exact rectangle; a tilted one is taken by its bounds.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var upright = MathF.Abs(up.Y) > 0.999f;
        var inverse = Quaternion.Inverse(rotation);
        var r = AgentRadius;
        var extent = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var local = axis == 0 ? new Vector3(halfExtents.X, 0, 0) : axis == 1 ? new Vector3(0, halfExtents.Y, 0) : new Vector3(0, 0, halfExtents.Z);
            var w = Vector3.Transform(local, rotation);
            extent += new Vector3(MathF.Abs(w.X), MathF.Abs(w.Y), MathF.Abs(w.Z));
        }
        var c2 = new Vector2(centre.X, centre.Z);
        var e2 = new Vector2(extent.X, extent.Z);
        if (!upright)
        {
            ForCellsIn(c2 - e2 - new Vector2(r), c2 + e2 + new Vector2(r), p => DistanceToRect(p, c2, e2) <= r);
            return;
        }
        ForCellsIn(c2 - e2 - new Vector2(r), c2 + e2 + new Vector2(r), p =>
        {
            var local = Vector3.Transform(new Vector3(p.X - centre.X, 0, p.Y - centre.Z), inverse);
            return DistanceToRect(new Vector2(local.X, local.Z), Vector2.Zero, new Vector2(halfExtents.X, halfExtents.Z)) <= r;
        });
    }

    private static float DistanceToRect(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length();
    }

    private void ForCellsIn(Vector2 min, Vector2 max, Func<Vector2, bool> blocks)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - Origin.Y) / CellSize));
        var x1 = Math.Min(Columns - 1, (int)MathF.Floor((max.X - Origin.X) / CellSize));
        var z1 = Math.Min(Rows - 1, (int)MathF.Floor((max.Y - Origin.Y) / CellSize));
        var changed = false;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = z * Columns + x;
            if (!walkable[i] || !blocks(CellCentre2(x, z))) continue;
            walkable[i] = false;
            WalkableCount--;
            changed = true;
        }
        if (changed) Version++;
    }

    // ----- cells -----

    private Vector2 CellCentre2(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    internal Vector3 CellCentre(int index)
    {
        var c = CellCentre2(index % Columns, index / Columns);
        return new Vector3(c.X, Height, c.Y);
    }

    private bool TryCell(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Columns && cz < Rows;
    }

    /// <summary>True when the point's cell on the floor is walkable (height is ignored).</summary>
    public bool IsWalkable(Vector3 point) => TryCell(point.X, point.Z, out var x, out var z) && walkable[z * Columns + x];

    /// <summary>
    /// The point moved onto the mesh: itself at the mesh's height when it stands on walkable ground, otherwise the
    /// centre of the nearest walkable cell within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh) =>
        Project(point, maxDistance, out onMesh, out _);

    internal bool Project(Vector3 point, float maxDistance, out Vector3 onMesh, out int cell)
    {
        if (TryCell(point.X, point.Z, out var px, out var pz) && walkable[pz * Columns + px])
        {
            onMesh = new Vector3(point.X, Height, point.Z);
            cell = pz * Columns + px;
            return true;
        }
        onMesh = default;
        cell = -1;
        var cx = Math.Clamp(px, 0, Columns - 1);
        var cz = Math.Clamp(pz, 0, Rows - 1);
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var best = float.MaxValue;
        var p2 = new Vector2(point.X, point.Z);
        for (var ring = 0; ring <= rings; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            for (var dx = -ring; dx <= ring; dx++)
            {
                if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= Columns || z >= Rows || !walkable[z * Columns + x]) continue;
                var d = Vector2.DistanceSquared(CellCentre2(x, z), p2);
                if (d < best)
                {
                    best = d;
                    cell = z * Columns + x;
                }
            }
            // Cells of further rings are all at least this far: stop once the best cannot improve.
            if (cell >= 0 && MathF.Sqrt(best) <= ring * CellSize) break;
        }
        if (cell < 0 || MathF.Sqrt(best) > maxDistance + CellSize) return false;
        onMesh = CellCentre(cell);
        return true;
    }

    // ----- paths -----

    /// <summary>
    /// The corners of the shortest way from <paramref name="from"/> to <paramref name="to"/>: the start on the mesh
    /// first, the goal on the mesh last, straight lines between them wherever the way is free. No corners (false)
    /// when either end is off the mesh or the goal cannot be reached. <paramref name="corners"/> is cleared first.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Project(from, ProjectionRange, out var start, out var startCell)) return false;
        if (!Project(to, ProjectionRange, out var goal, out var goalCell)) return false;
        if (startCell == goalCell || Visible(start, goal))
        {
            // Every cell under a free straight line is walkable, so the two ends are joined.
            corners.Add(start);
            corners.Add(goal);
            Record(corners);
            return true;
        }
        EnsureField(goalCell);
        if (field[startCell] == Unreached) return false;

        // Down the field from the start to the goal, cell by cell.
        chain.Clear();
        var cur = startCell;
        while (cur != goalCell)
        {
            var next = Downhill(field, cur);
            if (next < 0) return false;
            chain.Add(next);
            cur = next;
        }

        // Pull the string: from each corner, go as far along the chain as the eye can see.
        corners.Add(start);
        var anchor = start;
        var i = -1;
        while (!Visible(anchor, goal))
        {
            var last = i;
            for (var j = i + 1; j < chain.Count; j++)
            {
                if (!Visible(anchor, CellCentre(chain[j]))) break;
                last = j;
            }
            if (last == i) last = i + 1; // squeezed diagonally: step to the neighbour cell
            if (last >= chain.Count - 1) break;
            anchor = CellCentre(chain[last]);
            corners.Add(anchor);
            i = last;
        }
        corners.Add(goal);
        Record(corners);
        return true;
    }

    /// <summary>The neighbour one step nearer the goal of <paramref name="field"/>, or -1 at the goal.</summary>
    internal int Downhill(int[] field, int cell)
    {
        var x = cell % Columns;
        var z = cell / Columns;
        var best = -1;
        var bestCost = field[cell];
        for (var d = 0; d < 8; d++)
        {
            int nx = x + StepX[d], nz = z + StepZ[d];
            if (!CanStep(x, z, nx, nz, d)) continue;
            var n = nz * Columns + nx;
            if (field[n] < bestCost)
            {
                bestCost = field[n];
                best = n;
            }
        }
        return best;
    }

    private bool CanStep(int x, int z, int nx, int nz, int direction)
    {
        if (!Free(nx, nz)) return false;
        // No cutting corners: a diagonal step needs both cells beside it free.
        return direction < 4 || (walkable[z * Columns + nx] && walkable[nz * Columns + x]);
    }

    private void EnsureField(int goalCell)
    {
        if (fieldGoal == goalCell && fieldVersion == Version) return;
        fieldGoal = goalCell;
        fieldVersion = Version;
        FillField(field, goalCell);
    }

    /// <summary>Distances from the goal cell to every reachable cell (Dial's buckets over costs 10 and 14).</summary>
    internal void FillField(int[] field, int goalCell)
    {
        RefreshSteps();
        Array.Fill(field, Unreached);
        Array.Clear(bucketCounts);
        field[goalCell] = 0;
        Push(0, goalCell);
        var pending = 1;
        var cost = 0;
        var offsets = stepOffset;
        while (pending > 0)
        {
            var slot = cost % buckets.Length;
            // Entries pushed at this same cost while it is walked cannot happen: every step costs at least 10.
            var bucket = buckets[slot];
            var n = bucketCounts[slot];
            for (var k = 0; k < n; k++)
            {
                var cell = bucket[k];
                pending--;
                if (field[cell] != cost) continue; // a stale entry, reached cheaper since
                var allowed = steps[cell];
                for (var d = 0; allowed != 0; d++, allowed >>= 1)
                {
                    if ((allowed & 1) == 0) continue;
                    var next = cell + offsets[d];
                    var c = cost + (d < 4 ? Straight : Diagonal);
                    if (c >= field[next]) continue;
                    field[next] = c;
                    Push(c % buckets.Length, next);
                    pending++;
                }
            }
            bucketCounts[slot] = 0;
            cost++;
        }
    }

    private void Push(int slot, int cell)
    {
        var n = bucketCounts[slot];
        if (n == buckets[slot].Length) Array.Resize(ref buckets[slot], n * 2);
        buckets[slot][n] = cell;
        bucketCounts[slot] = n + 1;
    }

    /// <summary>Each cell's allowed steps as bits (bit d: a step by StepX[d], StepZ[d]), found again after carving.</summary>
    private void RefreshSteps()
    {
        if (stepsVersion == Version) return;
        stepsVersion = Version;
        for (var z = 0; z < Rows; z++)
        for (var x = 0; x < Columns; x++)
        {
            var mask = 0;
            for (var d = 0; d < 8; d++)
                if (CanStep(x, z, x + StepX[d], z + StepZ[d], d)) mask |= 1 << d;
            steps[z * Columns + x] = (byte)mask;
        }
    }

    /// <summary>True when the straight line between two floor points crosses only walkable cells.</summary>
    public bool Visible(Vector3 a, Vector3 b)
    {
        if (!TryCell(a.X, a.Z, out var x, out var z) || !TryCell(b.X, b.Z, out var x1, out var z1)) return false;
        if (!walkable[z * Columns + x]) return false;
        var ax = (a.X - Origin.X) / CellSize;
        var az = (a.Z - Origin.Y) / CellSize;
        var dx = (b.X - Origin.X) / CellSize - ax;
        var dz = (b.Z - Origin.Y) / CellSize - az;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = dx != 0 ? MathF.Abs(1 / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? MathF.Abs(1 / dz) : float.PositiveInfinity;
        var tMaxX = dx != 0 ? (stepX > 0 ? x + 1 - ax : ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz != 0 ? (stepZ > 0 ? z + 1 - az : az - z) * tDeltaZ : float.PositiveInfinity;
        // Rounding must not walk the line past its end: it needs at most this many cell steps.
        var budget = Math.Abs(x1 - x) + Math.Abs(z1 - z);
        while (x != x1 || z != z1)
        {
            if (budget-- <= 0) return Free(x1, z1);
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner: both cells beside it must be free, or the line slips between two blocks.
                if (!Free(x + stepX, z) || !Free(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Free(x, z)) return false;
        }
        return true;
    }

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < Columns && z < Rows && walkable[z * Columns + x];

    // ----- debug data -----

    private void Record(List<Vector3> corners) => Record(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners));

    /// <summary>Keeps a path for the debug view, in the ring of recent ones.</summary>
    internal void Record(ReadOnlySpan<Vector3> corners)
    {
        var slot = recentNext;
        recentNext = (recentNext + 1) % RecentPathCapacity;
        var n = Math.Min(corners.Length, RecentPathMaxCorners);
        for (var i = 0; i < n; i++) recentPaths[slot][i] = corners[i];
        recentCounts[slot] = n;
    }

    /// <summary>The last paths found, as line segments slightly above the floor.</summary>
    public void GetRecentPathLines(List<DebugLine> lines, Color color)
    {
        var lift = new Vector3(0, 0.05f, 0);
        for (var p = 0; p < RecentPathCapacity; p++)
        {
            var path = recentPaths[p];
            for (var i = 1; i < recentCounts[p]; i++) lines.Add(new DebugLine(path[i - 1] + lift, path[i] + lift, color));
        }
    }

    /// <summary>The border between walkable and blocked ground, as line segments just above the floor.</summary>
    public IReadOnlyList<DebugLine> GetOutline(Color color)
    {
        if (outlineVersion == Version && outline.Count > 0 && outline[0].Color == color) return outline;
        outline.Clear();
        outlineVersion = Version;
        var y = Height + 0.02f;
        for (var z = 0; z < Rows; z++)
        for (var x = 0; x < Columns; x++)
        {
            if (!walkable[z * Columns + x]) continue;
            var x0 = Origin.X + x * CellSize;
            var z0 = Origin.Y + z * CellSize;
            var x1 = x0 + CellSize;
            var z1 = z0 + CellSize;
            if (!Free(x - 1, z)) outline.Add(new DebugLine(new(x0, y, z0), new(x0, y, z1), color));
            if (!Free(x + 1, z)) outline.Add(new DebugLine(new(x1, y, z0), new(x1, y, z1), color));
            if (!Free(x, z - 1)) outline.Add(new DebugLine(new(x0, y, z0), new(x1, y, z0), color));
            if (!Free(x, z + 1)) outline.Add(new DebugLine(new(x0, y, z1), new(x1, y, z1), color));
        }
        return outline;
    }
}
