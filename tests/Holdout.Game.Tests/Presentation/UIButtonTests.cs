/*
 * Checks how a button answers the pointer: its scale moves towards a larger or the normal size
 * over several frames, and entering or pressing plays a sound through the shared UI audio source.
 * The tests call the pointer handlers directly and step the simulation, since the scale changes
 * only as frames pass. The constructor adds the audio manager before the button and runs one frame
 * before any handler is called.
 */
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

public class UIButtonTests
{
    private readonly Simulation sim = new(frameTime: 1f / 60, seed: 2);
    private readonly AudioManager audio;
    private readonly UIButton button;

    public UIButtonTests()
    {
        var scene = sim.NewScene();
        audio = AudioFixture.Add(scene);
        var obj = new SceneObject("Button");
        button = obj.AddComponent<UIButton>();
        scene.Add(obj);
        sim.Frame();
    }

    private Vector3 Scale => button.Transform.LocalScale;
    private AudioSource Ui => audio.uiAudioSource;

    [Fact]
    public void Enter_GrowsToUpScaleInAboutSeventyMilliseconds_AndPlaysHoverAtPitchOne()
    {
        // A pitch other than 1 is set first, so the check below proves that the hover sound resets
        // it.
        Ui.Pitch = 0.93f;
        button.OnEnter();
        Assert.Same(audio.buttonHover, Ui.LastClip);
        Assert.Equal(1f, Ui.Pitch);

        var start = sim.Time;
        Assert.True(sim.RunUntil(() => Scale == UIButton.upScale, 1f));
        Assert.InRange(sim.Time - start, 0.07f, 0.1f);
    }

    [Fact]
    public void EnterThenExitWithin30Milliseconds_StopsTheGrowAndEndsAtUnitScale()
    {
        button.OnEnter();
        sim.Frame();
        sim.Frame();
        Assert.True(Scale.X > 1f, "the grow has begun");
        button.OnExit();
        sim.Seconds(0.3f);
        Assert.Equal(Vector3.One, Scale);
        // The one play is the hover sound; leaving the button is silent.
        Assert.Equal(1, Ui.PlayCount);
    }

    [Fact]
    public void PressUnderPointer_ShrinksAndClicks_ThenReleaseGrowsBack()
    {
        button.OnEnter();
        sim.Seconds(0.2f);
        Ui.Pitch = 1.07f;

        button.OnClickDown();
        Assert.Same(audio.buttonClick, Ui.LastClip);
        Assert.Equal(1f, Ui.Pitch);
        sim.Seconds(0.2f);
        Assert.Equal(Vector3.One, Scale);

        button.OnClickUp();
        sim.Seconds(0.2f);
        Assert.Equal(UIButton.upScale, Scale);
        // Hover and click make two plays; the release adds none, though it grows the button again
        // because the pointer has not left.
        Assert.Equal(2, Ui.PlayCount);
    }

    [Fact]
    public void AGrownButton_HiddenWithItsScreen_ComesBackAtUnitScale()
    {
        // A screen closed while its button had the focus or the pointer: no exit reaches the button.
        button.OnEnter();
        sim.Seconds(0.2f);
        Assert.Equal(UIButton.upScale, Scale);

        button.SceneObject.SetActive(false);
        sim.Frame();
        button.SceneObject.SetActive(true);
        // The wait after showing the button again proves that the interrupted grow does not pick
        // up where it stopped.
        sim.Seconds(0.2f);
        Assert.Equal(Vector3.One, Scale);
    }

    [Fact]
    public void NewScaleRoutine_StopsTheRunningOne_AfterItsStepInTheSameFrame()
    {
        button.OnEnter();
        sim.Frames(2);
        var before = Scale;
        button.OnExit();
        // Updates have run; the grow takes one more step, sees the flag and stops; the shrink moves at the end of the frame.
        sim.Frame();
        var step = 1f / 60;
        // The grow adds a step before the shrink takes one off, so the expected scale is traced
        // through both moves; unless the grow is clamped at upScale, they cancel out and the scale
        // ends about where it was.
        var grown = Approach.MoveTowards(before, UIButton.upScale, step);
        Assert.Equal(Approach.MoveTowards(grown, Vector3.One, step), Scale);
    }
}
