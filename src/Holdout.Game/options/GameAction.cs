namespace Holdout.Game;

/// <summary>What the player can bind a key to. The names are stored: "Key_" + the name.</summary>
public enum GameAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Reload,
    Shop,
    Pause,
    NextWeapon,
    PreviousWeapon,
}
