/*
 * Runs a highlight parented to a pickup through a headless simulation and samples its local height
 * over 2.5 seconds, which covers one full down-and-up cycle and the start of the next.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;

namespace Holdout.Game.Tests.Economy;

public class PickupHighlightPingPongTests
{
    [Fact]
    public void Highlight_GoesDownForASecond_ThenBackUp_KeepingXAndZ()
    {
        var sim = new Simulation(frameTime: 1f / 60, seed: 1);
        var scene = sim.NewScene();
        var pickup = new SceneObject("Pickup");
        var highlight = new SceneObject("Highlight");
        highlight.Transform.SetParent(pickup.Transform, false);
        // X and Z start non-zero so that the closing asserts would catch a component that
        // overwrites the whole local position.
        highlight.Transform.LocalPosition = new Vector3(0.3f, 0f, -0.2f);
        highlight.AddComponent<PickupHighlightPingPong>();
        pickup.Transform.Position = new Vector3(5, 0, 5);
        scene.Add(pickup);

        var samples = new (float seconds, float y)[] { (0.5f, -0.25f), (1f, -0.5f), (1.5f, -0.25f), (2f, 0f), (2.5f, -0.25f) };
        var elapsed = 0f;
        foreach (var (seconds, y) in samples)
        {
            // Sample times are absolute, so only the difference is simulated: going from 0.5 to 1
            // runs another 0.5 s.
            sim.Seconds(seconds - elapsed);
            elapsed = seconds;
            // Steps of frame time add up with rounding, so each leg may land one frame late.
            Assert.Equal(y, highlight.Transform.LocalPosition.Y, 0.02f);
        }
        Assert.Equal(0.3f, highlight.Transform.LocalPosition.X);
        Assert.Equal(-0.2f, highlight.Transform.LocalPosition.Z);
    }
}
