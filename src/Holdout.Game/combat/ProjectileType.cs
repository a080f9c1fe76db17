namespace Holdout.Game;

/// <summary>How a shot finds what it hits.</summary>
public enum ProjectileType
{
    /// <summary>Raycast hit detection.</summary>
    Raycast = 0,

    /// <summary>Physics based projectile object.</summary>
    Projectile = 1,
}
