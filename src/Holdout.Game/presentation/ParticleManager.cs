using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Holds the particle-effect templates that hits and explosions take from the pool.</summary>
public sealed class ParticleManager : Component
{
    /// <summary>Blood burst where an enemy is hit.</summary>
    public ObjectTemplate bloodImpact = null!;

    /// <summary>Impact effect where a ray shot hits.</summary>
    public ObjectTemplate environmentImpact = null!;

    /// <summary>The explosion visual.</summary>
    public ObjectTemplate explosion = null!;

    public static ParticleManager inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }
}
