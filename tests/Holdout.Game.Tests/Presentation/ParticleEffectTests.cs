/*
 * Checks that the blood and environment impact effects play as soon as they are spawned, go
 * inactive once their start lifetime has passed, and are then handed out again as the same object.
 * The constructor builds a scene with a pool and the particle templates' manager, which each case
 * needs before it can spawn anything.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Presentation;

public class ParticleEffectTests
{
    private readonly Simulation sim = new(seed: 4);

    public ParticleEffectTests()
    {
        var scene = sim.NewScene();
        var pool = new SceneObject("Pool");
        pool.AddComponent<Pool>();
        scene.Add(pool);
        Holdout.Game.Scenes.PresentationSetup.AddParticles(scene);
        sim.Frame();
    }

    [Theory]
    [InlineData(ParticleTemplates.BloodImpactName)]
    [InlineData(ParticleTemplates.EnvironmentImpactName)]
    public void HitEffect_PlaysAtOnce_ThenGoesBackToThePoolAfterItsStartLifetime_ReadyForReuse(string name)
    {
        var template = name == ParticleTemplates.BloodImpactName ? ParticleManager.inst.bloodImpact : ParticleManager.inst.environmentImpact;
        var effect = Pool.Spawn(template, new Vector3(1, 1, 1), Quaternion.Identity);
        var particles = effect.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsPlaying);
        sim.Frame();
        Assert.True(particles.ParticleCount > 0, "the burst is out");

        // The frame above already counts towards the lifetime, so this stops just short of its end
        // and the next 0.1 s carries the clock past it.
        sim.Seconds(particles.StartLifetime - 0.05f);
        Assert.True(effect.ActiveSelf);
        sim.Seconds(0.1f);
        Assert.False(effect.ActiveSelf);

        var again = Pool.Spawn(template, new Vector3(-2, 0, 3), Quaternion.Identity);
        Assert.Same(effect, again);
        Assert.True(particles.IsPlaying);
    }
}
