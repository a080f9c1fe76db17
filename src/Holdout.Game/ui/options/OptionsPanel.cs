using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// The options screen: DISPLAY, AUDIO, CONTROLS and GAMEPLAY sections behind tabs, every change stored at once and
/// applied where it can be (volumes now, the window when the host next looks, the rest when a level starts). The
/// same panel serves the main menu and a level (opened from the pause panel); whoever opens it decides what
/// BACK does through <see cref="OnBack"/>.
/// </summary>
public sealed class OptionsPanel : Component
{
    public const int Display = 0, Audio = 1, Controls = 2, Gameplay = 3;

    /// <summary>What hides when the panel closes: the panel itself, or the canvas it was given.</summary>
    public SceneObject root = null!;

    public SceneObject[] sections = [];
    public Button[] tabs = [];
    public Color tabChosen = Color.White, tabOther = Color.Gray;

    public Slider masterSlider = null!;
    public Button keyboardControlsButton = null!;
    public Button touchControlsButton = null!;
    public Color chosenFace = Color.White, otherFace = Color.Gray;
    public KeyBindingButton[] bindingButtons = [];
    public Text bindingMessage = null!;

    /// <summary>Runs when the player goes back (BACK, Escape or B), just before the panel closes.</summary>
    public UIEvent OnBack { get; } = new();

    /// <summary>The switches and sliders that store an option as they are, with what else each change does.</summary>
    private readonly List<(StoredOption Option, OptionChoice? Choice, Slider? Slider)> bound = new();

    public int Section { get; private set; }

    public bool IsOpen => root != null && root.ActiveSelf;

    public void Open()
    {
        root.SetActive(true);
        Load();
        ShowSection(Section);
    }

    public void Close()
    {
        for (var i = 0; i < bindingButtons.Length; i++) bindingButtons[i].StopListening();
        root.SetActive(false);
    }

    public void GoBack()
    {
        // Those who go on from here see the panel still open, so they know where the player comes from.
        OnBack.Invoke();
        Close();
    }

    public void ShowSection(int section)
    {
        Section = Math.Clamp(section, 0, Math.Max(0, sections.Length - 1));
        for (var i = 0; i < sections.Length; i++) sections[i].SetActive(i == Section);
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].SceneObject.GetComponent<Image>() is { } face) face.Color = i == Section ? tabChosen : tabOther;
        for (var i = 0; i < bindingButtons.Length; i++) bindingButtons[i].StopListening();
        if (bindingMessage != null) bindingMessage.Content = "";
    }

    /// <summary>Every widget from the store; a stored value out of range shows as its default.</summary>
    public void Load()
    {
        var settings = World.Settings;
        foreach (var (option, choice, slider) in bound)
        {
            var value = GameOptions.Read(settings, option);
            choice?.Show(value);
            slider?.SetValueWithoutNotify(value);
        }
        // The master volume shows the stored one, or the volume playing now when none is stored.
        if (masterSlider != null)
            masterSlider.Value = settings.HasKey(GameOptions.Volume.Key) ? GameOptions.Read(settings, GameOptions.Volume) : World.Audio.Volume;
        ShowControls(GameOptions.ReadInt(settings, GameOptions.Controls));
        for (var i = 0; i < bindingButtons.Length; i++) bindingButtons[i].Refresh();
    }

    /// <summary>Makes a switch store its option on every change, then run <paramref name="apply"/>.</summary>
    public void Bind(OptionChoice choice, StoredOption option, Action? apply = null)
    {
        bound.Add((option, choice, null));
        choice.OnChanged.AddListener(v =>
        {
            GameOptions.Write(World.Settings, option, v);
            apply?.Invoke();
        });
    }

    public void Bind(Slider slider, StoredOption option, Action? apply = null)
    {
        bound.Add((option, null, slider));
        slider.OnValueChanged.AddListener(v =>
        {
            GameOptions.Write(World.Settings, option, v);
            apply?.Invoke();
        });
    }

    /// <summary>Applies the slider's value as the master volume and stores it under "Volume".</summary>
    public void OnMasterVolumeChanged() => ApplyMasterVolume(World, masterSlider.Value);

    public static void ApplyMasterVolume(World world, float volume)
    {
        world.Audio.Volume = volume;
        world.Settings.SetFloat(GameOptions.Volume.Key, world.Audio.Volume);
    }

    public void ApplyChannelVolumes() => AudioManager.ApplyChannelVolumes(World);

    /// <summary>Stores the control scheme at once (the next level reads it) and shows it on the switch.</summary>
    public void SetControls(int scheme)
    {
        GameOptions.Write(World.Settings, GameOptions.Controls, scheme);
        ShowControls(scheme);
    }

    private void ShowControls(int scheme)
    {
        Paint(keyboardControlsButton, scheme != LevelControls.Touch);
        Paint(touchControlsButton, scheme == LevelControls.Touch);
    }

    private void Paint(Button? button, bool chosen)
    {
        if (button?.SceneObject.GetComponent<Image>() is { } face) face.Color = chosen ? chosenFace : otherFace;
    }

    public void OnResetKeysButton()
    {
        KeyBindings.Of(World).ResetToDefaults();
        for (var i = 0; i < bindingButtons.Length; i++)
        {
            bindingButtons[i].StopListening();
            bindingButtons[i].Refresh();
        }
        bindingMessage.Content = "KEYS RESET";
    }

    /// <summary>Only one key listens at a time; pressing another stops the first.</summary>
    public void OnBindingButton(KeyBindingButton pressed)
    {
        for (var i = 0; i < bindingButtons.Length; i++)
            if (bindingButtons[i] != pressed) bindingButtons[i].StopListening();
        bindingMessage.Content = "PRESS A KEY FOR " + KeyBindings.ActionName(pressed.action) + "   (ESCAPE OR B: KEEP IT)";
        pressed.StartListening();
    }

    public void OnBindingResult(string refusal) => bindingMessage.Content = refusal;

    /// <summary>The switch or slider that stores the option.</summary>
    internal (OptionChoice? Choice, Slider? Slider) ControlOf(StoredOption option)
    {
        if (option == GameOptions.Volume) return (null, masterSlider);
        foreach (var (s, choice, slider) in bound)
            if (s == option) return (choice, slider);
        return (null, null);
    }
}
