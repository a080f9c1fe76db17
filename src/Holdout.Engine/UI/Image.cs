using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

public enum FillMethod { None, Horizontal, Radial360 }

/// <summary>A coloured rectangle or sprite, optionally drawn only in part (bars and dials).</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    private float fillAmount = 1f;

    /// <summary>How much of the image is drawn, 0..1, along its fill method.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the image catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
}
