using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// A switch between a few named values on a button: a click or Enter takes the next one, left and right step
/// through them (without wrapping), and the label shows the chosen one, with an arrow at each end that has more.
/// </summary>
public sealed class OptionChoice : Component, IMoveHandler
{
    public string[] names = [];
    public float[] values = [];
    public Text label = null!;

    /// <summary>The arrows at the button's ends, each shown while there is a value that way.</summary>
    public SceneObject? leftArrow, rightArrow;

    /// <summary>Names a stored value that is allowed but not on the list (a frame limit of 90 written by hand).</summary>
    public Func<float, string>? describe;

    /// <summary>Runs with the new value after each change made by the player.</summary>
    public UIEvent<float> OnChanged { get; } = new();

    public int Index { get; private set; }

    public float Value => values.Length > 0 ? values[Index] : 0f;

    /// <summary>Shows the value closest to <paramref name="value"/> without running the change actions.</summary>
    public void Show(float value)
    {
        var best = 0;
        for (var i = 1; i < values.Length; i++)
            if (MathF.Abs(values[i] - value) < MathF.Abs(values[best] - value)) best = i;
        Index = best;
        Refresh();
        if (describe != null && values.Length > 0 && values[best] != value && label != null) label.Content = describe(value);
    }

    /// <summary>The next value, back to the first after the last (a click has no other way round).</summary>
    public void Next() => Choose(values.Length == 0 ? 0 : (Index + 1) % values.Length);

    public bool OnMove(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down) return false;
        var next = Math.Clamp(Index + (direction == MoveDirection.Right ? 1 : -1), 0, Math.Max(0, values.Length - 1));
        if (next != Index) Choose(next);
        return true;
    }

    private void Choose(int index)
    {
        if (values.Length == 0) return;
        Index = index;
        Refresh();
        OnChanged.Invoke(values[index]);
    }

    private void Refresh()
    {
        if (label == null || names.Length == 0) return;
        label.Content = names[Index];
        leftArrow?.SetActive(Index > 0);
        rightArrow?.SetActive(Index < names.Length - 1);
    }
}
