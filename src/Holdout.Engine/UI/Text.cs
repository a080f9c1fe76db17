using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>A text label. The font size is in canvas reference pixels.</summary>
public sealed class Text : Component
{
    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 32;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
