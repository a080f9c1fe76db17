using System.ComponentModel;

namespace Holdout.Game;

/// <summary>
/// One level: the scene that plays it, whether it starts locked and which level unlocks it, and its waves in play
/// order. Designer data loaded with the game; nothing writes it at run time.
/// </summary>
public sealed class LevelDataScriptableObject
{
    /// <summary>The asset's own name (its file name), by which other levels refer to it.</summary>
    public string name = "";

    [Description("Name of scene related to level.")]
    public string sceneName = "";

    [Description("Name of level displayed on UI elements.")]
    public string levelDisplayName = "";

    [Description("Is this level locked at the start of the game? Requiring another level to be completed in order to play this one.")]
    public bool lockedAtStart;

    [Description("Level Data of the level that needs to be completed, in order for this one to be unlocked.")]
    public LevelDataScriptableObject? levelNeededToCompleteToUnlock;

    [Description("Waves for the level.")]
    public WaveData[] waves = [];

    /// <summary>The name players see: the display name, or the scene name when the level has none.</summary>
    public string DisplayName => string.IsNullOrWhiteSpace(levelDisplayName) ? sceneName : levelDisplayName;

    public override string ToString() => name.Length > 0 ? name : sceneName;
}
