using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// The same scene must move the same way in every run of the program. Two worlds built alike in one process agree
/// even where two runs would not: the physics engine's pair table, hashed with a seed the runtime picks at random per
/// process, and its bounding-box tree, grouped by the order bodies fell asleep and woke, come out alike in both.
/// The tests shift each of those by hand, the way a new process shifts them.
/// </summary>
public class RepeatabilityTests
{
    private static Vector3[] Crowd(int decoys)
    {
        var w = new PhysicsScene();
        // Overlapping bodies far off, gone again before the crowd exists: they leave their pair slots behind.
        var gone = new List<SceneObject>();
        for (var i = 0; i < decoys; i++) gone.Add(w.Capsule($"Decoy{i}", new Vector3(400 + i % 5 * 0.5f, 0, i / 5 * 0.5f), freezeRotation: false));
        if (decoys > 0)
        {
            w.Sim.Frames(2);
            foreach (var o in gone) SceneObject.Destroy(o);
            w.Sim.Frames(1);
        }

        w.Floor();
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
            bodies.Add(w.Capsule($"E{i}", new Vector3(i % 6 * 0.85f, i / 6 * 2.1f, 0.25f * (i % 5)), freezeRotation: i % 3 == 0));
        bodies[0].GetComponent<RigidBody>()!.AddExplosionForce(40, new Vector3(2, 0, 1), 8, 0.2f);
        w.Sim.Seconds(3f);
        return bodies.Select(b => b.Transform.Position).ToArray();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(30)]
    public void SamePile_MovesBitForBitAlike_WhateverBodiesCameAndWentBefore(int decoys)
    {
        var clean = Crowd(0);
        var shifted = Crowd(decoys);
        for (var i = 0; i < clean.Length; i++)
            Assert.True(clean[i] == shifted[i], $"body E{i} ended at {shifted[i]:R} instead of {clean[i]:R}");
    }

    // A cluster of colliders that all overlap the origin, half of them on bodies; then the tree is regrouped at random,
    // as sleeping and waking regroup it in a real run.
    private static (PhysicsScene World, List<string> Made) Cluster(int reshapeSeed)
    {
        var w = new PhysicsScene();
        var made = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            var angle = i * 2.4f;
            var at = new Vector3(MathF.Cos(angle), i % 4 * 0.2f, MathF.Sin(angle)) * (0.1f + i * 0.04f);
            var body = i % 2 == 0 ? null : new RigidBody { IsKinematic = true, UseGravity = false };
            w.Sphere($"S{i}", at, 1.2f, body: body);
            made.Add($"S{i}");
        }
        w.Sim.Frames(1);
        var random = new Random(reshapeSeed);
        w.Physics.Jitter.DynamicTree.Optimize(random.NextDouble, 3, 1f, incremental: false);
        return (w, made);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OverlapsAndTiedCastHits_ComeInTheOrderTheCollidersCameIn_HoweverTheTreeIsGrouped(int reshapeSeed)
    {
        var (w, made) = Cluster(reshapeSeed);

        var overlaps = w.Physics.OverlapSphere(Vector3.Zero, 0.05f);
        Assert.Equal(made, overlaps.Select(c => c.SceneObject.Name));

        // Everything touches the start of the cast, so every hit is at distance 0 and only the order tells them apart.
        var hits = w.Physics.SphereCastAll(Vector3.Zero, 0.05f, Vector3.UnitY, 0.01f);
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
        Assert.Equal(made, hits.Select(h => h.SceneObject.Name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TriggerEnteringManyAtOnce_ReportsThemInTheOrderTheyCameIn_HoweverTheTreeIsGrouped(int reshapeSeed)
    {
        var (w, made) = Cluster(reshapeSeed);
        var probe = new SceneObject("Probe");
        probe.Transform.Position = new Vector3(30, 0, 0);
        probe.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
        var recorder = probe.AddComponent<ContactRecorder>();
        w.Scene.Add(probe);
        w.Sim.Frames(2);

        probe.Transform.Position = Vector3.Zero;
        w.Sim.Frames(2);
        Assert.Equal(made, recorder.Others.Select(c => c.SceneObject.Name));
    }
}
