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
            Floor: new Color(0.36f, 0.33f, 0.31f),
            FloorLines: new Color(0.26f, 0.23f, 0.21f),
            Wall: new Color(0.5f, 0.3f, 0.22f),
            Cover: new Color(0.4f, 0.4f, 0.43f),
            LowCover: new Color(0.9f, 0.58f, 0.14f),
            SpawnPad: new Color(0.95f, 0.35f, 0.1f),
            Background: new Color(0.14f, 0.09f, 0.07f)),
        Look = new ArenaLook
        {
            // Inside a hall: warm light slanting from high windows, the glow of the melt from below, smoke in the air.
            SunDirection = new Vector3(0.3f, -1f, -0.45f),
            SunColor = new Color(0.95f, 0.66f, 0.4f),
            SkyAmbient = new Color(0.2f, 0.18f, 0.18f),
            GroundAmbient = new Color(0.3f, 0.14f, 0.07f),
            ShadowStrength = 0.8f,
            FogStart = 38f,
            FogEnd = 120f,
            Floor = SurfaceKind.Plates,
            Wall = SurfaceKind.Brick,
            Cover = SurfaceKind.Plates,
            LowCover = SurfaceKind.Hazard,
            Trim = new Color(0.3f, 0.3f, 0.32f),
            EdgeBand = new Color(0.9f, 0.62f, 0.12f),
            EdgeBandSurface = SurfaceKind.Hazard,
            PadGlow = new Color(0.3f, 0.09f, 0.02f),
            Beyond = new Color(0.22f, 0.2f, 0.19f),
            BeyondSurface = SurfaceKind.Plates,
            Surroundings = FoundryScenery.Build,
        },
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
