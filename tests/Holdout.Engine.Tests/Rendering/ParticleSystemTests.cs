/*
 * Runs a ParticleSystem inside a small simulation with 0.02 s frames and checks emission, death,
 * launch direction, fading and reuse. Burst builds the object, lets the test configure the
 * component, and only then adds it to a scene. Most tests then call Play and step frames, since
 * particles appear in an update and not in Play itself.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (Simulation sim, ParticleSystem ps) Burst(Action<ParticleSystem> setup)
    {
        var sim = new Simulation(frameTime: 0.02f);
        var scene = sim.NewScene();
        var o = new SceneObject("Blood");
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        o.Transform.Position = new Vector3(2, 1, 3);
        scene.Add(o);
        return (sim, ps);
    }

    [Fact]
    public void Play_ReleasesTheBurstInTheNextUpdate_AtThePoseItHasThen()
    {
        // With no speed and no gravity the particles stay where they were released, so their
        // positions can be compared exactly.
        var (sim, ps) = Burst(p => { p.BurstCount = 12; p.StartSpeed = 0; p.Gravity = 0; });
        ps.Play();
        // The move comes after Play but before the frame, which separates the pose at release from
        // the pose at the call.
        ps.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(0, ps.ParticleCount);

        sim.Frame();

        Assert.Equal(12, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Equal(new Vector3(-5, 0, 0), p.Position);
    }

    [Fact]
    public void Particles_DieAfterTheStartLifetime_AndThenTheSystemIsDone()
    {
        // Without variation the burst shares one lifetime of 0.5 s, so 0.4 s falls before its end
        // and 0.6 s after it.
        var (sim, ps) = Burst(p => { p.StartLifetime = 0.5f; p.LifetimeVariation = 0; });
        ps.Play();
        sim.Seconds(0.4f);
        Assert.True(ps.ParticleCount > 0);
        Assert.True(ps.IsPlaying);

        sim.Seconds(0.2f);

        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_LeaveAlongForwardWithinTheSpread_AndGravityBendsThemDown()
    {
        var (sim, ps) = Burst(p => { p.Spread = 20; p.StartSpeed = 5; p.Gravity = 1; p.StartLifetime = 2; p.BurstCount = 50; });
        ps.Transform.LookAt(ps.Transform.Position + Vector3.UnitX);
        ps.Play();
        sim.Frame();
        var start = ps.Particles[0].Position;
        foreach (var p in ps.Particles)
        {
            // Take out the one step of gravity the particle has already fallen.
            var launch = p.Velocity + new Vector3(0, ParticleSystem.GravityAcceleration * 0.02f, 0);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(launch), Vector3.UnitX), -1, 1)) * 180 / MathF.PI;
            // Spread is the full angle of the cone: 20 means at most 10 degrees to either side of
            // forward, and the extra half degree absorbs rounding.
            Assert.True(angle <= 10.5f, $"{angle} degrees off");
        }

        sim.Seconds(0.5f);

        foreach (var p in ps.Particles) Assert.True(p.Position.Y < start.Y - 0.5f, $"y {p.Position.Y}");
    }

    [Fact]
    public void SizeAndColour_RunFromStartToEndOverALife()
    {
        var (_, ps) = Burst(p => { p.StartSize = 1; p.EndSize = 0.2f; p.StartColor = Color.White; p.EndColor = Color.Black.WithAlpha(0); });
        // Halfway through its life a particle has size 1 + (0.2 - 1) * 0.5 = 0.6, and both red and
        // alpha have gone from 1 to 0.5.
        var half = new Particle { Age = 0.5f, Lifetime = 1f, SizeScale = 1f };

        Assert.Equal(0.6f, ps.SizeOf(half), 4);
        Assert.Equal(0.5f, ps.ColorOf(half).R, 4);
        Assert.Equal(0.5f, ps.ColorOf(half).A, 4);
    }

    [Fact]
    public void PooledEffect_ComesBackEmpty_AndAPlayingStreamAllocatesNothing()
    {
        var (sim, ps) = Burst(p => { p.BurstCount = 5; p.EmissionRate = 200; p.Loop = true; p.MaxParticles = 300; });
        ps.Play();
        sim.Seconds(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly, so the count covers the particle system without the rest of
        // the frame loop. The second of play before it gives storage time to grow.
        for (var i = 0; i < 20; i++) ps.Simulate(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Switching the object off and on is what reuse from a pool looks like: it must drop the
        // living particles and stop the looping stream, which would otherwise go on emitting.
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }
}
