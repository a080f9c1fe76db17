using System.Numerics;

namespace Holdout.Game;

/// <summary>Where a weapon's visual sits in the player's hand.</summary>
public sealed class WeaponOffsets
{
    /// <summary>Position offset relative to the player's hand (added along the world axes when the visual is made).</summary>
    public Vector3 positionOffset;

    /// <summary>Rotation offset relative to the player's hand, Euler angles in degrees.</summary>
    public Vector3 rotationOffset;
}
