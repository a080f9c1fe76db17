using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

public class CameraEffectsTests
{
    private static readonly Vector3 Home = new(0.5f, 1f, -2f);

    private readonly Simulation sim = new(frameTime: 1f / 60, seed: 3);
    private readonly Transform cam;
    private readonly CameraEffects effects;

    public CameraEffectsTests()
    {
        var scene = sim.NewScene();
        var rig = new SceneObject("CameraRig");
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

    [Fact]
    public void Shake_MovesCameraInItsFirstFrame_AndPutsItBackWhenDone()
    {
        effects.Shake(0.25f, 0.7f, 30f);
        var moved = cam.LocalPosition - Home;
        Assert.True(moved.Length() > 0f, "the first step happens when the shake starts");
        Assert.True(moved.Length() <= 30f / 60 + 1e-4f, "never faster than the intensity");

        var maxOffset = 0f;
        sim.RunUntil(() =>
        {
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(cam.LocalPosition, Home));
            return cam.LocalPosition == Home;
        }, 1f);
        Assert.InRange(sim.Time, 0.24f, 0.3f);
        Assert.True(maxOffset <= 0.7f + 1e-4f, $"offsets stay within the amount, got {maxOffset}");
        Assert.Equal(new Vector3(10, 20, 30), cam.Parent!.Position);
    }

    [Fact]
    public void OverlappingShake_WaitsOneFrame_AndTheLaterEndingOneRestoresItsOwnHome()
    {
        // A short strong shake, then a long one that does not move the camera itself.
        effects.Shake(0.1f, 0.7f, 30f);
        var beforeSecond = cam.LocalPosition;
        effects.Shake(0.5f, 0f, 0f);
        Assert.Equal(beforeSecond, cam.LocalPosition);

        // Next frame: the first shake steps, then the second takes the displaced position as its home.
        sim.Frame();
        var secondHome = cam.LocalPosition;
        Assert.NotEqual(beforeSecond, secondHome);
        Assert.NotEqual(Home, secondHome);

        sim.Seconds(0.7f);
        Assert.Equal(secondHome, cam.LocalPosition);
    }

    [Fact]
    public void OverlappingShake_EndingFirst_LeavesTheOuterShakeToRestoreTheTrueHome()
    {
        effects.Shake(0.4f, 0.7f, 30f);
        sim.Frames(3);
        effects.Shake(0.1f, 0.1f, 10f);
        sim.Seconds(0.6f);
        Assert.Equal(Home, cam.LocalPosition);
    }
}
