using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>On a pooled particle effect: plays it each time the pool hands it out and hands it back once its particles have died.</summary>
public sealed class ParticleDestroyer : Component
{
    public ParticleSystem particle = null!;

    protected override void OnActivate()
    {
        Pool.Destroy(SceneObject, particle.StartLifetime);
        particle.Play();
    }
}
