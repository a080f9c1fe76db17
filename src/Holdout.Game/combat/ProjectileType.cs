namespace Holdout.Game;

/// <summary>How a shot finds what it hits.</summary>
public enum ProjectileType
{
    /// <summary>An instant ray: hits the first thing on its line, up to the ray's length.</summary>
    Raycast = 0,

    /// <summary>A pooled object that flies and hits what its trigger touches.</summary>
    Projectile = 1,
}
