/*
 * Pins down how the screen fade changes its colour over time: the opening fade of a scene, its
 * speed and cap, and what happens when a new fade interrupts it. Each test builds its own
 * simulation and fade through Build, then advances by fixed frames so that the colours can be
 * worked out exactly. A scene begins with a fade of its own, so tests that need a settled starting
 * colour first let it run out.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Presentation;

public class ScreenFadeTests
{
    private static (Simulation sim, ScreenFade fade) Build(float frameTime = 1f / 60)
    {
        var sim = new Simulation(frameTime: frameTime);
        var fade = PresentationSetup.AddScreenFade(sim.NewScene());
        return (sim, fade);
    }

    [Fact]
    public void EveryScene_FadesInFromOpaqueBlack_OverHalfASecond()
    {
        var (sim, fade) = Build();
        sim.Frame();
        // Going from alpha 1 to 0 in half a second is 2 per second, or 2/60 a frame: about 0.967
        // after one frame, 0.5 after 15 and 0 after 30.
        Assert.Equal(1f - 2f / 60, fade.ImageColor.A, 4);

        sim.Frames(14);
        Assert.Equal(0.5f, fade.ImageColor.A, 4);
        Assert.Equal(0f, fade.ImageColor.R);
        sim.Frames(15);
        Assert.Equal(Color.Clear, fade.ImageColor);
    }

    [Fact]
    public void FadeFromBlackToClear_ChangesAlphaAtTwoPerSecond_AndLeavesRgbAlone()
    {
        var (sim, fade) = Build();
        sim.Seconds(1f);
        fade.ImageColor = Color.Black;
        fade.Fade(Color.Clear, 0.5f);
        sim.Seconds(0.25f);
        Assert.Equal(0.5f, fade.ImageColor.A, 4);
        Assert.Equal((0f, 0f, 0f), (fade.ImageColor.R, fade.ImageColor.G, fade.ImageColor.B));
        sim.Seconds(0.25f);
        Assert.Equal(0f, fade.ImageColor.A);
    }

    [Fact]
    public void VeryShortFade_IsCappedAt99PerSecond()
    {
        // 5 ms frames: uncapped, alpha would be 0 after the first frame; capped it needs 1/99 s.
        var (sim, fade) = Build(frameTime: 0.005f);
        sim.Seconds(1f);
        fade.ImageColor = Color.Black;
        fade.Fade(Color.Clear, 0.005f);
        sim.Frame();
        // A 5 ms fade would need 200 per second; at 99 the alpha drops 0.495 a frame, giving
        // 0.505, then 0.01, then 0 without overshooting.
        Assert.Equal(1f - 99f * 0.005f, fade.ImageColor.A, 4);
        sim.Frame();
        Assert.Equal(1f - 99f * 0.010f, fade.ImageColor.A, 4);
        sim.Frame();
        Assert.Equal(0f, fade.ImageColor.A);
    }

    [Fact]
    public void FadeToTheColourAlreadyShown_ChangesNothing()
    {
        var (sim, fade) = Build();
        sim.Seconds(1f);
        var tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        fade.ImageColor = tint;
        fade.Fade(tint, 0.5f);
        sim.Seconds(0.5f);
        Assert.Equal(tint, fade.ImageColor);
    }

    [Fact]
    public void NewFade_TakesOverFromTheCurrentColour_AndAllChannelsArriveTogether()
    {
        var (sim, fade) = Build();
        // Halfway through the opening fade the colour is black at alpha 0.5, so the midpoint to
        // the target is R 0.5, G 0.25 and A 0.75.
        sim.Seconds(0.25f);
        var target = new Color(1f, 0.5f, 0f, 1f);
        fade.Fade(target, 1f);
        sim.Seconds(0.5f);
        var mid = fade.ImageColor;
        Assert.Equal(0.5f, mid.R, 3);
        Assert.Equal(0.25f, mid.G, 3);
        Assert.Equal(0.75f, mid.A, 3);
        sim.Seconds(0.5f);
        // The fade stops once the colours agree to within 1e-5 per channel or so.
        Assert.True(ScreenFade.SameColor(target, fade.ImageColor), $"{fade.ImageColor}");
        var settled = fade.ImageColor;
        sim.Frames(3);
        Assert.Equal(settled, fade.ImageColor);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void FadeWithoutDuration_JumpsToTheColourAtOnce(float duration)
    {
        var (sim, fade) = Build();
        sim.Frame();
        fade.Fade(Color.Black, duration);
        // Checked before another frame runs, so Fade itself sets the colour; the five frames after
        // it show that the opening fade no longer pulls the alpha down.
        Assert.Equal(Color.Black, fade.ImageColor);
        sim.Frames(5);
        Assert.Equal(Color.Black, fade.ImageColor);
    }
}
