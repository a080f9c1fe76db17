/*
 * Checks what game code sees of keys, axes and the wheel from frame to frame. Input is scripted
 * through the simulation's Input, takes effect when the next frame runs, and is then read from the
 * world's Input or by a component. The frame time is chosen to make the expected axis values easy
 * to work out.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;

namespace Holdout.Engine.Tests.Input;

public class InputTests
{
    private sealed class KeyWatcher : Component
    {
        public int DownFrames, DownInFixedSteps;
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.E)) DownFrames++;
        }
        protected override void FixedStep()
        {
            if (Input.GetKeyDown(Key.E)) DownInFixedSteps++;
        }
    }

    [Theory]
    [InlineData(0.005f)] // most frames run no fixed step
    [InlineData(0.02f)]  // one step per frame
    [InlineData(0.07f)]  // three steps in the frame
    public void KeyDown_HoldsForExactlyOneFrame_WhateverTheFixedSteps(float frameTime)
    {
        var sim = new Simulation(frameTime);
        var watcher = sim.NewScene().Add(new SceneObject("w")).AddComponent<KeyWatcher>();
        // Runs a frame before the press, so the component has started and the key has been seen as
        // up.
        sim.Frame();
        sim.Input.Press(Key.E);
        sim.Frames(5);
        // The key stays held through all five frames, yet counts as newly down in only one.
        Assert.Equal(1, watcher.DownFrames);
        Assert.True(sim.World.Input.GetKey(Key.E));
        sim.Input.Release(Key.E);
        sim.Frame();
        Assert.True(sim.World.Input.GetKeyUp(Key.E));
        sim.Frame();
        Assert.False(sim.World.Input.GetKeyUp(Key.E));
    }

    [Fact]
    public void ATapShorterThanAFrame_StillShowsAsDown()
    {
        var sim = new Simulation();
        sim.NewScene();
        sim.Input.Tap(Key.R);
        sim.Frame();
        Assert.True(sim.World.Input.GetKeyDown(Key.R));
        // The tap was over before the frame ran, so the key shows as pressed but not as held.
        Assert.False(sim.World.Input.GetKey(Key.R));
    }

    [Fact]
    public void SmoothedAxis_RisesAtThreeUnitsPerSecond_AndRawJumps()
    {
        var sim = new Simulation(frameTime: 0.1f);
        sim.NewScene();
        sim.Input.Press(Key.D);
        sim.Frame();
        Assert.Equal(1f, sim.World.Input.GetAxisRaw(InputState.Horizontal));
        // Three units per second for 0.1 s gives 0.3, while the raw axis is already at 1.
        Assert.Equal(0.3f, sim.World.Input.GetAxis(InputState.Horizontal), 4);
        sim.Frames(3);
        // Four frames would add up to 1.2, but the axis stops at 1.
        Assert.Equal(1f, sim.World.Input.GetAxis(InputState.Horizontal), 4);
        sim.Input.Release(Key.D);
        sim.Frame();
        // Letting go falls at the same rate, 1 - 0.3 = 0.7, with no jump to zero.
        Assert.Equal(0.7f, sim.World.Input.GetAxis(InputState.Horizontal), 4);
    }

    [Fact]
    public void SmoothedAxis_SnapsToZero_WhenTheDirectionReverses()
    {
        var sim = new Simulation(frameTime: 0.1f);
        sim.NewScene();
        sim.Input.Press(Key.W);
        sim.Frames(5);
        sim.Input.Release(Key.W);
        sim.Input.Press(Key.S);
        sim.Frame();
        // The axis stood at 1 after five frames. It drops to 0 first and then moves by 0.3 the
        // other way; a plain slide would have left it at 0.7.
        Assert.Equal(-0.3f, sim.World.Input.GetAxis(InputState.Vertical), 4);
    }

    [Fact]
    public void ScrollWheel_ShowsOnTheAxisForOneFrame()
    {
        var sim = new Simulation();
        sim.NewScene();
        sim.Input.Scroll(-1);
        sim.Frame();
        Assert.True(sim.World.Input.GetAxis(InputState.MouseScrollWheel) < 0);
        sim.Frame();
        // The wheel is a movement, not a held state, so with no further scrolling the axis is back
        // at exactly zero.
        Assert.Equal(0f, sim.World.Input.GetAxis(InputState.MouseScrollWheel));
    }
}
