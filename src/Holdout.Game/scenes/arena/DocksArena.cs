using System.Numerics;
using Holdout.Engine.Rendering;
using static Holdout.Game.Scenes.ArenaBlockKind;

namespace Holdout.Game.Scenes;

/// <summary>
/// The second arena: a container yard split by a sea wall with two narrow gaps. Most of a wave comes from the
/// north and has to squeeze through the gaps; two side gates on the south flank keep the player moving.
/// </summary>
public static class DocksArena
{
    public static readonly ArenaPlan Plan = new()
    {
        Name = "Docks",
        Size = new Vector2(48, 36),
        Palette = new ArenaPalette(
            Floor: new Color(0.45f, 0.45f, 0.44f),
            FloorLines: new Color(0.82f, 0.68f, 0.18f),
            Wall: new Color(0.52f, 0.54f, 0.56f),
            Cover: new Color(0.2f, 0.42f, 0.62f),
            LowCover: new Color(0.85f, 0.6f, 0.15f),
            SpawnPad: new Color(0.8f, 0.2f, 0.2f),
            Background: new Color(0.56f, 0.64f, 0.7f)),
        Look = new ArenaLook
        {
            // A grey morning by the sea: a pale sun from the east, cool sky light, sea haze.
            SunDirection = new Vector3(-0.55f, -0.85f, 0.4f),
            SunColor = new Color(0.92f, 0.88f, 0.8f),
            SkyAmbient = new Color(0.42f, 0.5f, 0.6f),
            GroundAmbient = new Color(0.24f, 0.26f, 0.28f),
            ShadowStrength = 0.7f,
            FogStart = 55f,
            FogEnd = 190f,
            Floor = SurfaceKind.Concrete,
            Wall = SurfaceKind.Concrete,
            Cover = SurfaceKind.Metal,
            LowCover = SurfaceKind.Hazard,
            CoverTints =
            [
                new Color(0.2f, 0.4f, 0.6f), new Color(0.64f, 0.2f, 0.16f), new Color(0.22f, 0.46f, 0.32f),
                new Color(0.78f, 0.46f, 0.16f), new Color(0.52f, 0.54f, 0.56f),
            ],
            Trim = new Color(0.62f, 0.63f, 0.64f),
            EdgeBand = new Color(0.82f, 0.68f, 0.18f),
            EdgeBandSurface = SurfaceKind.Hazard,
            Beyond = new Color(0.1f, 0.24f, 0.3f),
            BeyondSurface = SurfaceKind.Water,
            BeyondHeight = -1.4f,
            Surroundings = DocksScenery.Build,
        },
        Blocks =
        [
            // The sea wall with its two gaps at x = -12 and x = 12.
            new(new(-19, 4), new(10, 1.2f), Wall),
            new(new(0, 4), new(20, 1.2f), Wall),
            new(new(19, 4), new(10, 1.2f), Wall),
            // Containers south of the wall.
            new(new(-8, -10), new(6, 2.5f), Cover),
            new(new(8, -3), new(2.5f, 6), Cover),
            new(new(-17, -4), new(2.5f, 5), Cover),
            new(new(16, -12), new(6, 2.5f), Cover),
            // Containers north of the wall.
            new(new(-6, 11), new(2.5f, 5), Cover),
            new(new(7, 12), new(6, 2.5f), Cover),
            new(new(-18, 12), new(5, 2.5f), Cover),
            new(new(18, 10), new(2.5f, 4), Cover),
            // Low barriers off the gaps: the rush bends round them, shots fly over.
            new(new(-12, -1.5f), new(3, 0.8f), LowCover),
            new(new(12, -1.5f), new(3, 0.8f), LowCover),
            new(new(0, -6), new(4, 0.8f), LowCover),
        ],
        EnemySpawns = [new(-16, 16), new(0, 16), new(16, 16), new(22, -12), new(-22, -12)],
        PickupSpawns = [new(0, -14), new(-20, -14), new(20, -4), new(3, 0), new(-3, 14), new(13, 15)],
        Crates = [new(-3, -12), new(4, -15), new(-20, -8), new(10, 8), new(-12, 8)],
        Barrels = [new(-12, 6.5f), new(12, 6.5f), new(-9.5f, 7.5f), new(0, 6.5f), new(20, -16)],
        PlayerStart = new Vector2(0, -9),
    };
}
