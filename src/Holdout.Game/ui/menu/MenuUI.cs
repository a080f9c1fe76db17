using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// The main menu: title, level select (its half is in ui/levelselect), the options panel, the replays (ui/replays), quit.
/// </summary>
public sealed partial class MenuUI : Component
{
    /// <summary>Prefix of a level's completion flag in the settings store; the level's scene name follows directly.</summary>
    public const string LevelCompletedKeyPrefix = "LevelCompleted_";

    public const string VolumeKey = "Volume";

    public const float LoadFadeSeconds = 0.5f;

    public SceneObject menuScreen = null!;
    public SceneObject playScreen = null!;
    public SceneObject optionsScreen = null!;
    public SceneObject replaysScreen = null!;
    public ReplaysScreen replays = null!;

    /// <summary>The master volume, 0 to 1.</summary>
    public Slider volumeSlider = null!;

    /// <summary>The options screen's panel, which keeps every option; the fields around it are its widgets.</summary>
    public OptionsPanel options = null!;

    /// <summary>The two halves of the control-scheme switch on the options screen: keyboard and mouse, or touch.</summary>
    public Button keyboardControlsButton = null!;
    public Button touchControlsButton = null!;

    /// <summary>The face of the chosen half of the switch, and of the other one.</summary>
    public Color chosenFace = Color.White;
    public Color otherFace = new(0.5f, 0.5f, 0.5f, 1f);

    public const string PlayButtonName = "PlayButton", OptionsButtonName = "OptionsButton", ReplaysButtonName = "ReplaysButton";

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

    public void OnReplaysButton()
    {
        SetScreen(replaysScreen);
        replays.Open();
    }

    /// <summary>The title again, with the focus on the button that opened the screen left (the keys carry on from there).</summary>
    public void OnBackButton()
    {
        // Leaving the level select is the end of what a finished run had to show.
        newlyUnlocked.Clear();
        resetConfirm?.SetActive(false);
        var from = playScreen.ActiveSelf ? PlayButtonName : optionsScreen.ActiveSelf ? OptionsButtonName
            : replaysScreen != null && replaysScreen.ActiveSelf ? ReplaysButtonName : null;
        SetScreen(menuScreen);
        if (from != null && menuScreen.Transform.Find(from) is { } opener) Scene.Events.SetSelected(opener.SceneObject);
    }

    public void OnQuitButton() => World.Quit();

    /// <summary>Applies the slider's value as the master volume and stores it.</summary>
    public void OnVolumeSliderChangeValue() => OptionsPanel.ApplyMasterVolume(World, volumeSlider.Value);

    public void OnKeyboardControlsButton() => options.SetControls(LevelControls.KeyboardAndMouse);

    public void OnTouchControlsButton() => options.SetControls(LevelControls.Touch);

    public void SetScreen(SceneObject screen)
    {
        menuScreen.SetActive(false);
        playScreen.SetActive(false);
        optionsScreen.SetActive(false);
        replaysScreen?.SetActive(false);
        screen.SetActive(true);
    }

    /// <summary>Every option from the store: the volume slider shows the stored volume, or the one playing when none is stored.</summary>
    private void LoadOptions() => options.Open();
}
