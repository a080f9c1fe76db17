using System.Diagnostics;
using System.Globalization;
using Holdout.Engine.Hosting;
using Holdout.Game;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;

namespace Holdout.Bench;

/// <summary>
/// The first seconds of a level in a fresh process, played by the bot from the countdown into its first waves: the
/// frame times, where compilation and first-time work show as spikes. Run it alone in its process (it measures what the
/// process has not done yet). <c>--prejit</c> compiles the code ahead first, as the program does while its menu shows.
/// </summary>
public sealed class StartScenario : IBenchScenario
{
    public string Name => "start";
    public string Description => "a fresh process's first seconds of a level (--level NAME, --frames F, default the Yard for 1,200 frames), played by the bot: frame times and the slowest frames (--prejit: compiled ahead first)";

    public void Run(BenchOptions options)
    {
        var level = options.Extra.GetValueOrDefault("level", "yard");
        var frames = options.Frames ?? 1200;
        var process = Stopwatch.StartNew();
        // The bench's own frame code is compiled ahead with the game's, as the program has its own compiled.
        CodeWarmup.CompileInBackground(typeof(StartScenario).Assembly);
        if (options.Extra.ContainsKey("prejit"))
        {
            var methods = CodeWarmup.Compile(typeof(Enemy).Assembly);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start: {methods} methods compiled ahead in {process.Elapsed.TotalMilliseconds:0} ms"));
        }
        var content = Path.Combine(AppContext.BaseDirectory, GameContent.DefaultFolderName);
        var stats = new FrameStats();
        var waves = new int[frames];
        var collections = new int[frames];
        var steps = new Holdout.Engine.Physics.PhysicsWorld.StepTimings[frames];
        var seen = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
        // --compiles [MS]: what the runtime compiled, or stopped the threads for, in each frame slower than MS.
        using var compiles = options.Extra.TryGetValue("compiles", out var c) ? new CompileLog { Top = options.Extra.TryGetValue("top", out var top) ? int.Parse(top, CultureInfo.InvariantCulture) : 6 } : null;
        var n = 0;
        var last = 0L;
        var loaded = 0.0;
        AutoplayRun.Play(content, level, options.Seed, maxSeconds: frames / 60f, afterFrame: (world, _) =>
        {
            var now = Stopwatch.GetTimestamp();
            // The first frame's time runs from the level's load: it is reported apart.
            if (n == 0) loaded = process.Elapsed.TotalMilliseconds;
            else stats.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            if (n > 0) compiles?.EndFrame();
            compiles?.BeginFrame();
            if (n < waves.Length) waves[n] = EnemySpawner.inst?.nextWaveIndex ?? 0;
            var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) * 100 + GC.CollectionCount(2) * 10000;
            if (n < collections.Length) collections[n] = gcs - seen;
            if (n < steps.Length && world.ActiveScene is { } scene) steps[n] = scene.Physics.LastStepTimings;
            seen = gcs;
            last = now;
            n++;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: {level} first frame done {loaded:0} ms after the process began; the {stats.Samples.Count} frames after it: {stats.Summary()}"));
        var samples = stats.Samples;
        Console.WriteLine($"start: collections during the frames: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)} (process total)");
        foreach (var i in Enumerable.Range(0, samples.Count).OrderByDescending(i => samples[i]).Take(6))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start:   slow frame {i + 1} (t={(i + 1) / 60f:0.00} s, waves begun {waves[Math.Min(i + 1, waves.Length - 1)]}): {samples[i]:0.00} ms{Collections(collections[Math.Min(i + 1, collections.Length - 1)])}{Physics(steps, i + 1)}"));
        compiles?.Print("start", samples, c == "true" ? 4 : double.Parse(c!, CultureInfo.InvariantCulture), firstFrame: 1);
    }

    private static string Collections(int packed) =>
        packed == 0 ? "" : $", collections in it: gen0 {packed % 100}, gen1 {packed / 100 % 100}, gen2 {packed / 10000}";

    // The frame's last physics step, when it differs from the frame before's (a frame without a step shows none).
    private static string Physics(Holdout.Engine.Physics.PhysicsWorld.StepTimings[] steps, int i)
    {
        if (i >= steps.Length || i == 0 || steps[i] == steps[i - 1]) return "";
        var t = steps[i];
        return string.Create(CultureInfo.InvariantCulture,
            $", its last physics step: sync {t.SyncIn:0.00}, crowd {t.Crowd:0.00}, simulate {t.Simulate:0.00}, write back {t.WriteBack:0.00}, triggers {t.Triggers:0.00} ms");
    }
}
