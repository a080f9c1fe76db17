/*
 * Tests the options panel from the title menu and inside a level, checking that a change reaches
 * the settings file at once and survives a restart. Start builds a new world and menu over the
 * same settings file, so calling it again within a test acts as relaunching the app. Tests of
 * stored values write the file through a separate SettingsStore first and call Start afterwards,
 * because the world already running has its own store. Change and Shown hide whether an option is
 * a switch, a slider or the pair of control scheme buttons, which lets one theory cover them all.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.Settings;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Presentation;

public sealed class OptionsTests : IDisposable
{
    private static readonly LevelDataScriptableObject Yard = new() { sceneName = "yard" };

    private readonly string dir = Directory.CreateTempSubdirectory("holdout-options-").FullName;
    /// <summary>
    /// Replaced together with `menu` by each Start, so objects fetched from the panel before a
    /// restart belong to the old world.
    /// </summary>
    private Simulation sim = null!;
    private MenuUI menu = null!;

    public OptionsTests() => Start();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SettingsPath => Path.Combine(dir, "settings.json");

    /// <summary>A launch of the app: a new world reading the settings file, the menu with its options open.</summary>
    private void Start(bool openOptions = true)
    {
        sim = new Simulation(settings: new SettingsStore(SettingsPath));
        sim.World.Scenes.Register("menu", scene => menu = MenuScene.Build(scene, [Yard]));
        sim.World.Scenes.LoadNow(0);
        sim.Frame();
        if (!openOptions) return;
        menu.OnOptionsButton();
        sim.Frame();
    }

    private OptionsPanel Panel => menu.options;

    private void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            // One frame per key lets each press act before the next, which matters when a key
            // moves the focus that the following key uses.
            sim.Input.Tap(key);
            sim.Frame();
        }
    }

    private string? Focused => sim.Scene.Events.Selected?.Name;

    /// <summary>Sets the option the way the player does: steps its switch or drags its slider.</summary>
    private void Change(StoredOption option, float value)
    {
        // The control scheme is chosen with two buttons and not a switch or slider, so it is
        // handled before ControlOf is asked.
        if (option == GameOptions.Controls)
        {
            Panel.ShowSection(OptionsPanel.Controls);
            (value == LevelControls.Touch ? Panel.touchControlsButton : Panel.keyboardControlsButton).Click();
            return;
        }
        var (choice, slider) = Panel.ControlOf(option);
        if (slider != null)
        {
            slider.Value = value;
            return;
        }
        Assert.NotNull(choice);
        // Steps towards the value one move at a time. The count is bounded by the number of
        // values, so a value the switch does not offer ends in the failed assertion below and not
        // in an endless loop.
        for (var i = 0; i < choice!.values.Length && choice.Value != value; i++)
            choice.OnMove(choice.Value < value ? MoveDirection.Right : MoveDirection.Left);
        Assert.Equal(value, choice.Value);
    }

    private float Shown(StoredOption option)
    {
        // The scheme is read from which button wears the chosen face, that is, from what the
        // player sees.
        if (option == GameOptions.Controls)
            return Panel.touchControlsButton.GetComponent<Engine.UI.Image>()!.Color == Panel.chosenFace ? LevelControls.Touch : LevelControls.KeyboardAndMouse;
        var (choice, slider) = Panel.ControlOf(option);
        return slider?.Value ?? choice!.Value;
    }

    /// <summary>Every option: a value the player can choose, and a value a hand-edited file might hold that is out of range.</summary>
    public static TheoryData<string, float, float> Options => new()
    {
        { "Volume", 0.3f, 1.5f },
        { "MusicVolume", 0.25f, -0.2f },
        { "EffectsVolume", 0.4f, 7f },
        { "Controls", LevelControls.Touch, 5 },
        { "ShadowQuality", GameOptions.HardShadows, 3 },
        { "DisplayMode", GameOptions.BorderlessFullScreen, 2 },
        { "WindowSize", 2, 9 },
        { "VSync", 0, 2 },
        { "AntiAliasing", 0, -1 },
        { "FrameLimit", 144, 3 },
        { "PadDeadZone", 0.35f, 0.9f },
        { "ShowDamageNumbers", 0, 4 },
        { "ShowMoneyPops", 0, -3 },
        { "ScreenShake", 0.5f, 2f },
    };

    /// <summary>
    /// Single throws when a key is missing or used twice, so a row with a mistyped key fails at
    /// once.
    /// </summary>
    private static StoredOption OptionOf(string key) => GameOptions.All.Single(o => o.Key == key);

    [Theory]
    [MemberData(nameof(Options))]
    public void EveryOption_IsStoredUnderItsOwnKeyAtOnce_AndShowsAgainAfterARestart(string key, float value, float _)
    {
        var option = OptionOf(key);
        Change(option, value);

        var file = new SettingsStore(SettingsPath);
        // NaN and int.MinValue match no value in the table, so a key that was never written cannot
        // pass.
        Assert.Equal(value, option.IsFloat ? file.GetFloat(key, float.NaN) : file.GetInt(key, int.MinValue), 4);

        // Relaunches on the same file, so the value checked next has been through the disk.
        Start();
        Assert.Equal(value, GameOptions.Read(sim.World.Settings, option), 4);
        Assert.Equal(value, Shown(option), 4);
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void StoredValueOutOfRange_ReadsAsTheDefault_AndTheScreenShowsTheDefault(string key, float _, float outOfRange)
    {
        var option = OptionOf(key);
        var store = new SettingsStore(SettingsPath);
        // The value must be stored with the option's own type. The table holds floats, so
        // whole-number options are cast, for example 5f to 5.
        if (option.IsFloat) store.SetFloat(key, outOfRange);
        else store.SetInt(key, (int)outOfRange);

        Start();

        Assert.Equal(option.Default, GameOptions.Read(sim.World.Settings, option));
        Assert.Equal(option.Default, Shown(option), 4);
    }

    [Fact]
    public void FrameLimitStoredByHandOffTheList_IsKeptAndNamed_UntilThePlayerStepsIt()
    {
        // 90 is not one of the switch's steps but is an acceptable limit, so it is kept, whereas
        // the 3 in the table above falls back to the default.
        new SettingsStore(SettingsPath).SetInt(GameOptions.FrameLimit.Key, 90);
        Start();
        var (choice, _) = Panel.ControlOf(GameOptions.FrameLimit);

        Assert.Equal(90, GameOptions.ReadInt(sim.World.Settings, GameOptions.FrameLimit));
        Assert.Equal("90 FPS", choice!.label.Content);

        // A step to the right from 90 lands on the next listed value above it, 120.
        choice.OnMove(MoveDirection.Right);
        Assert.Equal(120, new SettingsStore(SettingsPath).GetInt(GameOptions.FrameLimit.Key));
    }

    /// <summary>
    /// -0.5 is out of range and plays at the default of 1, while 0.25 is kept as stored.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void StoredMasterVolume_IsAppliedAtStart_AndOneOutOfRangePlaysAtTheDefault(float stored, float playing)
    {
        new SettingsStore(SettingsPath).SetFloat(GameOptions.Volume.Key, stored);
        // The options stay closed, so the volume must be applied by the launch itself and not by
        // opening the panel.
        Start(openOptions: false);
        Assert.Equal(playing, sim.World.Audio.Volume, 4);

        menu.OnOptionsButton();
        Assert.Equal(playing, Panel.masterSlider.Value, 4);
    }

    [Fact]
    public void EffectsVolume_AppliesToEffectSoundsAtOnce_AndMusicVolumeOnlyToMusic()
    {
        Change(GameOptions.EffectsVolume, 0.4f);
        Change(GameOptions.MusicVolume, 0.1f);

        // The two channels get different values, so a mix-up between them would show.
        Assert.Equal(0.4f, sim.World.Audio.ChannelVolume(music: false), 4);
        Assert.Equal(0.1f, sim.World.Audio.ChannelVolume(music: true), 4);
    }

    [Fact]
    public void Keys_ReachEverySection_AndChangeASwitchWithLeftAndRight()
    {
        // The title showed its focus, so the options take it at once on their first tab.
        Assert.Equal("DISPLAYTab", Focused);

        // Two steps right pass the audio tab and reach CONTROLS. Enter is needed to open it, since
        // moving the focus alone does not change the section.
        Tap(Key.Right, Key.Right, Key.Enter);
        Assert.Equal(OptionsPanel.Controls, Panel.Section);
        Tap(Key.Right, Key.Enter);
        Assert.Equal(OptionsPanel.Gameplay, Panel.Section);

        Tap(Key.Down);
        Assert.Equal("ShowDamageNumbersChoice", Focused);
        Tap(Key.Left);
        Assert.Equal(0, new SettingsStore(SettingsPath).GetInt("ShowDamageNumbers", -1));
        // Enter flips the switch back from 0 to 1, so it works both ways without the arrow keys.
        Tap(Key.Enter);
        Assert.Equal(1, new SettingsStore(SettingsPath).GetInt("ShowDamageNumbers", -1));

        // The first Down passes the switch between the two, and the second reaches the slider.
        Tap(Key.Down, Key.Down);
        Assert.Equal("ScreenShakeSlider", Focused);
        Tap(Key.Left, Key.Left);
        // Two steps of 0.05 down from 1 give 0.9.
        Assert.Equal(0.9f, new SettingsStore(SettingsPath).GetFloat("ScreenShake"), 4);
    }

    [Fact]
    public void EscapeOnTheOptions_GoesBackToTheTitle()
    {
        Tap(Key.Down, Key.Escape);

        Assert.False(menu.optionsScreen.ActiveSelf);
        Assert.True(menu.menuScreen.ActiveSelf);
    }

    /// <summary>Focus on the key of an action in the CONTROLS section, by the keys.</summary>
    private KeyBindingButton OpenBinding(GameAction action)
    {
        Panel.ShowSection(OptionsPanel.Controls);
        var button = Panel.bindingButtons.Single(b => b.action == action);
        // The focus is placed directly on the button and Enter then starts the listening. On
        // return the button is still listening, so the caller's next key is taken as the new
        // binding.
        sim.Scene.Events.SetSelected(button.SceneObject);
        Tap(Key.Enter);
        Assert.True(button.IsListening);
        return button;
    }

    /// <summary>
    /// Q and E belong to other actions and are refused by naming the owner. The other three are
    /// reserved and cannot be bound to anything.
    /// </summary>
    [Theory]
    [InlineData(Key.Q, "Q IS ALREADY PREVIOUS WEAPON")]
    [InlineData(Key.E, "E IS ALREADY SHOP")]
    [InlineData(Key.Enter, "ENTER CANNOT BE BOUND")]
    [InlineData(Key.F12, "F12 CANNOT BE BOUND")]
    [InlineData(Key.Left, "LEFT CANNOT BE BOUND")]
    public void Rebinding_ToAKeyAnotherActionHasOrAReservedKey_IsRefused_AndTheOldKeyStays(Key key, string message)
    {
        var button = OpenBinding(GameAction.MoveUp);

        Tap(key);

        Assert.False(button.IsListening);
        Assert.Equal(message, Panel.bindingMessage.Content);
        Assert.Equal(Key.W, KeyBindings.Of(sim.World)[GameAction.MoveUp]);
        // A refused key leaves no entry behind, so the action still runs on its default.
        Assert.False(new SettingsStore(SettingsPath).HasKey("Key_MoveUp"));
        Assert.Equal("W", button.label.Content);
    }

    [Fact]
    public void Rebinding_ToAFreeKey_StoresIt_MovesWithIt_AndEscapeWhileListeningKeepsTheKey()
    {
        var button = OpenBinding(GameAction.MoveUp);
        Tap(Key.I);

        Assert.Equal("I", button.label.Content);
        Assert.Equal((int)Key.I, new SettingsStore(SettingsPath).GetInt("Key_MoveUp"));
        // The key is held with Press and not tapped, because the axis is read while it is down. It
        // is released before W is tried, or it would still drive the axis.
        sim.Input.Press(Key.I);
        sim.Frame();
        Assert.Equal(1f, sim.World.Input.GetAxisRaw(InputState.Vertical));
        sim.Input.Release(Key.I);
        sim.Input.Press(Key.W);
        sim.Frame();
        Assert.Equal(0f, sim.World.Input.GetAxisRaw(InputState.Vertical));
        sim.Input.Release(Key.W);

        // The old key is free again; Escape while listening changes nothing and stays on the screen.
        OpenBinding(GameAction.Reload);
        // The listening button uses up this Escape, which would otherwise close the options.
        Tap(Key.Escape);
        Assert.Equal(Key.R, KeyBindings.Of(sim.World)[GameAction.Reload]);
        Assert.True(menu.optionsScreen.ActiveSelf);

        Start();
        Assert.Equal(Key.I, KeyBindings.Of(sim.World)[GameAction.MoveUp]);
    }

    [Fact]
    public void PadB_WhileAKeyIsAwaited_StopsWaiting_AndTheNextBGoesBack()
    {
        var button = OpenBinding(GameAction.Reload);

        // The first B only ends the waiting. The second, with nothing listening, goes back to the
        // title.
        sim.Input.TapPad(PadButton.B);
        sim.Frames(2);
        Assert.False(button.IsListening);
        Assert.True(menu.optionsScreen.ActiveSelf);
        Assert.Equal(Key.R, KeyBindings.Of(sim.World)[GameAction.Reload]);

        sim.Input.TapPad(PadButton.B);
        sim.Frames(2);
        Assert.True(menu.menuScreen.ActiveSelf);
    }

    [Fact]
    public void ResetKeys_PutsEveryActionBackOnItsDefault_AndStoresThem()
    {
        // Shop is moved to G first so that the reset has a change to undo.
        OpenBinding(GameAction.Shop);
        Tap(Key.G);
        Panel.OnResetKeysButton();

        var file = new SettingsStore(SettingsPath);
        foreach (var action in Enum.GetValues<GameAction>())
        {
            Assert.Equal(KeyBindings.DefaultKey(action), KeyBindings.Of(sim.World)[action]);
            // The reset writes a key for each action, including those that were never rebound.
            Assert.Equal((int)KeyBindings.DefaultKey(action), file.GetInt(KeyBindings.SettingsKey(action)));
        }
    }

    /// <summary>
    /// The three cases are a reserved key, a number that is no key, and the key that PreviousWeapon
    /// has by default.
    /// </summary>
    [Theory]
    [InlineData((int)Key.Escape)]
    [InlineData(9999)]
    [InlineData((int)Key.Q)]
    public void StoredBindingThatIsReservedUnknownOrDoubled_FallsBackToItsDefault(int stored)
    {
        new SettingsStore(SettingsPath).SetInt("Key_Reload", stored);
        Start();

        Assert.Equal(Key.R, KeyBindings.Of(sim.World)[GameAction.Reload]);
        // In the doubled case Reload gives way and PreviousWeapon keeps Q, so two actions never
        // share the key.
        Assert.Equal(Key.Q, KeyBindings.Of(sim.World)[GameAction.PreviousWeapon]);
    }
}

/// <summary>The options panel as another screen of a level opens it: on its own canvas above the HUD and the shop.</summary>
public sealed class OptionsInALevelTests
{
    [Fact]
    public void PanelOpenedInALevel_TakesTheFocusFromTheHud_WorksByPad_AndBGoesBackToWhoeverOpenedIt()
    {
        var run = new Economy.LevelRun();
        var panel = OptionsLayout.BuildOnCanvas(run.Scene, 40);
        var backs = 0;
        panel.OnBack.AddListener(() => backs++);
        run.Sim.Frame();
        // Building the panel leaves it closed, so a level can create it early and open it later.
        Assert.False(panel.IsOpen);

        panel.Open();
        // The first press only brings the focus to the first tab. It does not move past it, and
        // the HUD must not receive it.
        run.Sim.Input.TapPad(PadButton.DPadDown);
        run.Sim.Frames(2);
        var events = run.Scene.Events;
        Assert.Equal("DISPLAYTab", events.Selected?.Name);

        run.Sim.Input.TapPad(PadButton.DPadRight);
        run.Sim.Frame();
        run.Sim.Input.TapPad(PadButton.A);
        run.Sim.Frame();
        Assert.Equal(OptionsPanel.Audio, panel.Section);
        run.Sim.Input.TapPad(PadButton.DPadDown);
        run.Sim.Frame();
        run.Sim.Input.TapPad(PadButton.DPadLeft);
        run.Sim.Frame();
        // One step left on the master slider takes 1 to 0.95, and the world's volume follows at
        // once.
        Assert.Equal(0.95f, run.Sim.World.Audio.Volume, 4);

        run.Sim.Input.TapPad(PadButton.B);
        run.Sim.Frame();
        Assert.False(panel.IsOpen);
        // One press of B raises OnBack exactly once. The panel closes itself but leaves the level
        // running, and what comes next is up to the listener.
        Assert.Equal(1, backs);
        Assert.Same(run.Scene, run.Sim.World.ActiveScene);
    }
}
