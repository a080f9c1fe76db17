using System.Diagnostics;
using System.Globalization;
using Holdout.Desktop;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;

namespace Holdout.Bench;

/// <summary>
/// The desktop renderer in the real window: frames of an empty scene (a camera only), of the third level as it
/// starts, and of that level with a horde (<c>--enemies N</c>, default 200), each timed from frame start to frame
/// start with the window's whole loop (simulation, drawing, the buffer swap); the world moves by the headless runs'
/// fixed frame time and the window keeps the focus, so the horde plays as it does headless. A display such as Xvfb with
/// software GL is slow and noisy, so the figure to read is each scene's ratio to the empty one. <c>--shadows Q</c>
/// draws with that shadow quality (0 blob shadows, 1 hard, 2 soft; the game's default otherwise); <c>--screenshot
/// PATH</c> saves the horde's first window frame, the same picture every run, to compare the renderer's changes by eye,
/// and measures nothing.
/// </summary>
public sealed class RenderScenario : IBenchScenario
{
    public const string EmptySceneName = "render-empty";

    public string Name => "render";
    public string Description => "the window's frame on the third level, alone and with a horde, as a ratio to an empty scene's (needs a display)";

    public void Run(BenchOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: skipped: no display (start Xvfb :99 and set DISPLAY=:99)");
            return;
        }
        var level = options.Extra.GetValueOrDefault("level", "foundry");
        var frames = options.Frames ?? 300;
        var enemies = options.Enemies ?? 200;
        shadows = options.Extra.TryGetValue("shadows", out var q) ? int.Parse(q, CultureInfo.InvariantCulture) : null;
        if (shadows != null) Console.WriteLine($"render: shadow quality {shadows}");

        var empty = new LevelHarness(options.Seed);
        empty.World.Scenes.Register(EmptySceneName, scene =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            scene.Add(camera);
        });
        empty.Load(EmptySceneName);
        var baseline = Measure(empty.World, frames, null);
        Print("empty scene", baseline, baseline);

        var plain = new LevelHarness(options.Seed);
        plain.Load(level);
        Print($"{level}", Measure(plain.World, frames, null), baseline);

        var horde = new HordeRun(level, enemies, options.Seed);
        horde.WarmUp(300);
        if (options.Extra.TryGetValue("screenshot", out var picture))
        {
            // The first window frame moves the clock by nothing: the picture of the warmed-up horde is the same every run.
            using var window = new WindowHost(horde.Game.World, CommandLineOptions.Parse(["--frames", "1", "--screenshot", picture], out _));
            window.InputOverride = new ScriptedInput();
            horde.Game.World.Presents = true;
            window.Run();
            Console.WriteLine($"render: picture of {level} with {enemies} enemies saved to {picture}");
            return;
        }
        var measured = Measure(horde.Game.World, frames, () =>
        {
            // The frame before this one is judged as it ends: a horde pushed out of the arena draws a false figure.
            horde.Check.Frame(horde.Player.Transform, horde.Horde);
            horde.TopUp();
        });
        if (horde.Check.Verdict()) Print($"{level} with {enemies} enemies", measured, baseline);
    }

    // What the renderers did in the measured frames: draw calls issued, meshes drawn and their own time issuing them.
    private FrameStats drawTime = new(), prepareTime = new();
    private long meshDraws, casterDraws, meshCalls, casterCalls;
    private int drawnFrames;
    private FrameAllocations allocations = new(0);
    private int measures;

    private int? shadows;

    private FrameStats Measure(World world, int frames, Action? beforeFrame)
    {
        // The harness leaves figures at rest for the headless scenarios; a window shows them posed.
        world.Presents = true;
        drawTime = new FrameStats();
        prepareTime = new FrameStats();
        meshDraws = casterDraws = meshCalls = casterCalls = 0;
        drawnFrames = 0;
        WindowHost? host = null;
        if (shadows is { } quality) world.Settings.SetInt(ShadowQualitySetting.SettingsKey, quality);
        var options = CommandLineOptions.Parse(["--frames", (frames + 60).ToString(CultureInfo.InvariantCulture)], out _);
        var stats = new FrameStats();
        allocations = new FrameAllocations(frames);
        measures++;
        var seen = 0;
        void OnFrame()
        {
            // Frame start to frame start: the first 60 frames warm the GL caches and are left out.
            if (seen++ >= 60)
            {
                allocations.End();
                stats.End();
                var renderer = host!.Renderer;
                meshDraws += renderer.DrawnMeshes;
                casterDraws += renderer.DrawnCasters;
                meshCalls += renderer.MeshDrawCalls;
                casterCalls += renderer.CasterDrawCalls;
                drawTime.Add(host.DrawSeconds * 1000.0);
                prepareTime.Add(renderer.PrepareSeconds * 1000.0);
                drawnFrames++;
            }
            beforeFrame?.Invoke();
            FrameMarks.Log.Frame(measures, seen - 1);
            if (seen >= 60) allocations.Begin(seen - 1);
            stats.Begin();
        }
        using (var window = new WindowHost(world, options))
        {
            host = window;
            // A window under a bare X server never has the focus, and the game pauses without it: the bench's
            // input keeps the focus, so the horde is measured moving.
            window.InputOverride = new ScriptedInput();
            window.FixedFrameTime = HeadlessHost.DefaultFrameTime;
            window.FrameStarting += OnFrame;
            window.Run();
        }
        return stats;
    }

    private void Print(string label, FrameStats stats, FrameStats baseline)
    {
        var n = Math.Max(1, drawnFrames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: {label}: frame {stats.Summary()} ratio to empty {stats.Median / Math.Max(1e-9, baseline.Median):0.00}"));
        Console.WriteLine($"render:   frames that allocated: {allocations.Summary()}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render:   draw calls per frame {(meshCalls + casterCalls) / (double)n:0} (meshes {meshCalls / (double)n:0}, shadow casters {casterCalls / (double)n:0}) for {meshDraws / (double)n:0} meshes and {casterDraws / (double)n:0} shadow casters; renderer time median={drawTime.Median:0.000}ms p99={drawTime.P99:0.000}ms, of it the renderer's own (gather, cull, group; {(Holdout.Desktop.Platform.ThreadClock.MeasuresProcessorTime ? "processor time" : "wall clock")}) median={prepareTime.Median:0.000}ms p99={prepareTime.P99:0.000}ms"));
    }
}
