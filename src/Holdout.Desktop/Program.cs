using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Settings;
using Holdout.Desktop.Hosting;
using Holdout.Game.Scenes;

namespace Holdout.Desktop;

public static class Program
{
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

        var log = new DiagnosticLog();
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
        GameScenes.Register(world);

        var first = options.Level ?? world.Scenes.NameAt(0);
        if (world.Scenes.IndexOf(first) < 0)
        {
            Console.Error.WriteLine($"Holdout: there is no level named '{first}'");
            return 2;
        }

        if (options.Headless)
        {
            world.Scenes.LoadNow(first);
            var host = new HeadlessHost(world);
            host.Run(options.Frames ?? int.MaxValue);
            Console.Out.WriteLine(RunSummary.ResultLine(world));
            return 0;
        }

        using var window = new WindowHost(world, options);
        world.Scenes.LoadNow(first);
        return window.Run();
    }
}
