namespace Holdout.Engine.UI;

// Components implement these to receive pointer events. An event goes to the topmost element under the pointer,
// or to its nearest ancestor that handles that kind of event; every live component there that implements it is
// called. Drag goes to the element that took the pointer-down, up to its parents, for as long as the pointer is
// held, and the up goes to the element that took the down. A click is a down and an up on the same element.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData pointer); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData pointer); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData pointer); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData pointer); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData pointer); }

public interface IDragHandler { void OnDrag(PointerEventData pointer); }
