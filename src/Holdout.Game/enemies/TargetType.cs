namespace Holdout.Game;

/// <summary>Whom an enemy's attack damages.</summary>
public enum TargetType
{
    Player = 0,
    Enemy = 1,
}
