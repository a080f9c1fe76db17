/*
 * Checks how paths are found over a walkable mesh baked from a physics scene. The tests lay a
 * floor and obstacles through the small helpers, run one frame to bake the surface, and only then
 * query, so obstacles must stand before that frame. Paths are asked for in three ways: straight
 * from the mesh, through an agent component that starts at its object's position, and from a goal
 * field that keeps one search for many walkers. Route turns the field's cell-to-cell answers into
 * a corner list that can be set beside the mesh's own.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Tests.Physics;

namespace Holdout.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no walls or bodies carry
    /// over from one case to the next.
    /// </summary>
    private readonly PhysicsScene w = new();

    /// <summary>A 40 x 40 floor with its surface; obstacles are added before the first frame bakes it.</summary>
    private NavMeshSurface Floor()
    {
        var floor = w.Floor(40f);
        return floor.AddComponent<NavMeshSurface>();
    }

    /// <summary>
    /// The centre is given at ground level and the box is raised by half its height: a size of 2 in
    /// Y puts its middle at y = 1, so it stands on the floor instead of being sunk halfway into it.
    /// </summary>
    private SceneObject Wall(Vector3 centre, Vector3 size) => w.Box("Wall", centre + new Vector3(0, size.Y / 2, 0), size);

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point between a and b rather than on the endless line
        // through them. The two ends must differ, since a zero length would divide zero by zero
        // and give NaN.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void Path_AcrossOpenFloor_IsOneStraightLine_FromStartToGoalOnTheMesh()
    {
        var surface = Floor();
        w.Sim.Frame();
        var corners = new List<Vector3>();

        Assert.True(surface.NavMesh.CalculatePath(new Vector3(-10, 1, -10), new Vector3(12, 1.5f, 7), corners));

        // The query points float at heights 1 and 1.5, yet the corners come back at y = 0: start
        // and goal are dropped onto the mesh while their x and z stay exact.
        Assert.Equal(new[] { new Vector3(-10, 0, -10), new Vector3(12, 0, 7) }, corners);
    }

    [Fact]
    public void Path_AroundAWall_HugsTheWallsEnd()
    {
        var surface = Floor();
        // A wall across x = -6 .. 6 at z = 0.
        Wall(Vector3.Zero, new Vector3(12, 2, 1));
        w.Sim.Frame();
        var corners = new List<Vector3>();

        Assert.True(surface.NavMesh.CalculatePath(new Vector3(2, 0, -6), new Vector3(3, 0, 6), corners));

        Assert.Equal(new Vector3(2, 0, -6), corners[0]);
        Assert.Equal(new Vector3(3, 0, 6), corners[^1]);
        // Round the nearer end (x = 6), through corners close by it, not a staircase of cells.
        Assert.InRange(corners.Count, 3, 4);
        // Only the corners between start and goal are held to the area by the wall's end, which
        // spans z = -0.5 .. 0.5 at x = 6.
        for (var i = 1; i < corners.Count - 1; i++)
        {
            var c = corners[i];
            Assert.InRange(c.X, 6.3f, 7.6f);
            Assert.InRange(c.Z, -1.6f, 1.6f);
        }
        // Every leg is clear of the wall by the agent's radius, give or take a cell.
        for (var i = 1; i < corners.Count; i++)
        {
            // Measured from the end of the wall's centre line, so a leg cutting through the wall
            // near its end shows up as a clearance near zero.
            var clearance = DistanceToSegment(new Vector3(6, 0, 0), corners[i - 1], corners[i]);
            Assert.True(clearance > 0.3f, $"leg {i} passes {clearance} from the wall's end");
        }
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // The shortest way for a walker without width, touching both corners of the wall's end:
        // about 6.80 + 1 + 6.27 = 14.07. A real path must keep its distance and so be longer, but
        // by no more than 1.5.
        var tight = Vector3.Distance(new Vector3(2, 0, -6), new Vector3(6, 0, -0.5f)) + 1 + Vector3.Distance(new Vector3(6, 0, 0.5f), new Vector3(3, 0, 6));
        Assert.InRange(length, tight, tight + 1.5f);
    }

    [Fact]
    public void Path_IntoAClosedRoom_HasNoCorners()
    {
        var surface = Floor();
        // The four walls overlap where they meet, so no gap is left at the room's corners for a
        // path to slip through.
        Wall(new Vector3(0, 0, 5), new Vector3(10, 2, 1));
        Wall(new Vector3(0, 0, -5), new Vector3(10, 2, 1));
        Wall(new Vector3(5, 0, 0), new Vector3(1, 2, 10));
        Wall(new Vector3(-5, 0, 0), new Vector3(1, 2, 10));
        w.Sim.Frame();
        // The list starts with a stale corner, so finding it empty afterwards proves that a failed
        // query clears what the caller passed in.
        var corners = new List<Vector3> { Vector3.One };

        Assert.False(surface.NavMesh.CalculatePath(new Vector3(-15, 0, 0), Vector3.Zero, corners));
        Assert.Empty(corners);
        // From inside, the room is reachable.
        Assert.True(surface.NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(-2, 0, -2), corners));
    }

    [Fact]
    public void Path_WithAnOpeningInTheRoom_GoesThroughIt()
    {
        var surface = Floor();
        Wall(new Vector3(0, 0, 5), new Vector3(10, 2, 1));
        Wall(new Vector3(0, 0, -5), new Vector3(10, 2, 1));
        Wall(new Vector3(5, 0, 0), new Vector3(1, 2, 10));
        Wall(new Vector3(-5, 0, 2.5f), new Vector3(1, 2, 5));   // a door at z = -4 .. 0
        // This post covers z = -5 .. -4 and the wall before it z = 0 .. 5, which leaves the door
        // between them.
        Wall(new Vector3(-5, 0, -4.5f), new Vector3(1, 2, 1));
        w.Sim.Frame();
        var corners = new List<Vector3>();

        Assert.True(surface.NavMesh.CalculatePath(new Vector3(-15, 0, 0), Vector3.Zero, corners));
        // The leg that crosses the room's west wall does so inside the door, clear of its posts.
        var leg = Enumerable.Range(1, corners.Count - 1).Single(i => corners[i - 1].X < -5 && corners[i].X >= -5);
        // Single also demands that exactly one leg enters the room from the west; a path that went
        // in, out and in again would throw here.
        var a = corners[leg - 1];
        var b = corners[leg];
        // Interpolates z where the leg meets x = -5. A leg from (-15, 0) to (-3, -3) would cross
        // at 0 + -3 * 10 / 12 = -2.5. The range below keeps 0.4 from either door post.
        var crossing = a.Z + (b.Z - a.Z) * (-5 - a.X) / (b.X - a.X);
        Assert.InRange(crossing, -3.6f, -0.4f);
    }

    [Fact]
    public void Path_StartingInsideAnObstaclesClearance_BeginsOnTheMesh()
    {
        var surface = Floor();
        Wall(Vector3.Zero, new Vector3(12, 2, 1));
        w.Sim.Frame();
        var corners = new List<Vector3>();

        // 0.2 units from the wall's face: closer than the agent's radius.
        Assert.True(surface.NavMesh.CalculatePath(new Vector3(0, 0, -0.7f), new Vector3(0, 0, -8), corners));
        Assert.True(surface.NavMesh.IsWalkable(corners[0]));
        // The wall's face is at z = -0.5, so the path must begin 0.5 to 1.1 away from it, moved
        // back on the same side the start was on.
        Assert.InRange(corners[0].Z, -1.6f, -1f);
    }

    [Fact]
    public void LowObstacles_AndTriggers_AreWalkedOver()
    {
        var surface = Floor();
        // Both boxes span x = -10 .. 10 across the straight line. Were either of them an obstacle,
        // the path would have to bend round its end and have more than two corners.
        w.Box("Kerb", new Vector3(0, 0.1f, 0), new Vector3(20, 0.2f, 1));
        w.Box("Pickup", new Vector3(0, 1, 3), new Vector3(20, 2, 1), trigger: true);
        w.Sim.Frame();
        var corners = new List<Vector3>();
        Assert.True(surface.NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), corners));
        Assert.Equal(2, corners.Count);
    }

    /// <summary>
    /// The mesh may reuse work between queries to the same goal. Four starts are asked of one mesh
    /// in turn, then each is asked of a newly baked mesh with no earlier queries behind it, and the
    /// corner lists must be equal.
    /// </summary>
    [Fact]
    public void ManyQueriesToOneGoal_GiveTheSameAnswers_AsFreshSearches()
    {
        var surface = Floor();
        Wall(new Vector3(0, 0, 0), new Vector3(12, 2, 1));
        Wall(new Vector3(-8, 0, 6), new Vector3(1, 2, 10));
        w.Sim.Frame();
        var goal = new Vector3(1, 0, 9);
        var starts = new[] { new Vector3(-15, 0, -15), new Vector3(15, 0, -2), new Vector3(-12, 0, 12), new Vector3(0, 0, -3) };
        var shared = new List<List<Vector3>>();
        foreach (var s in starts)
        {
            var c = new List<Vector3>();
            Assert.True(surface.NavMesh.CalculatePath(s, goal, c));
            shared.Add(c);
        }
        for (var i = 0; i < starts.Length; i++)
        {
            // Baked inside the loop, so that even the earlier starts of this second round cannot
            // influence the answer.
            var fresh = NavMesh.Bake(w.Physics, surface.BuildSettings());
            var c = new List<Vector3>();
            fresh.CalculatePath(starts[i], goal, c);
            Assert.Equal(c, shared[i]);
        }
    }

    [Fact]
    public void Agent_AnswersOnlyWhileEnabled_FromItsObjectsPosition()
    {
        Floor();
        Wall(Vector3.Zero, new Vector3(12, 2, 1));
        var enemy = w.Capsule("Enemy", new Vector3(0, 0, -6));
        var agent = enemy.AddComponent<NavMeshAgent>();
        agent.Enabled = false;
        w.Sim.Frame();
        var path = new NavMeshPath();

        Assert.False(agent.CalculatePath(new Vector3(0, 0, 6), path));
        Assert.Empty(path.Corners);
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);

        // No frame runs between enabling and asking: the agent must answer at once from the mesh
        // that is already baked.
        agent.Enabled = true;
        Assert.True(agent.CalculatePath(new Vector3(0, 0, 6), path));
        // Disabling the agent must leave the path it has already filled untouched, which is why
        // the results are read only after this.
        agent.Enabled = false;
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, -6), path.Corners[0]), 1);
        Assert.Equal(new Vector3(0, 0, 6), path.Corners[^1]);
        Assert.True(path.Corners.Count >= 3);
    }

    [Fact]
    public void Goal_OffTheMesh_BeyondReach_GivesNoPath()
    {
        var surface = Floor();
        w.Sim.Frame();
        // A goal far outside the floor is refused, while the one at x = 21 on the next line, just
        // past the edge, is still answered.
        Assert.False(surface.NavMesh.CalculatePath(Vector3.Zero, new Vector3(50, 0, 0), new List<Vector3>()));
        Assert.True(surface.NavMesh.CalculatePath(Vector3.Zero, new Vector3(21, 0, 0), new List<Vector3>()));
    }

    /// <summary>The corners a walker in a cell reads from the shared field, cell by cell until the goal is in sight.</summary>
    private static List<Vector3> Route(GoalField field, Vector3 from)
    {
        var route = new List<Vector3>();
        // Fails the test at once if the start has no way to the goal, since there would be no
        // corners to follow.
        Assert.True(field.TryGetCell(from, out var cell));
        var c = field.CornerOf(cell);
        // A negative value ends the chain. The limit of 64 stops a faulty field whose corners
        // point at each other from hanging the test; the check after the loop then fails, because
        // c is still a cell.
        while (c >= 0 && route.Count < 64)
        {
            route.Add(field.CellCentre(c));
            c = field.CornerOf(c);
        }
        Assert.Equal(GoalField.GoalCorner, c);
        route.Add(field.Goal);
        return route;
    }

    [Theory]
    [InlineData(-14.75f, -14.75f)]
    [InlineData(15.25f, -1.75f)]
    [InlineData(-11.75f, 12.25f)]
    [InlineData(0.25f, -2.75f)]
    [InlineData(6.75f, 0.25f)]
    public void CornersReadFromTheSharedField_AreThoseOfAPathQuery_FromTheCellsCentre(float x, float z)
    {
        var surface = Floor();
        Wall(new Vector3(0, 0, 0), new Vector3(12, 2, 1));
        Wall(new Vector3(-8, 0, 6), new Vector3(1, 2, 10));
        w.Sim.Frame();
        var goal = new Vector3(1, 0, 9);
        var field = new GoalField(surface.NavMesh);
        Assert.True(field.SetGoal(goal));
        // Cell centres: the field pulls the string from there.
        var start = new Vector3(x, 0, z);
        var query = new List<Vector3>();
        Assert.True(surface.NavMesh.CalculatePath(start, goal, query));

        // The query lists its start as the first corner, while Route begins with the first corner
        // to walk to, so the start is skipped.
        Assert.Equal(query.Skip(1), Route(field, start));
    }

    [Fact]
    public void SharedField_IsSearchedAgainOnlyWhenTheGoalMovesToAnotherCell_OrTheMeshIsCarved()
    {
        var surface = Floor();
        Wall(new Vector3(0, 0, 0), new Vector3(12, 2, 1));
        w.Sim.Frame();
        var mesh = surface.NavMesh;
        var field = new GoalField(mesh);
        Assert.True(field.SetGoal(new Vector3(3.1f, 0, 6.1f)));
        // Kept so that the route after a small goal move can be compared with it.
        var before = Route(field, new Vector3(2, 0, -6));

        // Within the same half-metre cell: no new search, the same corners, the goal followed.
        Assert.True(field.SetGoal(new Vector3(3.4f, 0, 6.4f)));
        Assert.Equal(1, field.Searches);
        Assert.Equal(new Vector3(3.4f, 0, 6.4f), field.Goal);
        // The last entry is the goal itself, which has moved, so it is left out on both sides.
        Assert.Equal(before.SkipLast(1), Route(field, new Vector3(2, 0, -6)).SkipLast(1));

        // Jostled a little over the cell's edge and back: still no new search; farther on, one.
        Assert.True(field.SetGoal(new Vector3(3.6f, 0, 6.1f)));
        // Both moves end 0.1 outside the cell x = 3 .. 3.5, z = 6 .. 6.5 and are tolerated. The
        // next goal, x = 3.8, is 0.3 past the edge and costs a search.
        Assert.True(field.SetGoal(new Vector3(3.2f, 0, 5.9f)));
        Assert.Equal(1, field.Searches);
        Assert.True(field.SetGoal(new Vector3(3.8f, 0, 6.1f)));
        Assert.Equal(2, field.Searches);

        Assert.True(field.SetGoal(new Vector3(-3, 0, 6)));
        Assert.Equal(3, field.Searches);
        var other = Route(field, new Vector3(2, 0, -6));
        Assert.True(other[0].X < -6, $"round the nearer end now: {other[0]}");

        // A wall carved across the way out: searched again although the goal stays put, and the corners follow.
        mesh.CarveBox(new Vector3(-3, 0, 3), new Vector3(8, 1, 0.5f), Quaternion.Identity);
        // The goal is the same as before the carving, so only the change in the mesh can account
        // for the fourth search.
        Assert.True(field.SetGoal(new Vector3(-3, 0, 6)));
        Assert.Equal(4, field.Searches);
        Assert.NotEqual(other, Route(field, new Vector3(2, 0, -6)));

        // Off the mesh beyond reach: no cell has a way.
        Assert.False(field.SetGoal(new Vector3(60, 0, 0)));
        // This position had a way a moment ago, so a failed SetGoal must not leave the previous
        // goal's cells readable.
        Assert.False(field.TryGetCell(new Vector3(2, 0, -6), out _));
    }

    [Fact]
    public void SharedField_GivesNoWay_FromAClosedRoom()
    {
        var surface = Floor();
        Wall(new Vector3(10, 0, 7), new Vector3(8, 2, 1));
        Wall(new Vector3(10, 0, 13), new Vector3(8, 2, 1));
        Wall(new Vector3(6.5f, 0, 10), new Vector3(1, 2, 7));
        Wall(new Vector3(13.5f, 0, 10), new Vector3(1, 2, 7));
        w.Sim.Frame();
        var field = new GoalField(surface.NavMesh);
        // The goal is on open floor, so setting it succeeds; being shut in shows only when a cell
        // inside the room is asked for.
        Assert.True(field.SetGoal(new Vector3(-5, 0, -5)));
        Assert.False(field.TryGetCell(new Vector3(10, 0, 10), out _));
        Assert.True(field.TryGetCell(new Vector3(0, 0, 10), out _));
    }
}
