using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>A sprite (or a plain rectangle when there is none) tinted with its colour.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>None draws the whole image; the others draw <see cref="FillAmount"/> of it.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image is drawn, 0..1, along its fill method.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: fill from the right edge. Vertical: from the top.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Radial: the sweep runs clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the sprite and, for convenience, the colour in one go.</summary>
    public Image With(Sprite? sprite, Color color)
    {
        Sprite = sprite;
        Color = color;
        return this;
    }
}
