/*
 * Checks the contract between a host and the world's two frame halves: Update runs the components,
 * and EndFrame does the end-of-frame work, removes destroyed objects and moves the clock on. Two
 * components write into one shared journal, whose order shows what ran in which half.
 */
using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Routines;

namespace Holdout.Engine.Tests.Core;

/// <summary>The host drives a frame in two halves and draws between them.</summary>
public class FrameTests
{
    private readonly Simulation sim = new(frameTime: 0.02f);

    private sealed class EndOfFrameNote : Component
    {
        public List<string> Journal = new();

        /// <summary>
        /// The routine waits for the end of the first frame, so its entry can appear only after
        /// EndFrame.
        /// </summary>
        protected override void BeforeFirstFrame() => StartRoutine(AtEndOfFrame());

        private IEnumerator AtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Journal.Add("end of frame");
        }
    }

    [Fact]
    public void WhatTheHostDrawsBetweenUpdateAndEndFrame_IsTheUpdatedFrame_BeforeItsEndOfFrameWork()
    {
        var journal = new List<string>();
        var scene = sim.NewScene();
        var obj = new SceneObject("a");
        obj.AddComponent(new LifecycleRecorder { Journal = journal, Label = "a" });
        obj.AddComponent(new EndOfFrameNote { Journal = journal });
        scene.Add(obj);
        var doomed = scene.Add(new SceneObject("doomed"));
        // Drops whatever was noted while the objects were being added, so the lists below hold
        // this frame alone.
        journal.Clear();

        var world = sim.World;
        world.Update(0.02f, sim.Input);
        // Destroyed between the halves, the object can still be found until EndFrame removes it.
        scene.Destroy(doomed);
        // Where a window draws: the frame has run up to its late updates, and the clock has not moved on.
        Assert.Equal(["a:start", "a:fixed", "a:update", "a:late"], journal);
        Assert.True(world.InFrame);
        Assert.Equal(0f, world.Clock.FrameTime);
        Assert.Same(doomed, scene.Find("doomed"));

        world.EndFrame();
        Assert.Equal(["a:start", "a:fixed", "a:update", "a:late", "end of frame"], journal);
        Assert.False(world.InFrame);
        Assert.Equal(0.02f, world.Clock.FrameTime, 5);
        Assert.Null(scene.Find("doomed"));
    }

    [Fact]
    public void AFrameIsBegunOnceAndEndedOnce()
    {
        var world = sim.World;
        sim.NewScene();
        Assert.Throws<InvalidOperationException>(world.EndFrame);

        world.Update(0.02f, null);
        // The refused call leaves the open frame intact: EndFrame still succeeds, and the count is
        // 1.
        Assert.Throws<InvalidOperationException>(() => world.Update(0.02f, null));
        world.EndFrame();
        Assert.Equal(1, world.Clock.FrameCount);
    }
}
