namespace Holdout.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour whose alpha is its opacity, lit by the scene's light or shown flat, plus an
/// emissive colour added on top (glows stay bright in shadow). A material is a shared reference: renderers that
/// hold the same one change together; <see cref="Clone"/> gives a renderer its own.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(string name, Color color, bool lit = true)
    {
        Name = name;
        Color = color;
        Lit = lit;
    }

    public string Name { get; set; } = "Material";
    public Color Color { get => color; set { color = value; Version++; } }

    /// <summary>False: drawn at its colour whatever the light (markers, trails, the view cone).</summary>
    public bool Lit { get => lit; set { lit = value; Version++; } }

    /// <summary>Added to the lit colour; black adds nothing.</summary>
    public Color Emission { get => emission; set { emission = value; Version++; } }

    /// <summary>The pattern drawn over the colour.</summary>
    public SurfaceKind Surface { get => surface; set { surface = value; Version++; } }

    /// <summary>World units per repeat of the pattern: larger spreads it out.</summary>
    public float PatternScale { get => patternScale; set { patternScale = value; Version++; } }

    /// <summary>Moves on every change of the look, so a reader that keeps what it made of the material sees when to look again.</summary>
    public int Version { get; private set; }

    private Color color = Color.White;
    private bool lit = true;
    private Color emission = Color.Black;
    private SurfaceKind surface = SurfaceKind.Plain;
    private float patternScale = 1f;

    /// <summary>Opacity, the colour's alpha.</summary>
    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public Material Clone() => new() { Name = Name, Color = Color, Lit = Lit, Emission = Emission, Surface = Surface, PatternScale = PatternScale };

    public override string ToString() => $"{Name} {Color}{(Lit ? "" : " unlit")}";
}
