/*
 * Polls the slider given to Bind on every update and writes its formatted value to the label.
 */
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>Shows a slider's value in a label, rewritten only when the value changed.</summary>
public sealed class SliderValueLabel : Component
{
    private Slider slider = null!;
    private Text label = null!;
    private Func<float, string> format = null!;
    /// <summary>
    /// NaN equals nothing, so the first bound Show writes even a value of 0.
    /// </summary>
    private float shown = float.NaN;

    public void Bind(Slider s, Text text, Func<float, string> f)
    {
        slider = s;
        label = text;
        format = f;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        // Updates that run before Bind find no slider and stop here.
        if (slider == null || slider.Value == shown) return;
        shown = slider.Value;
        label.Content = format(shown);
    }
}
