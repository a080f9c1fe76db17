using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Scenes;

/// <summary>
/// How an arena is lit and what it is made of, beyond its colours: the sun, the ambient and the fog, the surface
/// pattern of each kind of block, the trim along the tops of the walls and the painted band round the floor's edge,
/// and the world built beyond the walls.
/// </summary>
public sealed class ArenaLook
{
    /// <summary>A plain daylight look: the light every arena had before it got its own.</summary>
    public static readonly ArenaLook Default = new();

    public Vector3 SunDirection { get; init; } = new(0.35f, -1f, 0.55f);
    public Color SunColor { get; init; } = new(0.78f, 0.74f, 0.68f);
    public Color SkyAmbient { get; init; } = new(0.42f, 0.46f, 0.54f);
    public Color GroundAmbient { get; init; } = new(0.24f, 0.22f, 0.2f);
    public float ShadowStrength { get; init; } = 0.7f;
    public float FogStart { get; init; } = 80f;
    public float FogEnd { get; init; } = 260f;

    public SurfaceKind Floor { get; init; } = SurfaceKind.Concrete;
    public SurfaceKind Wall { get; init; } = SurfaceKind.Concrete;
    public SurfaceKind Cover { get; init; } = SurfaceKind.Concrete;
    public SurfaceKind LowCover { get; init; } = SurfaceKind.Concrete;

    /// <summary>Colours the cover blocks take in turn (a yard of containers in many colours); empty: the palette's.</summary>
    public IReadOnlyList<Color> CoverTints { get; init; } = [];

    /// <summary>The cap along the top of every wall.</summary>
    public Color Trim { get; init; } = new(0.7f, 0.68f, 0.64f);

    /// <summary>The band painted on the floor along the perimeter, and its pattern; a zero alpha paints none.</summary>
    public Color EdgeBand { get; init; } = new(0, 0, 0, 0);
    public SurfaceKind EdgeBandSurface { get; init; } = SurfaceKind.Plain;

    /// <summary>Glow added to the spawn pads, so the gates read from afar.</summary>
    public Color PadGlow { get; init; } = new(0.12f, 0.02f, 0.01f);

    /// <summary>The ground that runs on beyond the walls to the fog.</summary>
    public Color Beyond { get; init; } = new(0.4f, 0.42f, 0.36f);
    public SurfaceKind BeyondSurface { get; init; } = SurfaceKind.Ground;

    /// <summary>Height of the far ground's top: a little under the floor, or well under it for water round a quay.</summary>
    public float BeyondHeight { get; init; } = -0.03f;

    /// <summary>Builds the world beyond the walls under the arena's root; none leaves the plain ground only.</summary>
    public Action<ArenaScenery>? Surroundings { get; init; }
}
