using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// The pointer's enter, exit, down, drag, up and click over a widget, as bindable actions (a button's hover
/// feedback). It handles every kind of pointer event, so events stop here and do not go on to a parent element:
/// put it on the element itself (the button), not on a child of it. <see cref="LastPointer"/> tells an action
/// where the pointer is.
/// </summary>
public sealed class PointerEvents : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public UIEvent Enter { get; } = new();
    public UIEvent Exit { get; } = new();
    public UIEvent Down { get; } = new();
    public UIEvent Drag { get; } = new();
    public UIEvent Up { get; } = new();
    public UIEvent Click { get; } = new();

    /// <summary>The pointer of the event being delivered (or the last one).</summary>
    public PointerEventData? LastPointer { get; private set; }

    public void OnPointerEnter(PointerEventData pointer) => Run(Enter, pointer);
    public void OnPointerExit(PointerEventData pointer) => Run(Exit, pointer);
    public void OnPointerDown(PointerEventData pointer) => Run(Down, pointer);
    public void OnPointerUp(PointerEventData pointer) => Run(Up, pointer);
    public void OnPointerClick(PointerEventData pointer) => Run(Click, pointer);
    public void OnDrag(PointerEventData pointer) => Run(Drag, pointer);

    private void Run(UIEvent e, PointerEventData pointer)
    {
        LastPointer = pointer;
        e.Invoke();
    }
}
