namespace Holdout.Game;

/// <summary>One level: the scene that plays it, whether it starts locked and which level unlocks it.</summary>
public sealed class LevelDataScriptableObject
{
    /// <summary>Name of scene related to level.</summary>
    public string sceneName = "";

    /// <summary>Is this level locked at the start of the game? Requiring another level to be completed in order to play this one.</summary>
    public bool lockedAtStart;

    /// <summary>Level Data of the level that needs to be completed, in order for this one to be unlocked.</summary>
    public LevelDataScriptableObject? levelNeededToCompleteToUnlock;
}
