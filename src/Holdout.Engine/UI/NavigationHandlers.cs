namespace Holdout.Engine.UI;

// Components implement these to take part in navigation without a pointer (keys, a pad). The event system keeps one
// selected element per scene; the arrows or the d-pad move the selection to the nearest selectable element in that
// direction, Enter or A presses it, Escape or B goes back.

/// <summary>An element that can hold the focus. Only live elements that say so are candidates.</summary>
public interface INavigable
{
    bool CanTakeFocus { get; }
}

public interface ISelectHandler { void OnSelect(); }

public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Enter or A on the selected element.</summary>
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>
/// An arrow on the selected element, before the focus moves. Returning true keeps the focus where it is (a slider
/// takes left and right for its value).
/// </summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }

/// <summary>Escape or B, offered to the selected element and then to its parents until one returns true.</summary>
public interface ICancelHandler { bool OnCancel(); }
