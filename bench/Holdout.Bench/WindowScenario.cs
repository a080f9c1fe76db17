using System.Globalization;
using Holdout.Desktop;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Replays;
using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Settings;
using Holdout.Game;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>
/// The program's own window playing a level with the bot, wired as the program wires it (the run recorded and kept
/// every ten seconds, the log written to a file, content watched), for <c>--frames F</c> frames (default 3,000) of
/// the headless runs' fixed frame time (<c>--wallclock</c>: the window's own clock, as a player has it). Reports what
/// the main thread allocated per window frame, frame start to frame start, once the level has played
/// <c>--settle S</c> frames (default 600): bytes in all, the median and largest frame, and which frames allocated.
/// Settings, log and recordings go to a folder of their own under the temporary folder, never the player's.
/// </summary>
public sealed class WindowScenario : IBenchScenario
{
    public string Name => "window";
    public string Description => "the program's window playing a level with the bot (--level NAME, default yard; --frames F; --settle S; --wallclock): bytes allocated per frame once settled, and which frames (needs a display)";

    public void Run(BenchOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped: no display (start Xvfb :99 and set DISPLAY=:99)");
            return;
        }
        var level = options.Extra.GetValueOrDefault("level", "yard");
        var frames = options.Frames ?? 3000;
        var settle = options.Extra.TryGetValue("settle", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : 600;
        var folder = Path.Combine(Path.GetTempPath(), $"holdout-bench-window-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            Play(level, frames, settle, options.Seed, folder, options.Extra.ContainsKey("wallclock"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Play(string level, int frames, int settle, int seed, string folder, bool wallClock)
    {
        var settingsPath = Path.Combine(folder, "settings.json");
        var args = new List<string> { "--autoplay", "--level", level, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--settings", settingsPath };
        var options = CommandLineOptions.Parse(args, out var error);
        if (error != null) throw new InvalidOperationException(error);

        WeaponManager.StartNewRun();
        RunSummary.Reset();
        // As the program's window has it, less the console: the bench's lines stay readable.
        var log = new DiagnosticLog { WriteToConsole = false };
        log.AddFile(Path.Combine(folder, Desktop.Program.LogFileName), Desktop.Program.LogFileLimitBytes);
        var world = new World(new SettingsStore(settingsPath, log), log, seed) { Presents = true };
        var content = Path.Combine(AppContext.BaseDirectory, GameContent.DefaultFolderName);
        var assets = GameScenes.Prepare(world, content, watchContent: true);
        if (!assets.Succeeded) throw new InvalidOperationException(assets.Describe());
        CodeWarmup.CompileInBackground(typeof(GameScenes).Assembly, typeof(Desktop.Program).Assembly);

        var measured = new FrameAllocations(frames - settle);
        var times = new FrameStats();
        var enemies = new List<Enemy>();
        SceneCheck? check = null;
        var frame = 0;
        var levelOver = -1;
        void OnFrame()
        {
            // Frame start to frame start, with the scene check between two frames, outside the measure.
            if (frame > settle)
            {
                measured.End();
                times.End();
            }
            if (world.ActiveScene is { } scene)
            {
                check ??= SceneCheck.ForArena(scene);
                SceneCheck.PoolEnemies(enemies);
                check.Frame(Player.inst?.Transform, enemies);
            }
            if (levelOver < 0 && LevelStats.Last is { IsOver: true }) levelOver = frame;
            FrameMarks.Log.Frame(0, frame);
            if (frame >= settle)
            {
                times.Begin();
                measured.Begin(frame);
            }
            frame++;
        }

        using (var recording = RunRecording.Attach(world, assets, content, options, settingsPath))
        using (var window = new WindowHost(world, options))
        {
            // First of the frame's handlers, so the others (the check point among them) fall inside the measure.
            window.FrameStarting += OnFrame;
            Desktop.Program.Connect(window, world, recording, options, settingsPath, log);
            if (!wallClock) window.FixedFrameTime = HeadlessHost.DefaultFrameTime;
            world.Scenes.LoadNow(level);
            window.Run();
            recording.Finish();
        }
        log.Flush();

        var clock = wallClock ? "the window's clock" : "a fixed 1/60 s a frame";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: {level} played by the bot for {frame} frames ({clock}){(levelOver >= 0 ? $", the level over at frame {levelOver}" : "")}"));
        if (!(check ?? new SceneCheck(default, default)).Verdict()) return;
        Console.WriteLine($"window: frames {settle} on: frame {times.Summary()}");
        Console.WriteLine($"window: frames {settle} on: {measured.Summary()}");
    }
}
