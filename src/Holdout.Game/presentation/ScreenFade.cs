using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>Fades a full-screen image from its colour to another, each channel at its own rate so all arrive together.</summary>
public sealed class ScreenFade : Component
{
    /// <summary>Caps a channel's rate so a near-zero duration still takes a frame or so instead of dividing by ~0.</summary>
    public const float MaxRate = 99f;

    private Color targetColor;
    private float targetDuration;
    private readonly float[] targetDurMod = new float[4];
    private Color current = Color.Black;

    public static ScreenFade inst = null!;

    protected override void OnCreate() => inst = this;

    /// <summary>Starts a fade from the image's present colour to <paramref name="color"/> over <paramref name="duration"/> seconds, replacing any fade in progress.</summary>
    public void Fade(Color color, float duration)
    {
        targetColor = color;
        targetDuration = duration;
    }
}
