using System.Numerics;

namespace Holdout.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>A per-particle factor on the size, for variety.</summary>
    public float SizeScale;
    /// <summary>Spin of the drawn sprite in radians.</summary>
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
