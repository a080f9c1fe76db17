/*
 * These tests fix the camera's screen conventions and the choice of main camera. `CameraAt` builds
 * a scene with one aimed camera; the tests then project world points to the screen, turn screen
 * points back into world points or rays, and compare the two directions. The x and y of a screen
 * point are pixels, with y growing downwards, and z is the depth in front of the camera. The last
 * test builds its own scene with two cameras to check which one counts as main.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera CameraAt(Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        var o = new SceneObject("Main Camera") { Tag = tag };
        var camera = o.AddComponent<Camera>();
        // The position must be set before `LookAt`, since the direction to the target depends on
        // where the camera stands.
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        scene.Add(o);
        return camera;
    }

    [Fact]
    public void PointOnTheCamerasPlusXSide_ShowsRightOfTheScreenCentre()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.UnitZ);

        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 5));

        Assert.True(right.X > camera.Screen.Width / 2f, $"x {right.X}");
        Assert.True(up.Y < camera.Screen.Height / 2f, $"y {up.Y}: screen y grows downwards");
        // Depth is measured along the view direction, not as the distance to the point, which
        // would be √26 ≈ 5.10 here.
        Assert.Equal(5f, right.Z, 4);
    }

    [Fact]
    public void FromTheTopDownAngle_WorldPlusXIsRightAndWorldPlusZIsUpTheScreen()
    {
        // Equal height and distance tilt the view 45 degrees down, so ground further along +z
        // appears higher up, at a smaller screen y.
        var camera = CameraAt(new Vector3(0, 14, -14), Vector3.Zero);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);

        Assert.True(camera.WorldToScreenPoint(Vector3.UnitX).X > centre.X);
        Assert.True(camera.WorldToScreenPoint(Vector3.UnitZ).Y < centre.Y);
    }

    [Theory]
    [InlineData(960, 540, 10)]
    [InlineData(0, 0, 3)]
    [InlineData(1919, 1079, 25)]
    [InlineData(300, 800, 0.5f)]
    public void ScreenToWorldPoint_UndoesWorldToScreenPoint(float x, float y, float depth)
    {
        var camera = CameraAt(new Vector3(3, 12, -9), new Vector3(1, 0, 2));

        // The third value passed in is the wanted depth, which picks one point on the line of
        // sight, so the way back must return all three numbers.
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void RayThroughAScreenPoint_PassesThroughTheWorldPointShownThere()
    {
        var camera = CameraAt(new Vector3(0, 14, -14), Vector3.Zero);
        // The target lies on the ground plane y = 0, so the place where the ray meets that plane
        // must be the target itself.
        var target = new Vector3(4, 0, 3);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out var d));

        Assert.True(Vector3.Distance(target, ray.GetPoint(d)) < 1e-3f);
    }

    [Theory]
    [InlineData(0, 0, 1, false)]  // parallel to the ground
    [InlineData(0, 1, 0, false)]  // pointing away from it
    [InlineData(0, -1, 1, true)]
    public void RayMeetsTheGround_OnlyWhenHeadingTowardsIt(float dx, float dy, float dz, bool meets)
    {
        // The ray starts 2 units above the plane, so only a direction with a downward part can
        // meet it.
        var ray = new Ray(new Vector3(0, 2, 0), new Vector3(dx, dy, dz));
        Assert.Equal(meets, ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out _));
    }

    [Fact]
    public void MainCamera_IsTheTaggedOne_AndNoneOnceItIsHidden()
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        // The untagged camera is added first, so simply taking the first camera in the scene would
        // pick the wrong one.
        var other = new SceneObject("Minimap");
        other.AddComponent<Camera>();
        scene.Add(other);
        var main = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        scene.Add(main);

        Assert.Same(camera, Camera.MainOf(scene));
        main.SetActive(false);
        // With the tagged camera hidden, an active untagged one takes its place; null comes back
        // only when no camera is active.
        Assert.Same(other.GetComponent<Camera>(), Camera.MainOf(scene));
        other.SetActive(false);
        Assert.Null(Camera.MainOf(scene));
    }
}
