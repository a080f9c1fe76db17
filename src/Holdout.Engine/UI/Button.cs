using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>A clickable widget; its click actions can be replaced at run time.</summary>
public sealed class Button : Component
{
    public UIEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>What a click does: the click actions, if the button takes clicks.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
