using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// The level select's half of the menu: the cards' locks and marks from the stored progress, RESET PROGRESS and its
/// question, the greeting after a finished run, and starting a level.
/// </summary>
public sealed partial class MenuUI
{
    /// <summary>The levels of the menu, in button order.</summary>
    public LevelDataScriptableObject[] levels = [];

    private bool[] levelsUnlocked = [];

    /// <summary>Button i starts level i; each has a "LevelName" label child and a "Locked" child shown over a locked level.</summary>
    public Button[] levelButtons = [];

    private string sceneToLoad = "";

    public const string LevelNameChild = "LevelName";
    public const string LockedChild = "Locked";

    /// <summary>Card children: the mark on a level won, and the mark on a level the last win has just opened.</summary>
    public const string WonChild = "Won", NewChild = "New";

    /// <summary>The question RESET PROGRESS asks before it forgets anything; YES and NO are its buttons.</summary>
    public SceneObject? resetConfirm;

    public const string ResetProgressButtonName = "ResetProgressButton", ResetYesButtonName = "ResetYesButton", ResetNoButtonName = "ResetNoButton";

    private readonly HashSet<string> newlyUnlocked = new(StringComparer.Ordinal);

    public void OnResetProgressButton()
    {
        var settings = World.Settings;
        foreach (var level in levels) settings.SetInt(CompletionKey(level.sceneName), 0);
    }

    /// <summary>RESET PROGRESS: asks first, with the focus on NO, so a stray press forgets nothing.</summary>
    public void OnResetProgressRequest()
    {
        if (resetConfirm == null)
        {
            OnResetProgressConfirm();
            return;
        }
        resetConfirm.SetActive(true);
        if (resetConfirm.Transform.Find("Plate/" + ResetNoButtonName) is { } no) Scene.Events.SetSelected(no.SceneObject);
    }

    /// <summary>YES: every level back to not won, and the cards show it at once.</summary>
    public void OnResetProgressConfirm()
    {
        OnResetProgressButton();
        newlyUnlocked.Clear();
        CloseResetConfirm();
        if (playScreen.ActiveSelf) LoadPlayScreenLevels();
    }

    /// <summary>NO (or back): nothing changes.</summary>
    public void OnResetProgressCancel() => CloseResetConfirm();

    public bool ResetConfirmOpen => resetConfirm != null && resetConfirm.ActiveSelf;

    private void CloseResetConfirm()
    {
        if (resetConfirm == null || !resetConfirm.ActiveSelf) return;
        resetConfirm.SetActive(false);
        if (playScreen.Transform.Find(ResetProgressButtonName) is { } reset) Scene.Events.SetSelected(reset.SceneObject);
    }

    /// <summary>
    /// The menu that follows a level's end opens on the level select; after a first win the levels it opened wear a
    /// mark and the first of them takes the focus. A run left with Escape, or already greeted, opens on the title.
    /// </summary>
    public void GreetFinishedRun(LevelRecord? record)
    {
        if (record == null || !record.IsOver || record.Greeted || !ReferenceEquals(record.World, World)) return;
        record.Greeted = true;
        newlyUnlocked.Clear();
        if (record.Outcome == LevelRecord.Victory && !record.WonBefore)
            foreach (var level in levels)
                if (level.lockedAtStart && level.levelNeededToCompleteToUnlock?.sceneName == record.Level)
                    newlyUnlocked.Add(level.sceneName);
        OnPlayButton();
        var focus = -1;
        for (var i = 0; i < levels.Length && i < levelButtons.Length; i++)
        {
            if (newlyUnlocked.Contains(levels[i].sceneName) && levelsUnlocked[i]) { focus = i; break; }
            if (focus < 0 && levels[i].sceneName == record.Level) focus = i;
        }
        if (focus >= 0) Scene.Events.SetSelected(levelButtons[focus].SceneObject);
    }

    /// <summary>Whether the level's card wears the mark of a level just opened.</summary>
    public bool IsNewlyUnlocked(string sceneName) => newlyUnlocked.Contains(sceneName);

    /// <summary>Starts loading level <paramref name="level"/> after a fade to black, if it is unlocked.</summary>
    public void OnLevelButton(int level)
    {
        if (level < 0 || level >= levelsUnlocked.Length || !levelsUnlocked[level]) return;
        sceneToLoad = levels[level].sceneName;
        ScreenFade.inst.In(this)?.Fade(new Color(0, 0, 0, 1), LoadFadeSeconds);
        Invoke(nameof(LoadTargetScene), LoadFadeSeconds);
    }

    private void LoadPlayScreenLevels()
    {
        var settings = World.Settings;
        levelsUnlocked = new bool[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            var required = level.levelNeededToCompleteToUnlock;
            levelsUnlocked[i] = !level.lockedAtStart ||
                                (required != null && settings.GetInt(CompletionKey(required.sceneName)) != 0);
        }

        for (var i = 0; i < levelButtons.Length; i++)
        {
            var button = levelButtons[i].SceneObject;
            button.SetActive(false);
            if (i >= levels.Length) continue;
            button.SetActive(true);
            var label = button.Transform.Find(LevelNameChild)?.SceneObject.GetComponent<Text>();
            // Players know a level by its display name; a level without one keeps its scene name.
            if (label != null) label.Content = levels[i].DisplayName;
            button.Transform.Find(LockedChild)?.SceneObject.SetActive(!levelsUnlocked[i]);
            button.Transform.Find(WonChild)?.SceneObject.SetActive(settings.GetInt(CompletionKey(levels[i].sceneName)) != 0);
            button.Transform.Find(NewChild)?.SceneObject.SetActive(levelsUnlocked[i] && newlyUnlocked.Contains(levels[i].sceneName));
        }
    }

    private void LoadTargetScene() => World.Scenes.LoadScene(sceneToLoad);

    /// <summary>Whether each level was playable when the level-select screen last opened.</summary>
    internal IReadOnlyList<bool> LevelsUnlocked => levelsUnlocked;

    internal string SceneToLoad => sceneToLoad;
}
