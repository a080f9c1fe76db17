/*
 * Checks that SmoothedPose gives an even pose to draw for an object that moves in fixed steps
 * slower than the frame rate. Body builds such an object with a StepMover, and the tests step
 * frames and compare the raw transform with RenderPosition and RenderRotation. Further tests cover
 * rotation turned per frame, sudden jumps, and child renderers that take over their root's
 * smoothing.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Rendering;

public class SmoothedPoseTests
{
    /// <summary>Moves its object 0.2 units along x every fixed step, as the joystick mover does.</summary>
    private sealed class StepMover : Component
    {
        protected override void FixedStep() => Transform.Position += new Vector3(0.2f, 0, 0);
    }

    /// <summary>
    /// The order of the two components decides which one gets its fixed step first, so the caller
    /// can prove that the result does not depend on it.
    /// </summary>
    private static (Simulation sim, SceneObject body, SmoothedPose smooth) Body(bool smoothingFirst)
    {
        var sim = new Simulation(frameTime: 1f / 60);
        var scene = sim.NewScene();
        var body = new SceneObject("Body");
        SmoothedPose smooth;
        if (smoothingFirst)
        {
            smooth = body.AddComponent<SmoothedPose>();
            body.AddComponent<StepMover>();
        }
        else
        {
            body.AddComponent<StepMover>();
            smooth = body.AddComponent<SmoothedPose>();
        }
        scene.Add(body);
        return (sim, body, smooth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyMovedInFixedSteps_IsDrawnMovingEvenlyEveryFrame_WhateverTheComponentOrder(bool smoothingFirst)
    {
        var (sim, body, smooth) = Body(smoothingFirst);
        // Ten frames first, so that the smoothing has past steps to work from before differences
        // are taken.
        sim.Frames(10);
        var raw = new List<float>();
        var drawn = new List<float>();
        float lastRaw = body.Transform.Position.X, lastDrawn = smooth.RenderPosition.X;
        for (var i = 0; i < 30; i++)
        {
            sim.Frame();
            raw.Add(body.Transform.Position.X - lastRaw);
            drawn.Add(smooth.RenderPosition.X - lastDrawn);
            lastRaw = body.Transform.Position.X;
            lastDrawn = smooth.RenderPosition.X;
        }

        // 50 steps a second on a 60 Hz screen: the raw pose stands still every sixth frame.
        Assert.Contains(raw, d => d == 0f);
        // At 0.2 units a step and 50 steps a second, an even motion covers 10 units a second, or
        // about 0.1667 per frame.
        foreach (var d in drawn) Assert.Equal(0.2f * 50 / 60, d, 3);
    }

    /// <summary>Turns its object 3 degrees every frame, as the mouse aim does.</summary>
    private sealed class FrameTurner : Component
    {
        protected override void Update() => Transform.Rotation *= EulerMath.FromEuler(0, 3, 0);
    }

    /// <summary>
    /// A turn made per frame is already even. Smoothing it from fixed steps makes it uneven,
    /// because some frames contain no step, so the even result is expected with the switch off.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void RotationTurnedEveryFrame_IsDrawnAsTurned_OnlyWhenRotationSmoothingIsOff(bool smoothRotation, bool expectEven)
    {
        var (sim, body, smooth) = Body(smoothingFirst: true);
        body.AddComponent<FrameTurner>();
        smooth.SmoothRotation = smoothRotation;
        sim.Frames(10);
        var turns = new List<float>();
        var last = smooth.RenderRotation;
        for (var i = 0; i < 12; i++)
        {
            sim.Frame();
            var now = smooth.RenderRotation;
            // The angle between two rotations is twice the arc cosine of their dot product. The
            // absolute value is needed because q and -q are the same rotation, and the clamp keeps
            // rounding above 1 from giving NaN.
            turns.Add(2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(last, now)), 0, 1)) * EulerMath.Rad2Deg);
            last = now;
        }
        Assert.Equal(expectEven, turns.All(t => MathF.Abs(t - 3f) < 0.05f));
    }

    [Fact]
    public void Teleport_IsShownAtOnce_NotGlidedTo()
    {
        var (sim, body, smooth) = Body(true);
        sim.Frames(5);

        body.Transform.Position = new Vector3(40, 0, 0);
        sim.Frame();

        // Compared with the body's current position and not with 40, since the mover may have
        // added a step of 0.2 during the frame.
        Assert.Equal(body.Transform.Position, smooth.RenderPosition);
    }

    [Fact]
    public void ChildRenderers_AreDrawnWithTheirRootsSmoothing()
    {
        var (sim, body, smooth) = Body(true);
        var arm = new SceneObject("Arm");
        arm.AddComponent<MeshRenderer>();
        arm.Transform.SetParent(body.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Seven frames last 0.1167 s, or 5.83 steps, so the moment drawn lies between two steps
        // and the smoothed pose differs from the raw one.
        sim.Frames(7);

        var drawn = arm.GetComponent<MeshRenderer>()!.RenderMatrix.Translation;

        // The body is not rotated, so the arm's offset can simply be added to the smoothed root
        // position. The check after it rules out a renderer that draws from the raw transform.
        Assert.True(Vector3.Distance(smooth.RenderPosition + new Vector3(0, 1, 0), drawn) < 1e-4f);
        Assert.NotEqual(arm.Transform.Position.X, drawn.X);
    }
}
