namespace Holdout.Engine.Rendering;

/// <summary>
/// The pattern a renderer lays over a material's colour, made on the fly in world space: the colour stays the
/// material's, the kind adds the grain, seams and wear that keep a box from reading as a flat block.
/// </summary>
public enum SurfaceKind
{
    /// <summary>The colour alone (figures, effects, markers).</summary>
    Plain,

    /// <summary>Cast slabs: blotchy grain and fine speckle.</summary>
    Concrete,

    /// <summary>Courses of bricks with mortar between them.</summary>
    Brick,

    /// <summary>Corrugated sheet (containers, sheds): ribs on the sides, wear at the bottom.</summary>
    Metal,

    /// <summary>Floor plates with seams and a worn sheen.</summary>
    Plates,

    /// <summary>Planks with grain.</summary>
    Wood,

    /// <summary>Moving water with the sun's glint on it.</summary>
    Water,

    /// <summary>Open ground: patchy earth and grass.</summary>
    Ground,

    /// <summary>Diagonal warning stripes over the colour.</summary>
    Hazard,

    /// <summary>Rows of filled sacks.</summary>
    Sandbag,
}
