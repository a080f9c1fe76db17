using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>A horizontal slider with a value between its bounds.</summary>
public sealed class Slider : Component
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value, clamped to the bounds; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
}
