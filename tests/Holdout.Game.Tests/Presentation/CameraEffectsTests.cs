/*
 * Checks that camera shakes displace the camera within their limits and always end with it exactly
 * at its rest position, however they overlap. The camera is a child of a rig carrying
 * CameraEffects; shakes move the child's local position and leave the rig alone. Each test starts
 * shakes, advances the simulated clock and compares cam.LocalPosition with Home. Home comparisons
 * are exact, so a small drift left by adding and removing offsets would fail them.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

public class CameraEffectsTests
{
    /// <summary>
    /// Not zero, so a shake that reset the camera to the rig's origin would be caught.
    /// </summary>
    private static readonly Vector3 Home = new(0.5f, 1f, -2f);

    private readonly Simulation sim = new(frameTime: 1f / 60, seed: 3);
    private readonly Transform cam;
    private readonly CameraEffects effects;

    public CameraEffectsTests()
    {
        var scene = sim.NewScene();
        var rig = new SceneObject("CameraRig");
        // The rig stands away from the origin, so mixing up local and world positions would show.
        rig.Transform.Position = new Vector3(10, 20, 30);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = Home;
        effects = rig.AddComponent<CameraEffects>();
        scene.Add(rig);
        cam = camera.Transform;
        sim.Frame();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Shake_LeavesCameraAtHome_WhenDurationIsNotPositive(float dur)
    {
        // Checked both straight after the call and frames later, because a shake takes its first
        // step inside the call itself.
        effects.Shake(dur, 0.7f, 30f);
        Assert.Equal(Home, cam.LocalPosition);
        sim.Frames(3);
        Assert.Equal(Home, cam.LocalPosition);
    }

    [Fact]
    public void Shake_KeepsCameraAtHome_WhenAmountIsZero()
    {
        effects.Shake(0.25f, 0f, 30f);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(Home, cam.LocalPosition);
            sim.Frame();
        }
        Assert.Equal(Home, cam.LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(CameraEffects.MaxShakes + 40)] // a crowd striking at once: those beyond the most are left out
    public void ShakesStartedTogether_AllEnd_WithTheCameraAtRest_AndTheNextShakeStillMovesIt(int shakes)
    {
        // With more than MaxShakes the surplus calls are dropped. The shake started afterwards
        // shows that ended shakes free their places again.
        for (var i = 0; i < shakes; i++) effects.Shake(0.1f, 0.5f, 30f);
        Assert.NotEqual(Home, cam.LocalPosition);
        sim.Seconds(0.3f);
        Assert.Equal(Home, cam.LocalPosition);

        effects.Shake(0.1f, 0.5f, 30f);
        Assert.NotEqual(Home, cam.LocalPosition);
        sim.Seconds(0.3f);
        Assert.Equal(Home, cam.LocalPosition);
    }

    [Fact]
    public void Shake_MovesCameraInItsFirstFrame_AndPutsItBackWhenDone()
    {
        effects.Shake(0.25f, 0.7f, 30f);
        var moved = cam.LocalPosition - Home;
        Assert.True(moved.Length() > 0f, "the first step happens when the shake starts");
        // Intensity is a speed in units per second: 30 at 60 frames per second allows 0.5 in one
        // step.
        Assert.True(moved.Length() <= 30f / 60 + 1e-4f, "never faster than the intensity");

        var maxOffset = 0f;
        sim.RunUntil(() =>
        {
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(cam.LocalPosition, Home));
            return cam.LocalPosition == Home;
        }, 1f);
        // The clock also holds the constructor's frame, so a 0.25 s shake ends near 0.27.
        Assert.InRange(sim.Time, 0.24f, 0.3f);
        Assert.True(maxOffset <= 0.7f + 1e-4f, $"offsets stay within the amount, got {maxOffset}");
        Assert.Equal(new Vector3(10, 20, 30), cam.Parent!.Position);
    }

    [Fact]
    public void OverlappingShake_WaitsOneFrame_AndTheLaterEndingOneStillRestoresTheTrueHome()
    {
        // A short strong shake, then a long one that does not move the camera itself.
        effects.Shake(0.1f, 0.7f, 30f);
        var beforeSecond = cam.LocalPosition;
        // Its amount is zero, so any movement comes from the first shake. It outlasts that one,
        // and taking the displaced position as home would leave the camera off centre at the end.
        effects.Shake(0.5f, 0f, 0f);
        Assert.Equal(beforeSecond, cam.LocalPosition);

        // Next frame the first shake steps again; the second starts while the camera is displaced.
        sim.Frame();
        Assert.NotEqual(Home, cam.LocalPosition);

        sim.Seconds(0.7f);
        Assert.Equal(Home, cam.LocalPosition);
    }

    // Two barrels at once, a chain of five, a stream of bites from a crowd.
    [Theory]
    [InlineData(2, 0, 0.25f, 0.7f, 30f)]
    [InlineData(5, 6, 0.25f, 0.7f, 30f)]
    [InlineData(120, 2, 0.1f, 0.1f, 10f)]
    public void OverlappingShakes_LeaveCameraExactlyAtHome_OnceAllHaveEnded(int shakes, int framesApart, float dur, float amount, float intensity)
    {
        // Zero frames apart starts them all in one frame. In the last case a 0.1 s shake lasts
        // about six frames and a new one starts every two, so roughly three overlap for four
        // seconds.
        for (var i = 0; i < shakes; i++)
        {
            effects.Shake(dur, amount, intensity);
            sim.Frames(framesApart);
        }
        sim.Seconds(dur + 0.2f);
        Assert.Equal(Home, cam.LocalPosition);
    }

    [Fact]
    public void Deactivation_DuringShakes_PutsCameraBackAtHome()
    {
        effects.Shake(0.4f, 0.7f, 30f);
        sim.Frames(2);
        effects.Shake(0.4f, 0.7f, 30f);
        sim.Frames(3);
        // No frame runs before the check, so deactivation itself has to put the camera back.
        effects.SceneObject.SetActive(false);
        Assert.Equal(Home, cam.LocalPosition);

        effects.SceneObject.SetActive(true);
        effects.Shake(0.1f, 0.7f, 30f);
        sim.Seconds(0.3f);
        Assert.Equal(Home, cam.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.35f)]
    [InlineData(7f, 0.7f)]   // out of range: full strength
    public void ScreenShakeSetting_ScalesHowFarTheCameraMoves(float setting, float furthest)
    {
        // The setting multiplies the amount: 0.5 of 0.7 is 0.35, and 7 is held to 1, giving 0.7.
        sim.World.Settings.SetFloat(CameraEffects.ScreenShakeKey, setting);
        var maxOffset = 0f;
        // Offsets are random, so the largest of ten shakes is taken; it must reach at least half
        // the limit without passing it.
        for (var i = 0; i < 10; i++)
        {
            effects.Shake(0.25f, 0.7f, 30f);
            sim.Frames(3);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(cam.LocalPosition, Home));
        }
        Assert.InRange(maxOffset, furthest * 0.5f, furthest + 1e-4f);
    }

    [Fact]
    public void OverlappingShake_EndingFirst_LeavesTheOuterShakeToRestoreTheTrueHome()
    {
        effects.Shake(0.4f, 0.7f, 30f);
        sim.Frames(3);
        // Starts after about 0.05 s and lasts 0.1 s, so it ends well inside the first. It must not
        // take the displaced position for home.
        effects.Shake(0.1f, 0.1f, 10f);
        sim.Seconds(0.6f);
        Assert.Equal(Home, cam.LocalPosition);
    }
}
