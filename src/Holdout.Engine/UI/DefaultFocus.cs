namespace Holdout.Engine.UI;

/// <summary>
/// Marks the element that takes the focus first when its screen comes up and nothing there is selected yet. Without
/// one the focus starts at the top left-most selectable element.
/// </summary>
public sealed class DefaultFocus : Core.Component;
