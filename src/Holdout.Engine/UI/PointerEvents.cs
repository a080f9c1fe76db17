using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>The pointer's enter, exit, down, drag and up over a widget, as bindable actions.</summary>
public sealed class PointerEvents : Component
{
    public UIEvent Enter { get; } = new();
    public UIEvent Exit { get; } = new();
    public UIEvent Down { get; } = new();
    public UIEvent Drag { get; } = new();
    public UIEvent Up { get; } = new();
}
