/*
 * Builds a headless world on the demo scene, runs it untimed to settle, then times single frames
 * and prints one summary line.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Samples;

namespace Holdout.Bench;

/// <summary>The bare loop on the demo scene: what a frame costs before any game rules.</summary>
public sealed class LoopScenario : IBenchScenario
{
    public string Name => "loop";
    public string Description => "the frame loop on the demo scene";

    public void Run(BenchOptions options)
    {
        var world = new World(seed: options.Seed);
        world.Log.WriteToConsole = false;
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        world.Scenes.LoadNow(DemoScene.Name);
        var host = new HeadlessHost(world);
        // These 120 untimed frames keep first-run costs such as JIT compilation out of the
        // samples.
        host.Run(120);
        var stats = new FrameStats();
        for (var i = 0; i < (options.Frames ?? 2000); i++)
        {
            // Only the host's frame sits between Begin and End, so loop overhead stays unmeasured.
            stats.Begin();
            host.Frame();
            stats.End();
        }
        Console.WriteLine($"loop: {stats.Summary()}");
    }
}
