/*
 * Checks the two camera movers: the follow rig used in play and the rotator used in the menu. In
 * the follow tests the rig carries position and aim while its child camera carries only the shake,
 * so both can run without disturbing each other. Each test sets up its own simulation and compares
 * the resulting transforms with positions worked out by hand.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Presentation;

public class CameraMotionTests
{
    [Fact]
    public void Follow_KeepsTheTargetPointCentred_AtItsDistance_WhileTheShakeMovesOnlyTheCamerasOffset()
    {
        var sim = new Simulation(seed: 9);
        var scene = sim.NewScene();
        var target = new SceneObject("Target");
        scene.Add(target);
        var follow = PresentationSetup.AddCameraRig(scene, target, distance: 10f, pitch: 60f);
        follow.offset = new Vector3(0, 1, 0);
        target.Transform.Position = new Vector3(4, 0, -3);
        sim.Frame();

        var rig = follow.Transform;
        // The target's position plus the offset of one unit up.
        var aimPoint = new Vector3(4, 1, -3);
        Assert.Equal(10f, Vector3.Distance(rig.Position, aimPoint), 3);
        // A dot product of 0.9999 allows an aiming error of about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(aimPoint - rig.Position), rig.Forward) > 0.9999f);

        CameraEffects.inst.Shake(0.25f, 0.7f, 30f);
        target.Transform.Position = new Vector3(-6, 0, 2);
        sim.Frames(5);
        var camera = rig.GetChild(0);
        Assert.NotEqual(Vector3.Zero, camera.LocalPosition);
        // Measured on the rig, whose distance must hold while the child camera is shaking.
        Assert.Equal(10f, Vector3.Distance(rig.Position, new Vector3(-6, 1, 2)), 3);
        sim.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
    }

    [Fact]
    public void Follow_StopsMovingTheCamera_WhenTheTargetIsDestroyed()
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        var target = new SceneObject("Target");
        scene.Add(target);
        var follow = PresentationSetup.AddCameraRig(scene, target);
        sim.Frame();
        SceneObject.Destroy(target);
        sim.Frame();
        // Taken after the frame that follows the destruction, so later frames must not move the
        // rig at all.
        var resting = follow.Transform.Position;
        sim.Frames(3);
        Assert.Equal(resting, follow.Transform.Position);
    }

    [Fact]
    public void Follow_WithoutATarget_FollowsThePlayer()
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        var player = new SceneObject("Player_Police");
        player.AddComponent<Player>();
        player.Transform.Position = new Vector3(3, 0, 7);
        scene.Add(player);
        // With a null target the follower looks up the object carrying Player and stores it in
        // target.
        var follow = PresentationSetup.AddCameraRig(scene, null, distance: 12f);
        sim.Frame();
        Assert.Same(player, follow.target);
        Assert.Equal(12f, Vector3.Distance(follow.Transform.Position, new Vector3(3, 0, 7)), 3);
    }

    [Fact]
    public void MenuCamera_CirclesTheWorldOrigin_AndKeepsLookingTheSameWayRelativeToIt()
    {
        var sim = new Simulation(frameTime: 0.05f);
        var scene = sim.NewScene();
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<MenuCameraRotator>().rotateSpeed = 90f;
        camera.Transform.Position = new Vector3(0, 10, -20);
        camera.Transform.LookAt(Vector3.Zero);
        scene.Add(camera);

        // One second at 90 degrees per second is a quarter turn: (0, 10, -20) goes to (-20, 10,
        // 0), with height and radius kept.
        sim.Seconds(1f);
        var p = camera.Transform.Position;
        Assert.Equal(-20f, p.X, 2);
        Assert.Equal(10f, p.Y, 3);
        Assert.Equal(0f, p.Z, 2);
        // The pivot is the world origin, so -p points from the camera to the centre.
        Assert.True(Vector3.Dot(Vector3.Normalize(-p), camera.Transform.Forward) > 0.9999f, "still looking at the centre");
    }
}
