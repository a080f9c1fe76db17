using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Input;
using Holdout.Engine.Scenes;
using Holdout.Engine.Settings;

namespace Holdout.Engine.Hosting;

/// <summary>
/// A world driven frame by frame at a fixed frame time with scripted input and a seeded generator: what tests,
/// the bench and the bot run on. Logging is captured and kept off the console.
/// </summary>
public sealed class Simulation
{
    public Simulation(float frameTime = HeadlessHost.DefaultFrameTime, int seed = 1, SettingsStore? settings = null)
    {
        var log = new DiagnosticLog { WriteToConsole = false };
        log.StartCapture();
        World = new World(settings ?? new SettingsStore(), log, seed);
        Input = new ScriptedInput();
        Host = new HeadlessHost(World, frameTime, Input);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => World.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
    public float Time => World.Clock.Time;
    public int FrameCount => World.Clock.FrameCount;
    public IReadOnlyList<string> LogLines => World.Log.Captured!;

    /// <summary>Starts an empty scene to build by hand.</summary>
    public Scene NewScene(string name = "test") => World.Scenes.LoadEmpty(name);

    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Run(count);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds or the time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var limit = World.Clock.FrameTime + maxSeconds;
        while (!condition())
        {
            if (World.Clock.FrameTime > limit) return false;
            Frame();
        }
        return true;
    }
}
