/*
 * Checks the line segments produced for debug drawing by counting and measuring them, without a
 * renderer. The collider test puts a box, a trigger sphere and a capsule with a body in one scene
 * and tells their outlines apart by colour alone. The navigation test reads the border and the
 * latest path from the NavMesh of a bare floor.
 */
using System.Numerics;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Physics;

public class DebugViewTests
{
    private readonly PhysicsScene w = new();

    [Fact]
    public void Outlines_TraceABoxAtItsCorners_AndColourEachKind()
    {
        var wall = w.Box("Wall", new Vector3(10, 1, 0), new Vector3(2, 2, 4));
        w.Sphere("Pickup", new Vector3(0, 1, 5), 0.5f, trigger: true);
        w.Capsule("Enemy", new Vector3(-5, 0, 0));
        var lines = new List<DebugLine>();

        PhysicsDebugView.CollectColliders(w.Physics, lines);

        var box = lines.Where(l => l.Color == PhysicsDebugView.StaticColor).ToList();
        Assert.Equal(12, box.Count);
        var ends = box.SelectMany(l => new[] { l.Start, l.End }).ToList();
        // Centre (10, 1, 0) and size (2, 2, 4) put every corner at X 9 or 11 and Z -2 or 2.
        Assert.All(ends, p => Assert.True(MathF.Abs(MathF.Abs(p.X - 10) - 1) < 1e-4f && MathF.Abs(MathF.Abs(p.Z) - 2) < 1e-4f));
        Assert.Contains(lines, l => l.Color == PhysicsDebugView.TriggerColor);
        Assert.Contains(lines, l => l.Color == PhysicsDebugView.DynamicColor);
        // The capsule's outline spans its full height.
        var capsule = lines.Where(l => l.Color == PhysicsDebugView.DynamicColor).SelectMany(l => new[] { l.Start.Y, l.End.Y }).ToList();
        Assert.Equal(0f, capsule.Min(), 3);
        Assert.Equal(2f, capsule.Max(), 3);
        _ = wall;
    }

    [Fact]
    public void NavigationView_ShowsTheWalkableBorder_AndTheLatestPaths()
    {
        var surface = w.Floor(20f).AddComponent<NavMeshSurface>();
        w.Sim.Frame();
        var mesh = surface.NavMesh;
        var border = mesh.GetOutline(Color.Blue);
        // An open 20 x 20 floor of 0.5 cells: 40 cell edges on each side.
        Assert.Equal(160, border.Count);

        mesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), new List<Vector3>());
        var paths = new List<DebugLine>();
        mesh.GetRecentPathLines(paths, Color.Red);
        // Nothing stands between the two points, so the path is one straight segment, drawn 0.05
        // above the goal.
        Assert.Single(paths);
        Assert.Equal(new Vector3(5, 0.05f, 5), paths[0].End);
    }
}
