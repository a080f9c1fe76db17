using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// The main menu: title, level select with locks from the stored progress, the options panel, quit.
/// </summary>
public sealed class MenuUI : Component
{
    /// <summary>Prefix of a level's completion flag in the settings store; the level's scene name follows directly.</summary>
    public const string LevelCompletedKeyPrefix = "LevelCompleted_";

    public const string VolumeKey = "Volume";

    public const float LoadFadeSeconds = 0.5f;

    public SceneObject menuScreen = null!;
    public SceneObject playScreen = null!;
    public SceneObject optionsScreen = null!;

    /// <summary>The levels of the menu, in button order.</summary>
    public LevelDataScriptableObject[] levels = [];

    private bool[] levelsUnlocked = [];

    /// <summary>Button i starts level i; each has a "LevelName" label child and a "Locked" child shown over a locked level.</summary>
    public Button[] levelButtons = [];

    /// <summary>The master volume, 0 to 1.</summary>
    public Slider volumeSlider = null!;

    private string sceneToLoad = "";

    /// <summary>The options screen's panel, which keeps every option; the fields around it are its widgets.</summary>
    public OptionsPanel options = null!;

    /// <summary>The two halves of the control-scheme switch on the options screen: keyboard and mouse, or touch.</summary>
    public Button keyboardControlsButton = null!;
    public Button touchControlsButton = null!;

    /// <summary>The face of the chosen half of the switch, and of the other one.</summary>
    public Color chosenFace = Color.White;
    public Color otherFace = new(0.5f, 0.5f, 0.5f, 1f);

    public const string PlayButtonName = "PlayButton", OptionsButtonName = "OptionsButton";

    public const string LevelNameChild = "LevelName";
    public const string LockedChild = "Locked";

    public static string CompletionKey(string sceneName) => LevelCompletedKeyPrefix + sceneName;

    public void OnPlayButton()
    {
        SetScreen(playScreen);
        LoadPlayScreenLevels();
    }

    public void OnOptionsButton()
    {
        SetScreen(optionsScreen);
        LoadOptions();
    }

    /// <summary>The title again, with the focus on the button that opened the screen left (the keys carry on from there).</summary>
    public void OnBackButton()
    {
        var from = playScreen.ActiveSelf ? PlayButtonName : optionsScreen.ActiveSelf ? OptionsButtonName : null;
        SetScreen(menuScreen);
        if (from != null && menuScreen.Transform.Find(from) is { } opener) Scene.Events.SetSelected(opener.SceneObject);
    }

    public void OnQuitButton() => World.Quit();

    public void OnResetProgressButton()
    {
        var settings = World.Settings;
        foreach (var level in levels) settings.SetInt(CompletionKey(level.sceneName), 0);
    }

    /// <summary>Starts loading level <paramref name="level"/> after a fade to black, if it is unlocked.</summary>
    public void OnLevelButton(int level)
    {
        if (level < 0 || level >= levelsUnlocked.Length || !levelsUnlocked[level]) return;
        sceneToLoad = levels[level].sceneName;
        ScreenFade.inst.In(this)?.Fade(new Color(0, 0, 0, 1), LoadFadeSeconds);
        Invoke(nameof(LoadTargetScene), LoadFadeSeconds);
    }

    /// <summary>Applies the slider's value as the master volume and stores it.</summary>
    public void OnVolumeSliderChangeValue() => OptionsPanel.ApplyMasterVolume(World, volumeSlider.Value);

    public void OnKeyboardControlsButton() => options.SetControls(LevelControls.KeyboardAndMouse);

    public void OnTouchControlsButton() => options.SetControls(LevelControls.Touch);

    public void SetScreen(SceneObject screen)
    {
        menuScreen.SetActive(false);
        playScreen.SetActive(false);
        optionsScreen.SetActive(false);
        screen.SetActive(true);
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
            if (label != null) label.Content = levels[i].sceneName;
            button.Transform.Find(LockedChild)?.SceneObject.SetActive(!levelsUnlocked[i]);
        }
    }

    /// <summary>Every option from the store: the volume slider shows the stored volume, or the one playing when none is stored.</summary>
    private void LoadOptions() => options.Open();

    private void LoadTargetScene() => World.Scenes.LoadScene(sceneToLoad);

    /// <summary>Whether each level was playable when the level-select screen last opened.</summary>
    internal IReadOnlyList<bool> LevelsUnlocked => levelsUnlocked;

    internal string SceneToLoad => sceneToLoad;
}
