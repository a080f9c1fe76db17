using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Game.Content;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;

namespace Holdout.Desktop.Replays;

/// <summary>--replay FILE: plays a recorded level run back in a fresh world, in the window or headless.</summary>
public static class ReplayRun
{
    /// <summary>The exit code when a headless replay ends on another result than the recorded one.</summary>
    public const int DriftExitCode = 3;

    public static int Play(CommandLineOptions options, DiagnosticLog log)
    {
        var path = options.ReplayPath!;
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"Holdout: {e.Message}");
            return 2;
        }

        var contentDir = Path.GetFullPath(options.ContentDirectory ?? GameContent.FindDefaultDirectory());
        var refusal = ReplayIdentity.ForContent(contentDir).RefusalFor(replay.Identity);
        if (refusal != null)
        {
            Console.Error.WriteLine($"Holdout: {path} cannot be played: {refusal}");
            return 2;
        }

        // The recorded run's settings, in memory: watching a won level unlocks nothing.
        var world = new World(ReplayPlayback.SettingsFor(replay), log, replay.Seed) { Presents = !options.Headless };
        var assets = GameScenes.Prepare(world, contentDir);
        if (!assets.Succeeded)
        {
            Console.Error.WriteLine(assets.Describe());
            return ContentLoadResult.FailureExitCode;
        }

        if (options.Headless)
        {
            if (Start(world, assets, replay, path) is not { } playback) return 2;
            var line = playback.RunToResult();
            Console.Out.WriteLine(line);
            if (line == replay.Result) return 0;
            Console.Error.WriteLine($"Holdout: the replay did not end as recorded; the recording says: {replay.Result}");
            return DriftExitCode;
        }

        // The window first: it sets the screen size, which the replay then puts back to the recorded one.
        using var window = Program.OpenWindow(world, options);
        return Start(world, assets, replay, path) is { } shown ? window.RunReplay(shown) : 2;
    }

    private static ReplayPlayback? Start(World world, GameAssets assets, Replay replay, string path)
    {
        try
        {
            return new ReplayPlayback(world, assets, replay);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"Holdout: {path} cannot be played: {e.Message}");
            return null;
        }
    }
}
