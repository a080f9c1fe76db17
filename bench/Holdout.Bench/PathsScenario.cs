using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Navigation;

namespace Holdout.Bench;

/// <summary>
/// Path queries: 1,000 enemies each asking twice a second for a path to a player who keeps moving, spread over the
/// frames as the AI spreads them. Times every query, first on the 60 x 60 horde arena, then on each level's own
/// navigation mesh as the level bakes it (<c>--level NAME</c> for one level only, <c>--arena</c> for the arena only).
/// </summary>
public sealed class PathsScenario : IBenchScenario
{
    public string Name => "paths";
    public string Description => "path queries of 1,000 enemies chasing a moving player: the 60x60 arena, then each level's mesh";

    public void Run(BenchOptions options)
    {
        var enemies = options.Enemies ?? 1000;
        var frames = options.Frames ?? 600;
        var only = options.Extra.GetValueOrDefault("level");
        if (only == null)
        {
            var arena = new HordeArena(0, 30, options.Seed);
            var bake = Stopwatch.StartNew();
            var mesh = NavMesh.Bake(arena.Scene.Physics, new NavMeshBuildSettings(new Vector3(-30, 0, -30), new Vector3(30, 0, 30)));
            bake.Stop();
            Measure("arena", mesh, 29, 15, bake.Elapsed.TotalMilliseconds, enemies, frames, options.Seed);
        }
        if (options.Extra.ContainsKey("arena")) return;

        var game = new LevelHarness(options.Seed);
        foreach (var level in game.LevelNames)
        {
            if (only != null && level != only) continue;
            var scene = game.Load(level);
            var surface = scene.NavMeshSurface!;
            var bake = Stopwatch.StartNew();
            var mesh = surface.Rebake();
            bake.Stop();
            var half = mesh.Columns * mesh.CellSize / 2 - 1;
            Measure(level, mesh, half, half * 0.6f, bake.Elapsed.TotalMilliseconds, enemies, frames, options.Seed);
        }
    }

    /// <summary>The queries over one mesh centred on the origin: starts anywhere within <paramref name="half"/>, the player on a loop of <paramref name="loop"/>.</summary>
    private static void Measure(string label, NavMesh mesh, float half, float loop, double bakeMillis, int enemies, int frames, int seed)
    {
        var random = new Random(seed);
        var starts = new Vector3[enemies];
        for (var i = 0; i < enemies; i++)
        {
            do starts[i] = new Vector3(((float)random.NextDouble() * 2 - 1) * half, 0, ((float)random.NextDouble() * 2 - 1) * half);
            while (!mesh.IsWalkable(starts[i]));
        }

        var corners = new List<Vector3>(64);
        // 60 frames a second, 2 queries per enemy per second: each frame a slice of the horde asks.
        var perFrame = Math.Max(1, enemies * 2 / 60);
        var stats = new FrameStats();
        var found = 0;
        var cornerSum = 0;
        var next = 0;
        var samples = 0;
        for (var frame = -60; frame < frames; frame++)
        {
            var t = frame / 60f;
            // The player runs a loop round the arena (6 units a second on the 60 x 60 arena).
            var player = new Vector3(MathF.Sin(t * 0.4f) * loop, 0, MathF.Cos(t * 0.4f) * loop);
            for (var q = 0; q < perFrame; q++)
            {
                var start = starts[next];
                next = (next + 1) % enemies;
                if (frame < 0)
                {
                    mesh.CalculatePath(start, player, corners);
                    continue;
                }
                stats.Begin();
                var ok = mesh.CalculatePath(start, player, corners);
                stats.End();
                samples++;
                if (ok)
                {
                    found++;
                    cornerSum += corners.Count;
                }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"paths: {label}: {enemies} enemies, {perFrame} queries a frame, grid {mesh.Columns}x{mesh.Rows} ({mesh.CellSize} cells), bake {bakeMillis:0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"paths: {label}: per query median={stats.Median * 1000:0.0}us p99={stats.P99 * 1000:0.0}us max={stats.Max * 1000:0.0}us alloc={stats.BytesPerSample:0}B/query, {found * 100 / Math.Max(1, samples)}% found, {(double)cornerSum / Math.Max(1, found):0.0} corners"));
    }
}
