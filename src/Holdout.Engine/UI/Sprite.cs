using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// A picture for images: a texture made in code (see <see cref="SpritePainter"/> and <see cref="UISprites"/>), with
/// an optional border (left, top, right, bottom, in texture pixels) that a sliced image keeps unstretched. A sprite
/// without a texture draws as a plain rectangle in its tint.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Color tint = default)
    {
        Name = name;
        Tint = tint == default ? Color.White : tint;
    }

    public Sprite(string name, SpriteTexture texture, float borderLeft = 0, float borderTop = 0, float borderRight = 0, float borderBottom = 0)
    {
        Name = name;
        Texture = texture;
        Tint = Color.White;
        BorderLeft = borderLeft;
        BorderTop = borderTop;
        BorderRight = borderRight;
        BorderBottom = borderBottom;
    }

    public string Name { get; }
    public SpriteTexture? Texture { get; }

    /// <summary>Multiplied with the image's colour.</summary>
    public Color Tint { get; }
    public float BorderLeft { get; }
    public float BorderTop { get; }
    public float BorderRight { get; }
    public float BorderBottom { get; }

    public int Width => Texture?.Width ?? 1;
    public int Height => Texture?.Height ?? 1;
    public bool HasBorder => BorderLeft > 0 || BorderTop > 0 || BorderRight > 0 || BorderBottom > 0;

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
