using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>A picture for images: drawn from a small procedural recipe by the host, or plain when it has none.</summary>
public sealed class Sprite
{
    public Sprite(string name, Color tint = default)
    {
        Name = name;
        Tint = tint == default ? Color.White : tint;
    }

    public string Name { get; }

    /// <summary>Multiplied with the image's colour.</summary>
    public Color Tint { get; }

    public override string ToString() => Name;
}
