/*
 * Checks the yard, docks and foundry arenas against what play needs from them. Most tests take an
 * arena's name, turn it into a plan with PlanOf, build it in a new simulation with Build and then
 * question the navigation mesh, the physics or the scene tree. The enemy spawn distance test reads
 * the plan alone and builds nothing. Wall splitting is checked on the docks only.
 */
using System.Numerics;
using Holdout.Engine.Hosting;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Scenes;

public class ArenaTests
{
    public static TheoryData<string> Arenas => new() { nameof(YardArena), nameof(DocksArena), nameof(FoundryArena) };

    /// <summary>
    /// A name without an arm of its own gets the foundry plan, so a new arena needs an arm here as
    /// well as an entry in Arenas.
    /// </summary>
    private static ArenaPlan PlanOf(string name) => name switch
    {
        nameof(YardArena) => YardArena.Plan,
        nameof(DocksArena) => DocksArena.Plan,
        _ => FoundryArena.Plan,
    };

    private static (Simulation sim, ArenaBuilder.Built arena) Build(ArenaPlan plan)
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        var arena = ArenaBuilder.Build(scene, plan);
        sim.Frames(1);
        return (sim, arena);
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Arena_LetsEveryEnemySpawnPointReachThePlayerStart(string name)
    {
        var plan = PlanOf(name);
        var (_, arena) = Build(plan);
        var mesh = arena.Surface.NavMesh;
        // Plan points are flat: their Y is the world's Z, and the floor is taken at height 0.
        var start = new Vector3(plan.PlayerStart.X, 0, plan.PlayerStart.Y);
        var corners = new List<Vector3>();

        Assert.True(mesh.IsWalkable(start), "the player starts off the walkable floor");
        foreach (var point in arena.EnemySpawnPoints)
        {
            // Being on walkable floor is checked before the path, so a failure tells a badly
            // placed point from a blocked way.
            var at = point.Transform.Position;
            Assert.True(mesh.IsWalkable(at), $"{point.Name} at {at} is not on the walkable floor");
            Assert.True(mesh.CalculatePath(at, start, corners), $"no way from {point.Name} to the player's start");
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Arena_PutsPickupsAndPropsOnFreeFloor(string name)
    {
        var plan = PlanOf(name);
        var (_, arena) = Build(plan);
        var mesh = arena.Surface.NavMesh;

        foreach (var point in arena.PickupSpawnPoints)
            Assert.True(mesh.IsWalkable(point.Transform.Position), $"pickup point {point.Name} lies in a wall");
        foreach (var at in plan.Crates.Concat(plan.Barrels))
            Assert.True(mesh.IsWalkable(new Vector3(at.X, 0, at.Y)), $"a prop at {at} stands in a wall");
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Arena_StandsPickupPointsOnTheFloor(string name)
    {
        var (sim, arena) = Build(PlanOf(name));
        Assert.NotEmpty(arena.PickupSpawnPoints);
        foreach (var point in arena.PickupSpawnPoints)
        {
            var at = point.Transform.Position;
            // The ray starts 3 units above the point and reaches 7 below it. It must hit the floor
            // first, so a point under a crate or inside a wall fails even if its height is right.
            Assert.True(sim.Scene.Physics.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(arena.Floor, hit.Collider.SceneObject);
            Assert.Equal(hit.Point.Y, at.Y, 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void FarGround_StopsAtTheWalls_SoItNeverLiesJustUnderTheFloor(string name)
    {
        var plan = PlanOf(name);
        var (_, arena) = Build(plan);
        var strips = new List<Holdout.Engine.Core.SceneObject>();
        Collect(arena.Root, ArenaScenery.GroundName, strips);

        Assert.NotEmpty(strips);
        var half = plan.HalfSize;
        foreach (var strip in strips)
        {
            var at = strip.Transform.Position;
            var size = strip.Transform.LocalScale;
            // Each overlap is the length shared by the strip and the floor along one axis, zero or
            // less when they don't meet. With a half size of 20, a strip centred at 30 and 20 wide
            // spans 20 to 40, which gives 20 - 20 = 0: touching the wall is allowed. Only a
            // positive length on both axes puts the strip under the floor.
            var overlapX = MathF.Min(at.X + size.X / 2, half.X) - MathF.Max(at.X - size.X / 2, -half.X);
            var overlapZ = MathF.Min(at.Z + size.Z / 2, half.Y) - MathF.Max(at.Z - size.Z / 2, -half.Y);
            Assert.False(overlapX > 0 && overlapZ > 0, $"a strip of the far ground at {at} reaches under the floor");
        }
    }

    /// <summary>
    /// Walks the tree from the given object down, itself included, and adds each match to the
    /// caller's list.
    /// </summary>
    private static void Collect(Holdout.Engine.Core.SceneObject o, string name, List<Holdout.Engine.Core.SceneObject> found)
    {
        if (o.Name == name) found.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, name, found);
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Arena_SpawnsEnemiesAtTheEdgesAwayFromThePlayer(string name)
    {
        var plan = PlanOf(name);
        var start = plan.PlayerStart;
        var half = plan.HalfSize;
        Assert.NotEmpty(plan.EnemySpawns);
        foreach (var s in plan.EnemySpawns)
        {
            // Distance to the nearest edge, negative outside the arena. With half sizes 20 and 15,
            // a spawn at (18, 0) gives min(2, 15) = 2 and passes, while one at (0, 0) gives 15 and
            // fails.
            var edge = MathF.Min(half.X - MathF.Abs(s.X), half.Y - MathF.Abs(s.Y));
            Assert.True(edge <= 3f, $"spawn point {s} is {edge} units from the nearest edge");
            Assert.True(Vector2.Distance(s, start) >= 12f, $"spawn point {s} is too close to the player's start");
        }
    }

    [Fact]
    public void Builder_SplitsLongWallsIntoShortPieces_SoBlastsOnAWallGoOffNearTheHit()
    {
        var (_, arena) = Build(DocksArena.Plan);
        var walls = new List<Holdout.Engine.Physics.BoxCollider>();
        arena.Root.GetComponentsInChildren(walls, includeInactive: true);

        Assert.All(walls.Where(w => w.SceneObject.Layer == ArenaBuilder.ObstacleLayer), w =>
        {
            // World scale serves as the wall's size, parents included. Height is left out, and the
            // extra 0.01 leaves room for rounding on a 4 unit piece.
            var s = w.Transform.LossyScale;
            Assert.True(MathF.Max(s.X, s.Z) <= 4.01f, $"{w.SceneObject.Name} is {MathF.Max(s.X, s.Z)} long");
        });
    }
}
