using Holdout.Desktop;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;

namespace Holdout.Samples;

/// <summary>
/// Opens the demo scene in a window: <c>dotnet run --project samples/Holdout.Samples [-- --frames N --screenshot PATH]</c>.
/// It takes the game's window options; the settings file is left alone.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLineOptions.Parse(args, out var error);
        if (error != null || options.ShowHelp)
        {
            Console.Error.WriteLine(error ?? CommandLineOptions.Usage);
            return error == null ? 0 : 2;
        }
        var world = new World(seed: options.Seed);
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        using var window = new WindowHost(world, options);
        world.Scenes.LoadNow(DemoScene.Name);
        window.Run();
        return 0;
    }
}
