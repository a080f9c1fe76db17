using System.Numerics;
using Holdout.Engine.Rendering;
using static Holdout.Game.Scenes.ArenaBlockKind;

namespace Holdout.Game.Scenes;

/// <summary>
/// The first arena: an open square courtyard. Four gates in the middle of the walls, four pillars around the
/// centre to circle around, sandbag lines that slow the rush down, and crates to break for room.
/// </summary>
public static class YardArena
{
    public static readonly ArenaPlan Plan = new()
    {
        Name = "Yard",
        Size = new Vector2(40, 40),
        Palette = new ArenaPalette(
            Floor: new Color(0.54f, 0.53f, 0.49f),
            FloorLines: new Color(0.42f, 0.41f, 0.38f),
            Wall: new Color(0.66f, 0.4f, 0.3f),
            Cover: new Color(0.58f, 0.56f, 0.52f),
            LowCover: new Color(0.64f, 0.56f, 0.38f),
            SpawnPad: new Color(0.75f, 0.22f, 0.18f),
            Background: new Color(0.68f, 0.78f, 0.86f)),
        Look = new ArenaLook
        {
            // A clear afternoon: a warm high sun from the south-west, blue sky light, a light haze far off.
            SunDirection = new Vector3(0.45f, -1f, 0.5f),
            SunColor = new Color(0.9f, 0.84f, 0.72f),
            SkyAmbient = new Color(0.42f, 0.48f, 0.58f),
            GroundAmbient = new Color(0.3f, 0.27f, 0.23f),
            ShadowStrength = 0.72f,
            FogStart = 70f,
            FogEnd = 230f,
            Floor = SurfaceKind.Concrete,
            Wall = SurfaceKind.Brick,
            Cover = SurfaceKind.Concrete,
            LowCover = SurfaceKind.Sandbag,
            Trim = new Color(0.78f, 0.76f, 0.7f),
            EdgeBand = new Color(0.9f, 0.88f, 0.8f),
            Beyond = new Color(0.42f, 0.46f, 0.3f),
            BeyondSurface = SurfaceKind.Ground,
            Surroundings = YardScenery.Build,
        },
        Blocks =
        [
            new(new(7, 7), new(3, 3), Cover),
            new(new(-7, 7), new(3, 3), Cover),
            new(new(7, -7), new(3, 3), Cover),
            new(new(-7, -7), new(3, 3), Cover),
            new(new(0, 11), new(7, 0.9f), LowCover),
            new(new(0, -11), new(7, 0.9f), LowCover),
            new(new(11, 0), new(0.9f, 7), LowCover),
            new(new(-11, 0), new(0.9f, 7), LowCover),
            // Corner nooks: somewhere to be cornered in, or to hold a pickup.
            new(new(14, 12), new(1, 5), Wall),
            new(new(12, 14), new(5, 1), Wall),
            new(new(-14, -12), new(1, 5), Wall),
            new(new(-12, -14), new(5, 1), Wall),
            new(new(-14, 12), new(1, 5), Wall),
            new(new(14, -12), new(1, 5), Wall),
        ],
        EnemySpawns = [new(0, 18), new(18, 0), new(0, -18), new(-18, 0)],
        PickupSpawns = [new(4, 4), new(-4, -4), new(4, -4), new(-4, 4), new(16.5f, 16.5f), new(-16.5f, -16.5f)],
        Crates = [new(6.5f, 2), new(-6.5f, -2), new(2, -6.5f), new(-2, 6.5f), new(15, -5), new(-15, 5)],
        Barrels = [new(4, 13), new(-4, -13), new(13, -4), new(-13, 4)],
        PlayerStart = Vector2.Zero,
    };
}
