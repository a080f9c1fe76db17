using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// A clickable element: a pointer that goes down and comes up on it runs <see cref="OnClick"/>'s actions, which the
/// game may clear and replace at any time. A button that is not <see cref="Interactable"/> still catches the
/// pointer but runs nothing. The image on the same object (or <see cref="TargetGraphic"/>) is tinted to show
/// hover, press and the disabled state; the focus looks like hover. Enter or A on a focused button clicks it.
/// </summary>
public sealed class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, INavigable, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    private bool interactable = true;
    private int hovering;
    private bool pressed;
    private bool selected;

    public UIEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool IsHovered => hovering > 0;
    public bool IsPressed => pressed;
    public bool IsSelected => selected;

    /// <summary>Whether the keys and the pad can put the focus here (off for shortcuts that have keys of their own).</summary>
    public bool Navigable { get; set; } = true;

    public bool CanTakeFocus => Navigable && interactable;

    public void OnSelect()
    {
        selected = true;
        ApplyTint();
    }

    public void OnDeselect()
    {
        selected = false;
        ApplyTint();
    }

    public void OnSubmit() => Click();

    public void OnPointerEnter(PointerEventData pointer)
    {
        hovering++;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData pointer)
    {
        hovering = Math.Max(0, hovering - 1);
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    /// <summary>Runs the click actions as a click would (for keyboard shortcuts and bots).</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected override void OnActivate() => ApplyTint();

    protected override void OnDeactivate()
    {
        // A hidden button forgets the pointer; it comes back plain.
        hovering = 0;
        pressed = false;
        selected = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic ?? SceneObject?.GetComponent<Graphic>();
        if (target == null) return;
        target.StateTint = !interactable ? DisabledTint : pressed ? PressedTint : hovering > 0 || selected ? HighlightedTint : NormalTint;
    }
}
