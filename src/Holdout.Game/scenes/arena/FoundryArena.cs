using System.Numerics;
using Holdout.Engine.Rendering;
using static Holdout.Game.Scenes.ArenaBlockKind;

namespace Holdout.Game.Scenes;

/// <summary>
/// The third arena: a foundry hall with a walled inner room. Four doorways are the choke points; eight gates
/// around the hall mean the waves come from everywhere at once, and the pillars break up the lines of fire.
/// </summary>
public static class FoundryArena
{
    private const float Ring = 8f;
    private const float Segment = 6f;
    private const float SegmentCenter = 5f;

    public static readonly ArenaPlan Plan = new()
    {
        Name = "Foundry",
        Size = new Vector2(44, 44),
        Palette = new ArenaPalette(
            Floor: new Color(0.3f, 0.27f, 0.25f),
            FloorLines: new Color(0.4f, 0.3f, 0.22f),
            Wall: new Color(0.45f, 0.33f, 0.28f),
            Cover: new Color(0.35f, 0.35f, 0.38f),
            LowCover: new Color(0.85f, 0.55f, 0.15f),
            SpawnPad: new Color(0.95f, 0.35f, 0.1f),
            Background: new Color(0.22f, 0.16f, 0.14f)),
        Blocks =
        [
            // The inner room: two segments per side, a doorway of 4 units in the middle of each.
            new(new(-SegmentCenter, Ring), new(Segment, 1), Wall),
            new(new(SegmentCenter, Ring), new(Segment, 1), Wall),
            new(new(-SegmentCenter, -Ring), new(Segment, 1), Wall),
            new(new(SegmentCenter, -Ring), new(Segment, 1), Wall),
            new(new(Ring, -SegmentCenter), new(1, Segment), Wall),
            new(new(Ring, SegmentCenter), new(1, Segment), Wall),
            new(new(-Ring, -SegmentCenter), new(1, Segment), Wall),
            new(new(-Ring, SegmentCenter), new(1, Segment), Wall),
            // Pillars of the hall.
            new(new(14, 14), new(2, 2), Cover),
            new(new(-14, 14), new(2, 2), Cover),
            new(new(14, -14), new(2, 2), Cover),
            new(new(-14, -14), new(2, 2), Cover),
            new(new(0, 14), new(2, 2), Cover, 45),
            new(new(0, -14), new(2, 2), Cover, 45),
            new(new(14, 0), new(2, 2), Cover, 45),
            new(new(-14, 0), new(2, 2), Cover, 45),
            // Casting moulds inside the room.
            new(new(-4, 0), new(0.8f, 3), LowCover),
            new(new(4, 0), new(0.8f, 3), LowCover),
        ],
        EnemySpawns =
        [
            new(-19.5f, 19.5f), new(0, 19.5f), new(19.5f, 19.5f), new(19.5f, 0),
            new(19.5f, -19.5f), new(0, -19.5f), new(-19.5f, -19.5f), new(-19.5f, 0),
        ],
        PickupSpawns = [new(0, 5), new(0, -5), new(11, -11), new(-11, 11), new(11, 11), new(-11, -11)],
        Crates = [new(5.5f, 5.5f), new(-5.5f, -5.5f), new(5.5f, -5.5f), new(-5.5f, 5.5f), new(17, 7), new(-17, -7)],
        Barrels = [new(2.8f, 10.5f), new(-2.8f, -10.5f), new(10.5f, -2.8f), new(-10.5f, 2.8f), new(18, -17)],
        PlayerStart = Vector2.Zero,
    };
}
