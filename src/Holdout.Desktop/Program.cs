using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Settings;
using Holdout.Desktop.Hosting;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Desktop;

public static class Program
{
    /// <summary>A headless run with no frame limit stops after this much game time, so it can never hang.</summary>
    public const int HeadlessFrameCap = 60 * 60 * 60;

    /// <summary>How long a window autoplay of one level stays on its end text before it closes.</summary>
    public const float AutoplayLingerSeconds = 2.5f;

    public static int Main(string[] args)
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

        // A headless run prints one line: the result. Its diagnostics stay off the console.
        var log = new DiagnosticLog { WriteToConsole = !options.Headless };
        var settingsPath = options.SettingsPath ?? SettingsStore.DefaultPath();
        if (!options.Headless) log.AddFile(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, "holdout.log"));
        SettingsStore settings;
        try
        {
            settings = new SettingsStore(settingsPath, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Holdout: the settings file {settingsPath} cannot be used: {e.Message}");
            return 2;
        }

        var world = new World(settings, log, options.Seed);
        var contentDir = Path.GetFullPath(options.ContentDirectory ?? GameContent.FindDefaultDirectory());
        var assets = GameScenes.Prepare(world, contentDir);
        if (!assets.Succeeded)
        {
            Console.Error.WriteLine(assets.Describe());
            return ContentLoadResult.FailureExitCode;
        }
        foreach (var w in assets.Warnings) Console.Error.WriteLine($"Holdout: content warning: {w}");

        var first = options.Level ?? world.Scenes.NameAt(0);
        if (world.Scenes.IndexOf(first) < 0)
        {
            Console.Error.WriteLine($"Holdout: there is no level named '{first}'");
            return 2;
        }

        if (options.Headless)
        {
            world.Scenes.LoadNow(first);
            var host = new HeadlessHost(world, input: options.Autoplay ? new AutoplayBot(options.Level) : null);
            var limit = options.Frames ?? HeadlessFrameCap;
            // A level run ends with its outcome: the line reports the moment the level was won or lost.
            for (var i = 0; i < limit && !world.QuitRequested && !RunSummary.LevelIsOver; i++) host.Frame();
            Console.Out.WriteLine(RunSummary.ResultLine(world));
            return 0;
        }

        using var window = new WindowHost(world, options);
        if (options.Autoplay)
        {
            window.InputOverride = new AutoplayBot(options.Level);
            // Given a level, the bot plays it once: the window closes a moment after the end text shows.
            if (options.Level != null) world.FrameStarting += () =>
            {
                if (LevelStats.Last is { IsOver: true } r && world.Clock.Time > r.Time + AutoplayLingerSeconds) world.Quit();
            };
        }
        world.Scenes.LoadNow(first);
        var code = window.Run();
        if (options.Autoplay && LevelStats.Last != null) Console.Out.WriteLine(RunSummary.ResultLine(world));
        return code;
    }
}
