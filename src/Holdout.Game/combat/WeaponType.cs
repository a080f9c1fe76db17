namespace Holdout.Game;

/// <summary>How a weapon turns trigger presses into shots.</summary>
public enum WeaponType
{
    /// <summary>Shoots a single projectile when mouse down.</summary>
    SingleShot = 0,

    /// <summary>Shoots multiple projectiles while mouse down.</summary>
    Automatic = 1,

    /// <summary>Shoots a set number of bullets while mouse down.</summary>
    Burst = 2,
}
