using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// Shakes a widget side to side for a moment and puts it back where it was: the shop's "no" to a click that
/// cannot buy anything.
/// </summary>
public sealed class DeniedShake : Component
{
    public const float Seconds = 0.3f;

    /// <summary>Reference pixels of the first swing; later swings die away.</summary>
    public const float Amplitude = 14f;

    /// <summary>Swings a second.</summary>
    public const float Frequency = 22f;

    private RectTransform? rect;
    private Vector2 home;
    private float startedAt;
    private bool shaking;

    public bool IsShaking => shaking;

    public void Shake()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null) return;
        if (!shaking) home = rect.AnchoredPosition;
        shaking = true;
        startedAt = Time.Time;
    }

    protected override void Update()
    {
        if (!shaking || rect == null) return;
        var t = Time.Time - startedAt;
        if (t >= Seconds)
        {
            Stop();
            return;
        }
        var swing = MathF.Sin(t * Frequency * 2f * MathF.PI) * Amplitude * (1f - t / Seconds);
        rect.AnchoredPosition = home + new Vector2(swing, 0);
    }

    // A shop closed mid-shake opens again with its buttons in place.
    protected override void OnDeactivate() => Stop();

    private void Stop()
    {
        if (!shaking) return;
        shaking = false;
        if (rect != null) rect.AnchoredPosition = home;
    }
}
