namespace Holdout.Engine.UI;

/// <summary>What the keys or the pad asked of the user interface this frame.</summary>
public enum NavigationCommand
{
    None,
    Left,
    Right,
    Up,
    Down,
    Submit,
    Cancel,
}
