using System.Diagnostics;
using System.Globalization;
using Holdout.Game;
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>
/// The game left running: in one world, as one run of the app, the autoplay bot plays every level in turn, round
/// and round, for 30 minutes of game time (<c>--minutes M</c>); each level ends in a win or a loss, the game goes
/// back to its menu, and the next level is loaded. After every round it takes the managed heap (after a full
/// collection), the object count of the open scene and the pool's copies at the end of each level, and at the end
/// checks that heap and objects stayed within 10 % of the first round's and that no pool copy was ever lost (out of
/// the scene yet not back in its pool); pool sizes are shown, since each level's fresh pool grows with how the bot
/// played. Then one level loaded 100 times (<c>--loads N</c>),
/// the heap checked the same way. Any exception fails the run.
/// </summary>
public sealed class SoakScenario : IBenchScenario
{
    public const double Tolerance = 0.10;

    public string Name => "soak";
    public string Description => "the bot through every level in a loop for 30 min of game time, then 100 loads of a level: heap, objects, pools stay flat";

    public void Run(BenchOptions options)
    {
        var minutes = options.Extra.TryGetValue("minutes", out var m) ? float.Parse(m, CultureInfo.InvariantCulture) : 30f;
        var loads = options.Extra.TryGetValue("loads", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 100;
        var ok = true;
        try
        {
            ok &= Rounds(minutes, options.Seed);
            ok &= Loads(options.Extra.GetValueOrDefault("level", "foundry"), loads, options.Seed);
        }
        catch (Exception e)
        {
            Console.WriteLine($"soak: FAILED with an exception: {e}");
            ok = false;
        }
        Console.WriteLine(ok ? "soak: passed" : "soak: FAILED");
        if (!ok) Environment.ExitCode = 1;
    }

    private sealed record Round(int Index, double GameSeconds, long Heap, int Objects, int PoolCopies, string Outcomes,
        Dictionary<string, (string Outcome, int PoolCopies)> Levels);

    private static bool Rounds(float minutes, int seed)
    {
        var game = new LevelHarness(seed);
        var world = game.World;
        var host = game.Host;
        var levels = game.LevelNames;
        var rounds = new List<Round>();
        var lost = 0;
        var wall = Stopwatch.StartNew();
        var frames = 0L;
        // Not a FrameStats: its list of every frame's time would itself grow the heap this run watches.
        var slowest = 0.0;
        var totalMillis = 0.0;
        var sound = true;
        var live = new List<Enemy>();
        var progress = new ProgressLine("soak (game seconds)", (int)(minutes * 60));
        while (world.Clock.FrameTime < minutes * 60)
        {
            var outcomes = new List<string>();
            var perLevel = new Dictionary<string, (string, int)>();
            var objects = 0;
            var pools = 0;
            foreach (var level in levels)
            {
                RunSummary.Reset();
                game.Load(level);
                host.Input = new AutoplayBot(world, level);
                var check = SceneCheck.ForArena(game.Scene);
                // A level that neither ends nor lets the bot finish is given 20 minutes before moving on.
                var limit = world.Clock.FrameTime + 20 * 60;
                while (!RunSummary.LevelIsOver && world.Clock.FrameTime < limit)
                {
                    var started = Stopwatch.GetTimestamp();
                    host.Frame();
                    var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    totalMillis += ms;
                    if (ms > slowest) slowest = ms;
                    frames++;
                    SceneCheck.PoolEnemies(live);
                    check.Frame(Player.inst?.Transform, live);
                    if (frames % 120 == 0) progress.Report((int)Math.Min(world.Clock.FrameTime, minutes * 60), $"round {rounds.Count + 1}, {level}");
                }
                if (!check.Sound)
                {
                    progress.Clear();
                    Console.WriteLine($"soak:   {level}: {check.Fault}");
                }
                sound &= check.Sound;
                var outcome = $"{LevelStats.Last?.Outcome ?? "running"}@{LevelStats.Last?.Wave}";
                outcomes.Add($"{level}:{outcome}");
                objects += game.Scene.ObjectCount;
                var copies = PoolCopies();
                pools += copies;
                lost += LostCopies();
                perLevel[level] = (outcome, copies);
                // The way back to the menu, as a player sees it: the end text, then the menu scene.
                host.RunSeconds(GameManager.ReturnToMenuDelay + 1);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var round = new Round(rounds.Count + 1, world.Clock.FrameTime, GC.GetTotalMemory(true), objects, pools, string.Join(' ', outcomes), perLevel);
            rounds.Add(round);
            progress.Clear();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: round {round.Index} at {round.GameSeconds / 60:0.0} min: heap={round.Heap / 1024} KB objects={round.Objects} pool copies={round.PoolCopies} {round.Outcomes}"));
        }
        progress.Report((int)(minutes * 60), $"{rounds.Count} rounds");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {rounds.Count} rounds, {frames} frames, {world.Clock.FrameTime / 60:0.0} min of game time in {wall.Elapsed.TotalSeconds:0} s; frame mean={totalMillis / Math.Max(1, frames):0.000}ms max={slowest:0.0}ms"));
        Console.WriteLine(sound ? "scene: sound" : "scene: broken: see the levels above");
        if (rounds.Count < 2)
        {
            Console.WriteLine("soak: one round only: give more minutes to compare rounds");
            return sound;
        }
        var first = rounds[0];
        var last = rounds[^1];
        PoolsCompared(first, last);
        Console.WriteLine($"soak:   pool copies lost (out of the scene and not back in their pool): {lost} {(lost == 0 ? "ok" : "LEAK")}");
        return Within("heap", first.Heap, last.Heap) & Within("scene objects", first.Objects, last.Objects) & lost == 0 & sound;
    }

    /// <summary>
    /// Each level load starts a fresh pool, which grows to the most copies that play ever had out at once: across
    /// rounds its size follows how the bot played, not a leak, so it is shown for the levels that ended alike and the
    /// leak test is the count of lost copies instead.
    /// </summary>
    private static void PoolsCompared(Round first, Round last)
    {
        long before = 0, after = 0;
        var compared = new List<string>();
        foreach (var (level, (outcome, copies)) in first.Levels)
        {
            if (!last.Levels.TryGetValue(level, out var later) || later.Outcome != outcome) continue;
            before += copies;
            after += later.PoolCopies;
            compared.Add(level);
        }
        if (compared.Count == 0)
        {
            Console.WriteLine("soak:   pool copies: no level ended alike in the first and last rounds");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak:   pool copies of {string.Join(", ", compared)} (ended alike): first round {before}, last {after} ({(after - before) * 100.0 / Math.Max(1, before):+0.0;-0.0;0}%), the most that play had out at once"));
    }

    private static bool Loads(string level, int loads, int seed)
    {
        var game = new LevelHarness(seed);
        long afterFirst = 0, objectsFirst = 0;
        var watch = new FrameStats();
        for (var i = 1; i <= loads; i++)
        {
            watch.Begin();
            game.Load(level);
            game.Host.Frame();
            watch.End();
            game.Host.Run(30);
            if (i == 1 || i == loads)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                if (i == 1)
                {
                    afterFirst = GC.GetTotalMemory(true);
                    objectsFirst = game.Scene.ObjectCount;
                }
            }
        }
        var heap = GC.GetTotalMemory(true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {loads} loads of {level}: load and first frame {watch.Summary()}; heap after the first {afterFirst / 1024} KB, after the last {heap / 1024} KB; objects {objectsFirst} then {game.Scene.ObjectCount}; weapon records {WeaponManager.baseWeapons.Count}"));
        return Within("heap over loads", afterFirst, heap) & Within("objects over loads", objectsFirst, game.Scene.ObjectCount);
    }

    /// <summary>Copies that left the scene without going back to their pool: the pool would never hand them out again.</summary>
    private static int LostCopies()
    {
        var pool = Pool.inst;
        if (pool == null) return 0;
        var n = 0;
        foreach (var c in pool.objects)
            foreach (var copy in c.allInstances)
                if (!copy.IsDestroyed && !copy.ActiveSelf && !c.usableInstances.Contains(copy)) n++;
        return n;
    }

    private static int PoolCopies()
    {
        var pool = Pool.inst;
        if (pool == null) return 0;
        var n = 0;
        foreach (var c in pool.objects) n += c.allInstances.Count;
        return n;
    }

    private static bool Within(string what, long first, long last)
    {
        var ok = first == 0 ? last == 0 : Math.Abs(last - first) <= Tolerance * first;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak:   {what}: first {first}, last {last} ({(first == 0 ? 0 : (last - first) * 100.0 / first):+0.0;-0.0;0}%) {(ok ? "ok" : "OUT OF BOUNDS")}"));
        return ok;
    }
}
