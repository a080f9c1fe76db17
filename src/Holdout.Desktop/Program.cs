using System.Reflection;
using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Settings;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Replays;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;

namespace Holdout.Desktop;

public static class Program
{
    /// <summary>A headless run with no frame limit stops after this much game time, so it can never hang.</summary>
    public const int HeadlessFrameCap = 60 * 60 * 60;

    /// <summary>How long a window autoplay of one level stays on its end text before it closes.</summary>
    public const float AutoplayLingerSeconds = 2.5f;

    /// <summary>The log beside the settings file is cut over to one previous file past this size.</summary>
    public const long LogFileLimitBytes = 1024 * 1024;

    public const string LogFileName = "holdout.log";

    /// <summary>The exit code when no window can be opened (no display, no OpenGL 3.3, no native library).</summary>
    public const int WindowUnavailableExitCode = 1;

    public static int Main(string[] args)
    {
        if (args is [WindowProbe.Flag]) return WindowProbe.RunChild();
        try
        {
            return Run(args);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Holdout: {e.Message}");
            return WindowUnavailableExitCode;
        }
    }

    private static int Run(string[] args)
    {
        var options = CommandLineOptions.Parse(args, out var error);
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        if (error != null)
        {
            Console.Error.WriteLine($"Holdout: {error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return 2;
        }

        if (options.SettingsPath != null && RefuseSettingsPath(options.SettingsPath) is { } refusal)
        {
            Console.Error.WriteLine($"Holdout: {refusal}");
            return 2;
        }

        // A headless run prints one line: the result. Its diagnostics stay off the console.
        var log = new DiagnosticLog { WriteToConsole = !options.Headless };
        var settingsPath = options.SettingsPath ?? SettingsStore.DefaultPath();
        string? logPath = null;
        if (!options.Headless)
        {
            logPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, LogFileName);
            if (!log.AddFile(logPath, LogFileLimitBytes)) logPath = null;
        }
        // A headless run is a script or a test: it keeps to memory unless it is given a file, so it never marks the
        // player's own levels as won.
        var settings = options.Headless && options.SettingsPath == null ? new SettingsStore() : new SettingsStore(settingsPath, log);
        var reported = options.Headless ? PrintProblems(settings, 0) : 0;

        // The game's code is compiled on a worker while the menu shows (or the level loads), so the first wave does not
        // stop to compile what its crowd, chase, posing and shooting run for the first time.
        CodeWarmup.CompileInBackground(typeof(GameScenes).Assembly, typeof(Program).Assembly);

        if (options.ReplayPath != null) return ReplayRun.Play(options, log);

        // Nothing is drawn headless, so nothing needs posing.
        var world = new World(settings, log, options.Seed) { Presents = !options.Headless };
        var contentDir = Path.GetFullPath(options.ContentDirectory ?? GameContent.FindDefaultDirectory());
        var assets = GameScenes.Prepare(world, contentDir, watchContent: !options.Headless);
        if (!assets.Succeeded)
        {
            if (options.Headless)
            {
                Console.Error.WriteLine(assets.Describe());
                return ContentLoadResult.FailureExitCode;
            }
            // Started from a desktop there is no terminal to read: the window lists the problems, the log keeps them.
            log.Info(assets.Describe());
            world.Scenes.Register(ContentProblemsScene.Name, scene => ContentProblemsScene.Build(scene, contentDir, assets.Problems, logPath));
            using (var problemsWindow = OpenWindow(world, options))
            {
                // The bot has nothing to play: a scripted window run shows the list a moment and ends rather than wait for a click.
                if (options.Autoplay) problemsWindow.FrameStarting += () =>
                {
                    if (world.Clock.Time > AutoplayLingerSeconds) world.Quit();
                };
                world.Scenes.LoadNow(ContentProblemsScene.Name);
                problemsWindow.Run();
                if (problemsWindow.ScreenshotProblem is { } problem) Console.Error.WriteLine($"Holdout: {problem}");
            }
            log.Flush();
            return ContentLoadResult.FailureExitCode;
        }
        foreach (var w in assets.Warnings)
        {
            Console.Error.WriteLine($"Holdout: content warning: {w}");
            // The window's player has no terminal: the log keeps the warnings for them.
            if (!options.Headless) log.Info($"content warning: {w}");
        }

        var first = options.Level ?? world.Scenes.NameAt(0);
        if (world.Scenes.IndexOf(first) < 0)
        {
            Console.Error.WriteLine($"Holdout: there is no level named '{first}'");
            return 2;
        }

        using var recording = RunRecording.Attach(world, assets, contentDir, options, settingsPath);
        if (options.Headless)
        {
            recording.Input.Inner = options.Autoplay ? new AutoplayBot(world, options.Level, options.Profile, options.Seed ?? 0) : null;
            world.Scenes.LoadNow(first);
            var host = new HeadlessHost(world, input: recording.Input);
            var limit = options.Frames ?? HeadlessFrameCap;
            // A level run ends with its outcome: the line reports the moment the level was won or lost.
            for (var i = 0; i < limit && !world.QuitRequested && !RunSummary.LevelIsOver; i++) host.Frame();
            recording.Finish();
            PrintProblems(settings, reported);
            Console.Out.WriteLine(RunSummary.ResultLine(world));
            return 0;
        }

        int code;
        using (var window = OpenWindow(world, options))
        {
            Connect(window, world, recording, options, settingsPath, log);
            world.Scenes.LoadNow(first);
            code = window.Run();
            recording.Finish();
            if (window.ScreenshotProblem is { } problem) Console.Error.WriteLine($"Holdout: {problem}");
        }
        if (options.Autoplay && LevelStats.Last != null) Console.Out.WriteLine(RunSummary.ResultLine(world));
        log.Flush();
        return code;
    }

    /// <summary>
    /// Plugs a play window into the session: its input (the bot's or the devices') goes through the recording, F9 and
    /// the end panel save the run, the run so far is kept every few seconds, and a bot given a level closes the window a
    /// moment after the level ends.
    /// </summary>
    internal static void Connect(WindowHost window, World world, RunRecording recording, CommandLineOptions options, string settingsPath, DiagnosticLog log)
    {
        recording.Input.Inner = options.Autoplay ? new AutoplayBot(world, options.Level, options.Profile, options.Seed ?? 0) : window.DeviceInput;
        window.InputOverride = recording.Input;
        window.Recording = recording;
        window.FrameStarting += recording.CheckPointIfDue;
        if (recording.Library != null)
        {
            var requests = ReplayRequests.Of(world);
            requests.Offered = true;
            requests.SaveRequested = window.RequestSaveReplay;
            requests.WatchRequested = path => ReplayWatcher.Start(path, options, settingsPath, log);
        }
        // Given a level, the bot plays it once: the window closes a moment after the end text shows.
        if (options.Autoplay && options.Level != null) window.FrameStarting += () =>
        {
            if (LevelStats.Last is { IsOver: true } r && world.Clock.Time > r.Time + AutoplayLingerSeconds) world.Quit();
        };
    }

    /// <summary>Why a settings path named on the command line must not be used, or null when it may.</summary>
    public static string? RefuseSettingsPath(string path) => SettingsStore.Inspect(path) switch
    {
        SettingsFileKind.Folder => $"--settings {path} is a folder; name a settings file",
        SettingsFileKind.Foreign => $"--settings {path} is not a settings file (it holds other JSON); it is left as it is. Name a new file or a settings file",
        _ => null,
    };

    /// <summary>Prints the settings store's problems from the <paramref name="from"/>th on; a headless run has no other place to show them.</summary>
    private static int PrintProblems(SettingsStore settings, int from)
    {
        for (var i = from; i < settings.Problems.Count; i++) Console.Error.WriteLine($"Holdout: {settings.Problems[i]}");
        return settings.Problems.Count;
    }

    /// <summary>The window, once a hidden one has been seen to open in a child process: raylib dies in native code where none can.</summary>
    internal static WindowHost OpenWindow(World world, CommandLineOptions options)
    {
        // Only the program itself can start a copy of itself to try (not a test calling Main).
        if (Assembly.GetEntryAssembly() == typeof(Program).Assembly && WindowProbe.Check() is { } noWindow)
            throw new WindowUnavailableException(noWindow);
        return new WindowHost(world, options);
    }
}
