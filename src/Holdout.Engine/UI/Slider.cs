using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// A horizontal slider: pressing or dragging along its rectangle sets <see cref="Value"/> between
/// <see cref="MinValue"/> and <see cref="MaxValue"/>. Every change of the value, by the pointer or by code, runs
/// <see cref="OnValueChanged"/> with the new value; setting the value it already has runs nothing. The fill
/// rectangle stretches from the left to the value and the handle sits at it. With the focus, left and right move it
/// by <see cref="KeyStep"/>.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, INavigable, IMoveHandler
{
    private float min, max = 1f, value;

    public UIEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>How far one press of left or right moves the value, as a fraction of the range (a whole step at least with whole numbers).</summary>
    public float KeyStep { get; set; } = 0.05f;

    public bool CanTakeFocus => Interactable;

    public bool OnMove(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down) return false;
        if (!Interactable) return true;
        var step = KeyStep * MathF.Abs(max - min);
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = value + (direction == MoveDirection.Right ? step : -step);
        return true;
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left edge to the value (anchors 0..value along x).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (both x anchors at it).</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0f;
        set => Set(min + Math.Clamp(value, 0f, 1f) * (max - min), true);
    }

    /// <summary>Sets the value without running the actions (loading saved options).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public void OnPointerDown(PointerEventData pointer) => Follow(pointer);

    public void OnDrag(PointerEventData pointer) => Follow(pointer);

    private void Follow(PointerEventData pointer)
    {
        if (!Interactable) return;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var local = rect.ScreenToLocalPoint(pointer.Position);
        var r = rect.LocalRect;
        if (r.Width <= 0) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    protected override void OnActivate() => UpdateVisuals();

    private void Set(float newValue, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        if (float.IsNaN(newValue)) newValue = lo;
        newValue = Math.Clamp(newValue, lo, hi);
        if (WholeNumbers) newValue = MathF.Round(newValue);
        if (newValue == value)
        {
            UpdateVisuals();
            return;
        }
        value = newValue;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
