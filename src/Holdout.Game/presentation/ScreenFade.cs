using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// Fades a full-screen image from its colour to another. Each channel gets its own rate so that all of them arrive
/// together; every scene that holds one starts with a half-second fade-in from black.
/// </summary>
public sealed class ScreenFade : Component
{
    /// <summary>Caps a channel's rate (colour units per second) so a near-zero duration does not divide by almost nothing.</summary>
    public const float MaxRate = 99f;

    public const float SceneFadeInSeconds = 0.5f;

    /// <summary>The image covering the screen whose colour is faded.</summary>
    public Image fadeImage = null!;

    private Color targetColor;
    private float targetDuration;
    // Colour units per second for red, green, blue and alpha, so every channel arrives at the same moment.
    private readonly float[] channelRates = new float[4];

    public static ScreenFade inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void BeforeFirstFrame()
    {
        ImageColor = Color.Black;
        Fade(Color.Clear, SceneFadeInSeconds);
    }

    /// <summary>The duration given to the last fade, in seconds.</summary>
    public float TargetDuration => targetDuration;

    /// <summary>
    /// Starts a fade from the image's present colour to <paramref name="color"/> over <paramref name="duration"/> seconds,
    /// replacing any fade in progress. A duration of 0 or less jumps to the colour at once.
    /// </summary>
    public void Fade(Color color, float duration)
    {
        targetColor = color;
        targetDuration = duration;
        var now = ImageColor;
        if (duration <= 0f)
        {
            channelRates[0] = channelRates[1] = channelRates[2] = channelRates[3] = 0f;
            ImageColor = color;
            return;
        }
        channelRates[0] = Rate(color.R, now.R, duration);
        channelRates[1] = Rate(color.G, now.G, duration);
        channelRates[2] = Rate(color.B, now.B, duration);
        channelRates[3] = Rate(color.A, now.A, duration);
    }

    private static float Rate(float target, float now, float duration) => Math.Clamp(MathF.Abs(target - now) / duration, 0f, MaxRate);

    protected override void Update()
    {
        var c = ImageColor;
        if (SameColor(c, targetColor)) return;
        var dt = Time.DeltaTime;
        ImageColor = new Color(
            Approach.MoveTowards(c.R, targetColor.R, channelRates[0] * dt),
            Approach.MoveTowards(c.G, targetColor.G, channelRates[1] * dt),
            Approach.MoveTowards(c.B, targetColor.B, channelRates[2] * dt),
            Approach.MoveTowards(c.A, targetColor.A, channelRates[3] * dt));
    }

    internal static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>The faded image's colour.</summary>
    internal Color ImageColor
    {
        get => fadeImage.Color;
        set => fadeImage.Color = value;
    }
}
