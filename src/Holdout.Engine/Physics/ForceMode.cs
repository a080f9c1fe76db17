namespace Holdout.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once (mass ignored).</summary>
    VelocityChange,
}
