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
        foreach (var d in drawn) Assert.Equal(0.2f * 50 / 60, d, 3);
    }

    [Fact]
    public void Teleport_IsShownAtOnce_NotGlidedTo()
    {
        var (sim, body, smooth) = Body(true);
        sim.Frames(5);

        body.Transform.Position = new Vector3(40, 0, 0);
        sim.Frame();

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
        sim.Frames(7);

        var drawn = arm.GetComponent<MeshRenderer>()!.RenderMatrix.Translation;

        Assert.True(Vector3.Distance(smooth.RenderPosition + new Vector3(0, 1, 0), drawn) < 1e-4f);
        Assert.NotEqual(arm.Transform.Position.X, drawn.X);
    }
}
