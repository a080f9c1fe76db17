using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;
using Holdout.Engine.Settings;
using Holdout.Engine.Input;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;

namespace Holdout.Game.Autoplay;

/// <summary>
/// One headless game with the bot at the controls, from a fresh start of the app: what the balance table and
/// the end-to-end tests run. Each run gets its own world, an empty settings store and a new weapon registry.
/// </summary>
public static class AutoplayRun
{
    /// <summary>Game time after which a run that has neither won nor lost gives up.</summary>
    public const float DefaultMaxSeconds = 30 * 60;

    /// <summary>
    /// Plays <paramref name="level"/> until it is won or lost, with the bot of that profile (none: the default);
    /// returns its record, or none when the content is unfit. Given <paramref name="recorded"/>, the run is recorded as the program records it and handed over at the end.
    /// </summary>
    public static LevelRecord? Play(string contentDirectory, string level, int seed, float maxSeconds = DefaultMaxSeconds,
        SettingsStore? settings = null, Action<World, AutoplayBot>? afterFrame = null, Action<Replay>? recorded = null,
        BotProfile? profile = null)
    {
        var log = new DiagnosticLog { WriteToConsole = false };
        var world = new World(settings ?? new SettingsStore(), log, seed);
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        var assets = GameScenes.Prepare(world, contentDirectory);
        if (!assets.Succeeded || world.Scenes.IndexOf(level) < 0) return null;

        var bot = new AutoplayBot(world, level, profile, seed);
        var input = new RecordingInput(world.Screen, bot);
        using var recorder = recorded == null ? null
            : new RunRecorder(world, input, ReplayIdentity.ForContent(contentDirectory), assets.Levels.Select(l => l.sceneName), assets.Weapons.Count, seed)
            {
                BotAtControls = true,
            };
        if (recorder != null) recorder.RunFinished += recorded;
        world.Scenes.LoadNow(level);
        var host = new HeadlessHost(world, input: input);
        var frames = (int)(maxSeconds / host.FrameTime);
        for (var i = 0; i < frames && !RunSummary.LevelIsOver; i++)
        {
            host.Frame();
            afterFrame?.Invoke(world, bot);
        }
        recorder?.Finish();
        return LevelStats.Last;
    }
}
