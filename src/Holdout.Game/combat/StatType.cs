namespace Holdout.Game;

/// <summary>A stat that a hit effect can change for a while.</summary>
public enum StatType
{
    MoveSpeed = 0,
}
