using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Scenes;

/// <summary>
/// The layout of one arena: the floor's size, the blocks standing on it, where enemies come in, where pickups
/// appear, the props and the player's start. Perimeter walls come from the size; the blocks are the inside.
/// Positions are on the floor plane: a <see cref="Vector2"/> (x, z).
/// </summary>
public sealed class ArenaPlan
{
    public required string Name { get; init; }

    /// <summary>Floor size along x and z, centred on the origin; the perimeter wall stands just outside it.</summary>
    public required Vector2 Size { get; init; }

    public required ArenaPalette Palette { get; init; }

    /// <summary>Light, surfaces, trims and the world beyond the walls.</summary>
    public ArenaLook Look { get; init; } = ArenaLook.Default;

    public IReadOnlyList<ArenaBlock> Blocks { get; init; } = [];

    /// <summary>Where waves come in: at the edges, clear of blocks.</summary>
    public IReadOnlyList<Vector2> EnemySpawns { get; init; } = [];

    public IReadOnlyList<Vector2> PickupSpawns { get; init; } = [];

    /// <summary>Wooden crates: they break under fire.</summary>
    public IReadOnlyList<Vector2> Crates { get; init; } = [];

    /// <summary>Explosive barrels: they blow up, and their neighbours with them.</summary>
    public IReadOnlyList<Vector2> Barrels { get; init; } = [];

    public Vector2 PlayerStart { get; init; }

    /// <summary>Half the floor along x and z.</summary>
    public Vector2 HalfSize => Size * 0.5f;
}

/// <summary>The colours an arena is drawn in.</summary>
public readonly record struct ArenaPalette(Color Floor, Color FloorLines, Color Wall, Color Cover, Color LowCover, Color SpawnPad, Color Background);
