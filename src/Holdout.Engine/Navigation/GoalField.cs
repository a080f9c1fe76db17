using System.Numerics;

namespace Holdout.Engine.Navigation;

/// <summary>
/// The distances from one goal to every cell of a navigation mesh, shared by everyone walking towards that goal (a
/// horde chasing the player). It is searched again only when the goal moves to another cell or the mesh changes.
/// Each cell's next corner, as far down the field as the eye sees from the cell's centre, is found the first time
/// someone asks for it and kept until the next search: a horde standing in a few hundred cells pays a few hundred
/// look-ups per move of its goal, not one path query per walker.
/// </summary>
public sealed class GoalField
{
    /// <summary>The corner of a cell from which the goal itself is in sight: the last leg.</summary>
    public const int GoalCorner = -1;

    /// <summary>The corner of a cell from which the goal cannot be reached.</summary>
    public const int NoCorner = -2;

    private readonly int[] distance;
    private readonly int[] corner;
    private readonly int[] cornerSearch;
    private readonly Vector3[] route = new Vector3[NavMesh.RecentPathMaxCorners];
    private int goalCell = -1;
    private int meshVersion = -1;
    private Vector3 searchedGoal;

    public GoalField(NavMesh mesh)
    {
        Mesh = mesh;
        distance = new int[mesh.Columns * mesh.Rows];
        corner = new int[distance.Length];
        cornerSearch = new int[distance.Length];
        Array.Fill(cornerSearch, -1);
    }

    public NavMesh Mesh { get; }

    /// <summary>Whether the goal last given lies on the mesh (within its projection range).</summary>
    public bool OnMesh { get; private set; }

    /// <summary>The goal last given, moved onto the mesh.</summary>
    public Vector3 Goal { get; private set; }

    /// <summary>How many times the field was searched: once per move of the goal to another cell.</summary>
    public int Searches { get; private set; }

    /// <summary>
    /// Aims the field at <paramref name="goal"/>, searching again only when it left the last search's cell (by more
    /// than <see cref="EdgeAllowance"/> of a cell) or the mesh was carved since. False when the goal is off the mesh.
    /// </summary>
    public bool SetGoal(Vector3 goal)
    {
        OnMesh = Mesh.Project(goal, Mesh.ProjectionRange, out var onMesh, out var cell);
        if (!OnMesh) return false;
        Goal = onMesh;
        if (meshVersion == Mesh.Version && (cell == goalCell || NearSearched(onMesh))) return true;
        goalCell = cell;
        meshVersion = Mesh.Version;
        searchedGoal = onMesh;
        Searches++;
        Mesh.FillField(distance, cell);
        return true;
    }

    /// <summary>
    /// A goal jostled back and forth over its cell's edge (a player pushed about by the horde) would have the field
    /// searched again every other frame: it is kept while the goal stays this share of a cell beyond the edge.
    /// </summary>
    public const float EdgeAllowance = 0.5f;

    private bool NearSearched(Vector3 goal)
    {
        if (goalCell < 0) return false;
        var centre = Mesh.CellCentre(goalCell);
        var reach = Mesh.CellSize * (0.5f + EdgeAllowance);
        return MathF.Abs(goal.X - centre.X) <= reach && MathF.Abs(goal.Z - centre.Z) <= reach &&
               Mesh.IsWalkable(goal) && Mesh.Visible(centre, goal);
    }

    /// <summary>
    /// The cell a walker at <paramref name="position"/> stands in (moved onto the mesh as a path's start is), when the
    /// goal is on the mesh and can be reached from there.
    /// </summary>
    public bool TryGetCell(Vector3 position, out int cell) => TryGetCell(position, out cell, out _);

    /// <summary>The same, with the position moved onto the mesh (where a path from it starts).</summary>
    public bool TryGetCell(Vector3 position, out int cell, out Vector3 onMesh)
    {
        if (OnMesh && goalCell >= 0 && Mesh.Project(position, Mesh.ProjectionRange, out onMesh, out cell) &&
            distance[cell] != NavMesh.Unreached) return true;
        cell = -1;
        onMesh = default;
        return false;
    }

    /// <summary>
    /// Where to head from <paramref name="cell"/>: <see cref="GoalCorner"/> when the goal is in sight, otherwise the
    /// cell whose centre is the next corner; <see cref="NoCorner"/> when the goal cannot be reached from it.
    /// </summary>
    public int CornerOf(int cell)
    {
        if ((uint)cell >= (uint)corner.Length) return NoCorner;
        if (cornerSearch[cell] == Searches) return corner[cell];
        var found = FindCorner(cell);
        corner[cell] = found;
        cornerSearch[cell] = Searches;
        return found;
    }

    /// <summary>The centre of a cell on the mesh's floor.</summary>
    public Vector3 CellCentre(int cell) => Mesh.CellCentre(cell);

    /// <summary>
    /// Pulls the string as a path query does, from the cell's centre: as far along the way down the field as stays in
    /// sight, at least one cell on.
    /// </summary>
    private int FindCorner(int cell)
    {
        if (goalCell < 0 || distance[cell] == NavMesh.Unreached) return NoCorner;
        if (cell == goalCell) return GoalCorner;
        var from = Mesh.CellCentre(cell);
        if (Mesh.Visible(from, searchedGoal)) return GoalCorner;
        var last = -1;
        var cur = cell;
        while (true)
        {
            var next = Mesh.Downhill(distance, cur);
            if (next < 0 || !Mesh.Visible(from, Mesh.CellCentre(next))) break;
            if (next == goalCell) return GoalCorner;
            last = next;
            cur = next;
        }
        if (last < 0)
        {
            // Squeezed diagonally: step to the neighbour cell.
            last = Mesh.Downhill(distance, cell);
            if (last < 0) return NoCorner;
            if (last == goalCell) return GoalCorner;
        }
        return last;
    }

    /// <summary>Shows in the debug view the way a walker at <paramref name="from"/> in <paramref name="cell"/> goes, corner by corner.</summary>
    public void RecordRoute(Vector3 from, int cell)
    {
        var n = 0;
        route[n++] = from;
        var c = CornerOf(cell);
        while (c >= 0 && n < route.Length - 1)
        {
            route[n++] = Mesh.CellCentre(c);
            c = CornerOf(c);
        }
        if (c == GoalCorner) route[n++] = Goal;
        Mesh.Record(route.AsSpan(0, n));
    }
}
