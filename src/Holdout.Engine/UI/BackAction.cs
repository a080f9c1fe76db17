namespace Holdout.Engine.UI;

/// <summary>
/// What Escape or B does on a screen: put it on the screen's root, and a cancel from any element inside runs
/// <see cref="OnBack"/>. A screen without one ignores the cancel.
/// </summary>
public sealed class BackAction : Core.Component, ICancelHandler
{
    public UIEvent OnBack { get; } = new();

    public bool OnCancel()
    {
        if (!IsActiveAndEnabled || OnBack.ListenerCount == 0) return false;
        OnBack.Invoke();
        return true;
    }
}
