using System.Numerics;

namespace Holdout.Game.Scenes;

/// <summary>What a block of an arena is for; it decides its height, colour and whether shots pass over it.</summary>
public enum ArenaBlockKind
{
    /// <summary>Full height: stops enemies, shots and sight.</summary>
    Wall,

    /// <summary>Chest high: a pillar or a container that hides the player.</summary>
    Cover,

    /// <summary>Knee high: stops enemies, but shots fly over it from the hand point.</summary>
    LowCover,
}

/// <summary>One box of an arena's geometry, standing on the floor.</summary>
/// <param name="Center">Centre on the floor plane (x, z).</param>
/// <param name="Size">Width along x and depth along z before the turn.</param>
/// <param name="Kind">What the block is for.</param>
/// <param name="Yaw">Turn about the vertical axis, degrees.</param>
public readonly record struct ArenaBlock(Vector2 Center, Vector2 Size, ArenaBlockKind Kind, float Yaw = 0)
{
    public const float WallHeight = 2.6f;
    public const float CoverHeight = 1.7f;
    public const float LowCoverHeight = 0.7f;

    public float Height => Kind switch
    {
        ArenaBlockKind.Wall => WallHeight,
        ArenaBlockKind.Cover => CoverHeight,
        _ => LowCoverHeight,
    };
}
