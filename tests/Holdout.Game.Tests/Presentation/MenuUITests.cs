/*
 * Tests the menu scene by running it inside a Simulation whose settings live in a temporary file.
 * The constructor registers the scenes, loads index 0 and runs one frame; that load calls
 * BuildMenu, which fills `menu` and `fade`, and a later LoadNow(0) replaces both. Tests write the
 * LevelCompleted_ keys before opening the level select, because OnPlayButton is what turns stored
 * wins into unlocked levels. Some tests call the menu's handlers directly, while others click at
 * screen positions or tap keys and then run frames so that the input takes effect. Opening a
 * second SettingsStore on the same path shows what has reached the disk.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Engine.Settings;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.Presentation;

public sealed class MenuUITests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so the cases get separate
    /// directories and never see each other's settings.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("holdout-menu-").FullName;
    private readonly Simulation sim;
    /// <summary>
    /// Assigned by BuildMenu while the scene loads, so it is usable only after the constructor's
    /// LoadNow. Going back to the menu puts a new instance here.
    /// </summary>
    private MenuUI menu = null!;
    private ScreenFade fade = null!;

    /// <summary>
    /// The three levels form a chain: Forest is open, Docks needs Forest, and Harbour needs Docks.
    /// Only Forest has a display name, which lets the tests see the fallback to the scene name.
    /// </summary>
    private static readonly LevelDataScriptableObject Forest = new() { sceneName = "Forest", levelDisplayName = "The Old Forest" };
    private static readonly LevelDataScriptableObject Docks = new() { sceneName = "Docks", lockedAtStart = true, levelNeededToCompleteToUnlock = Forest };
    private static readonly LevelDataScriptableObject Harbour = new() { sceneName = "Harbour", lockedAtStart = true, levelNeededToCompleteToUnlock = Docks };

    public MenuUITests()
    {
        // The directory is new, so the store starts without keys and a test sees defaults until
        // something writes.
        sim = new Simulation(settings: new SettingsStore(Path.Combine(dir, "settings.json")));
        // The menu has to be registered first, because the tests load it as index 0.
        sim.World.Scenes.Register("menu", BuildMenu);
        // The levels are empty scenes: a test only needs the active scene's name to tell that a
        // load happened.
        foreach (var level in new[] { Forest, Docks, Harbour })
            sim.World.Scenes.Register(level.sceneName, _ => { });
        sim.World.Scenes.LoadNow(0);
        sim.Frame();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Runs on each load of the menu, not once per test. ScreenFade.inst is read after Build so
    /// that it belongs to the scene just built.
    /// </summary>
    private void BuildMenu(Engine.Scenes.Scene scene)
    {
        // Four buttons for three levels: the last one has no level.
        menu = MenuScene.Build(scene, [Forest, Docks, Harbour], buttonSlots: 4);
        fade = ScreenFade.inst;
    }

    private SettingsStore Settings => sim.World.Settings;

    /// <summary>
    /// Null leaves the key out, 0 stores a level not won, and 7 shows that a positive value other
    /// than 1 counts as a win too.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void LockedLevel_OpensExactlyWhenItsRequiredLevelIsStoredAsWon(int? stored, bool unlocked)
    {
        if (stored is { } v) Settings.SetInt("LevelCompleted_Forest", v);
        menu.OnPlayButton();
        // Forest is true because it is not locked at the start. Harbour stays false in all four
        // cases because Docks is never stored as won.
        Assert.Equal([true, unlocked, false], menu.LevelsUnlocked);
    }

    [Fact]
    public void LevelNotLockedAtStart_IsPlayable_WhateverTheStoreHolds()
    {
        Settings.SetInt("LevelCompleted_Forest", 0);
        Settings.SetInt("LevelCompleted_Docks", 0);
        menu.OnPlayButton();
        Assert.True(menu.LevelsUnlocked[0]);
    }

    [Fact]
    public void PlayOptionsAndBack_ShowOneScreenAtATime()
    {
        menu.OnPlayButton();
        Assert.Equal((false, true, false), (menu.menuScreen.ActiveSelf, menu.playScreen.ActiveSelf, menu.optionsScreen.ActiveSelf));
        menu.OnOptionsButton();
        Assert.Equal((false, false, true), (menu.menuScreen.ActiveSelf, menu.playScreen.ActiveSelf, menu.optionsScreen.ActiveSelf));
        menu.OnBackButton();
        Assert.Equal((true, false, false), (menu.menuScreen.ActiveSelf, menu.playScreen.ActiveSelf, menu.optionsScreen.ActiveSelf));
    }

    [Fact]
    public void ClickOnALockedLevel_DoesNothing()
    {
        menu.OnPlayButton();
        // Index 1 is Docks, locked here because no win is stored. The second that follows is twice
        // the length of the fade, so a load started by the click would be over by the assertions.
        menu.OnLevelButton(1);
        sim.Seconds(1f);
        Assert.Equal("menu", sim.Scene.Name);
        Assert.Equal(Color.Clear, fade.ImageColor);
    }

    [Fact]
    public void ClickOnAnUnlockedLevel_FadesToBlackOverHalfASecond_ThenLoadsItsScene()
    {
        // Lets the overlay settle to clear before the click, since the alpha measured below must
        // come from this fade alone.
        sim.Seconds(1f);
        menu.OnPlayButton();
        menu.OnLevelButton(0);
        sim.Seconds(0.25f);
        // A quarter second into a half-second fade gives 0.25 / 0.5 = 0.5 alpha, and the scene
        // must not change before full black.
        Assert.Equal(0.5f, fade.ImageColor.A, 3);
        Assert.Equal("menu", sim.Scene.Name);
        // Brings the total to 0.52 s, just past the end of the fade, so the load has to follow it
        // promptly.
        sim.Seconds(0.27f);
        Assert.Equal("Forest", sim.Scene.Name);
    }

    [Fact]
    public void SecondAcceptedClickDuringTheFade_ReplacesTheSceneToLoad()
    {
        Settings.SetInt("LevelCompleted_Forest", 1);
        menu.OnPlayButton();
        menu.OnLevelButton(0);
        sim.Seconds(0.2f);
        // Docks accepts the click only because Forest was stored as won before the level select
        // opened.
        menu.OnLevelButton(1);
        Assert.Equal("Docks", menu.SceneToLoad);
        // The total since the first click is 0.2 + 0.35 = 0.55 s. A fade restarted by the second
        // click would last until 0.7 s, so reaching Docks here shows that only the target changed.
        sim.Seconds(0.35f);
        Assert.Equal("Docks", sim.Scene.Name);
    }

    [Fact]
    public void ResetProgress_WritesZeroForEveryLevel_KeepsTheKeys_AndLeavesTheOpenScreenAlone()
    {
        Settings.SetInt("LevelCompleted_Forest", 1);
        menu.OnPlayButton();
        menu.OnResetProgressButton();
        // Docks still reads as unlocked because this handler clears the stored wins without
        // recomputing the state taken when the screen opened.
        Assert.Equal([true, true, false], menu.LevelsUnlocked);

        // Reads the file afresh, so zeros held only in the first store's memory would not pass.
        var reopened = new SettingsStore(Settings.FilePath!);
        foreach (var name in new[] { "Forest", "Docks", "Harbour" })
        {
            Assert.True(reopened.HasKey("LevelCompleted_" + name));
            // The default of -1 tells a stored zero from a missing key.
            Assert.Equal(0, reopened.GetInt("LevelCompleted_" + name, -1));
        }

        // Leaving and reopening the level select recomputes the state from the zeros, which locks
        // Docks again.
        menu.OnBackButton();
        menu.OnPlayButton();
        Assert.Equal([true, false, false], menu.LevelsUnlocked);
    }

    [Fact]
    public void Quit_EndsTheApplication()
    {
        menu.OnQuitButton();
        Assert.True(sim.World.QuitRequested);
    }

    /// <summary>
    /// The index is the level's place in the list given to MenuScene.Build, and 3 is the spare
    /// slot. The helpers below find a card's parts by child name, so renaming a child breaks them
    /// with a null.
    /// </summary>
    private SceneObject Card(int i) => menu.levelButtons[i].SceneObject;
    private string CardName(int i) => Card(i).Transform.Find("LevelName")!.SceneObject.GetComponent<Text>()!.Content;
    private bool CardLocked(int i) => Card(i).Transform.Find("Locked")!.SceneObject.ActiveSelf;

    [Fact]
    public void LevelSelect_ShowsOneButtonPerLevel_WithTheDisplayName_OrTheSceneNameWithoutOne_AndHidesTheSpareButton()
    {
        menu.OnPlayButton();
        Assert.Equal(4, menu.levelButtons.Length);
        // Slot 3 has no level, so its button exists in the array but is inactive.
        Assert.Equal([true, true, true, false], menu.levelButtons.Select(b => b.SceneObject.ActiveSelf));
        Assert.Equal(["The Old Forest", "Docks", "Harbour"], new[] { CardName(0), CardName(1), CardName(2) });
    }

    private bool CardMark(int i, string child) => Card(i).Transform.Find(child)!.SceneObject.ActiveSelf;

    /// <summary>
    /// The text sits inside the locked child, hence the two-part path.
    /// </summary>
    private string Requirement(int i) =>
        Card(i).Transform.Find(MenuUI.LockedChild + "/Requirement")!.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void LockedCards_SayWhichLevelToWin_ByItsDisplayName_AndWonLevelsWearTheMark()
    {
        Settings.SetInt("LevelCompleted_Forest", 1);
        menu.OnPlayButton();
        // Docks is already unlocked here because Forest is won, yet its requirement text is still
        // filled in. The text depends on the level data and not on the lock.
        Assert.Equal("Win The Old Forest to unlock", Requirement(1));
        Assert.Equal("Win Docks to unlock", Requirement(2));
        // The mark follows a level's own win: Docks is open but not won, so only Forest wears it.
        Assert.Equal([true, false, false], new[] { CardMark(0, MenuUI.WonChild), CardMark(1, MenuUI.WonChild), CardMark(2, MenuUI.WonChild) });
    }

    [Fact]
    public void ResetProgress_AsksFirst_NoKeepsEverything_YesResetsAndTheCardsChangeAtOnce()
    {
        Settings.SetInt("LevelCompleted_Forest", 1);
        // With Forest and Docks both won the whole chain is open, so a reset has two cards to lock
        // again.
        Settings.SetInt("LevelCompleted_Docks", 1);
        menu.OnPlayButton();
        Assert.Equal([false, false, false], new[] { CardLocked(0), CardLocked(1), CardLocked(2) });

        ClickNamed(MenuUI.ResetProgressButtonName);
        Assert.True(menu.ResetConfirmOpen);
        // Opening the question must not touch the stored wins; only YES does.
        Assert.Equal(1, Settings.GetInt("LevelCompleted_Forest"));
        // The question keeps the focus, on NO, so Enter straight away forgets nothing.
        Assert.Equal(MenuUI.ResetNoButtonName, sim.Scene.Events.Selected!.Name);
        ClickNamed(MenuUI.ResetNoButtonName);
        Assert.False(menu.ResetConfirmOpen);
        Assert.Equal((1, 1), (Settings.GetInt("LevelCompleted_Forest"), Settings.GetInt("LevelCompleted_Docks")));
        Assert.Equal([false, false, false], new[] { CardLocked(0), CardLocked(1), CardLocked(2) });

        ClickNamed(MenuUI.ResetProgressButtonName);
        ClickNamed(MenuUI.ResetYesButtonName);
        Assert.False(menu.ResetConfirmOpen);
        Assert.Equal((0, 0), (Settings.GetInt("LevelCompleted_Forest", -1), Settings.GetInt("LevelCompleted_Docks", -1)));
        // Unlike a direct call to OnResetProgressButton, answering YES also refreshes the open
        // cards. Forest stays open because it was never locked.
        Assert.Equal([false, true, true], new[] { CardLocked(0), CardLocked(1), CardLocked(2) });
        Assert.False(CardMark(0, MenuUI.WonChild));
    }

    [Fact]
    public void ResetQuestion_GoesAwayWithEscape_AndChangesNothing()
    {
        Settings.SetInt("LevelCompleted_Forest", 1);
        menu.OnPlayButton();
        ClickNamed(MenuUI.ResetProgressButtonName);
        // Escape has two possible targets here, the question and the level select behind it. The
        // question must take it first.
        sim.Input.Tap(Holdout.Engine.Input.Key.Escape);
        sim.Frames(2);
        Assert.False(menu.ResetConfirmOpen);
        Assert.True(menu.playScreen.ActiveSelf, "Escape closes the question, not the level select");
        Assert.Equal(1, Settings.GetInt("LevelCompleted_Forest"));
    }

    /// <summary>A click on the middle of the live element of that name, through the pointer routing.</summary>
    private void ClickNamed(string name)
    {
        var target = sim.Scene.Find(name)!;
        // The position comes from the element's current screen rectangle, so the element must be
        // active and laid out. The click acts only while frames run, hence the frames before
        // returning.
        sim.Input.Click(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        sim.Frames(2);
    }

    [Fact]
    public void LockedChild_ShowsExactlyOverTheLockedLevels_AndClicksOnThemAreIgnored()
    {
        menu.OnPlayButton();
        Assert.Equal([false, true, true], new[] { CardLocked(0), CardLocked(1), CardLocked(2) });
        // Goes through the button's own Click and not the menu's handler, so it also covers how
        // the two are connected.
        menu.levelButtons[1].Click();
        sim.Seconds(1f);
        Assert.Equal("menu", sim.Scene.Name);
    }

    [Fact]
    public void WinningTheRequiredLevel_ShowsTheDependentLevelUnlocked_BackInTheMenu()
    {
        // Play Forest and win it: the game flow writes its completion flag.
        sim.World.Scenes.Register("Forest-played", scene =>
        {
            var flow = new SceneObject("GameManager");
            var game = flow.AddComponent<GameManager>();
            // The scene holds nothing but this object, so the component is disabled and the test
            // calls WinGame itself. The level is set before the object joins the scene, as the
            // name of the written key comes from it.
            game.Enabled = false;
            game.level = Forest;
            scene.Add(flow);
        });
        sim.World.Scenes.LoadNow("Forest-played");
        GameManager.inst.WinGame();
        Assert.Equal(1, Settings.GetInt("LevelCompleted_Forest"));

        sim.World.Scenes.LoadNow(0);
        // The load has built a new menu, so `menu` now refers to that one and reads the win stored
        // by the game flow.
        sim.Frame();
        menu.OnPlayButton();
        Assert.Equal([false, false, true], new[] { CardLocked(0), CardLocked(1), CardLocked(2) });
    }

    [Fact]
    public void FirstStart_StoresTheCurrentMasterVolume_AndOptionsShowIt()
    {
        // The constructor's load and frame are enough to write the key. HasKey matters because
        // GetFloat alone could be answering with a default.
        Assert.True(Settings.HasKey("Volume"));
        Assert.Equal(1f, Settings.GetFloat("Volume"));
        menu.OnOptionsButton();
        Assert.Equal(1f, menu.volumeSlider.Value);
    }

    [Fact]
    public void VolumeSlider_SetsAndStoresTheMasterVolume_WhichTheNextRunAppliesBeforeItsFirstFrame()
    {
        menu.OnOptionsButton();
        menu.volumeSlider.Value = 0.3f;
        Assert.Equal(0.3f, sim.World.Audio.Volume, 5);
        Assert.Equal(0.3f, Settings.GetFloat("Volume"), 5);

        // A restart: a new world reading the same settings file.
        var again = new Simulation(settings: new SettingsStore(Settings.FilePath!));
        // The new world still plays at 1 before the menu loads, so the 0.3 found below can only
        // have come from the file.
        Assert.Equal(1f, again.World.Audio.Volume);
        again.World.Scenes.Register("menu", s => MenuScene.Build(s, [Forest]));
        again.World.Scenes.LoadNow(0);
        again.Frame();
        Assert.Equal(0.3f, again.World.Audio.Volume, 5);
    }

    /// <summary>
    /// Reads the colours actually drawn on the two buttons, keyboard first, for comparison with the
    /// menu's chosen and other faces.
    /// </summary>
    private (Color Keyboard, Color Touch) SwitchFaces =>
        (menu.keyboardControlsButton.SceneObject.GetComponent<Image>()!.Color, menu.touchControlsButton.SceneObject.GetComponent<Image>()!.Color);

    /// <summary>
    /// With nothing stored the keyboard side is lit, the same as when keyboard and mouse is stored.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(LevelControls.KeyboardAndMouse, false)]
    [InlineData(LevelControls.Touch, true)]
    public void Options_LightTheStoredControlScheme(int? stored, bool touch)
    {
        if (stored is { } v) Settings.SetInt(LevelControls.SettingsKey, v);
        menu.OnOptionsButton();
        Assert.Equal(touch ? (menu.otherFace, menu.chosenFace) : (menu.chosenFace, menu.otherFace), SwitchFaces);
        // If both faces had the same colour, the comparison above would pass whichever side was
        // lit.
        Assert.NotEqual(menu.chosenFace, menu.otherFace);
    }

    [Fact]
    public void ClickingTheControlsSwitch_StoresTheSchemeAtOnce_AndTheNextLevelStartsWithIt()
    {
        // Filled in by the scene builder below, so it stays null until "Forest-touch" is loaded.
        LevelControls? controls = null;
        sim.World.Scenes.Register("Forest-touch", scene =>
        {
            var player = new SceneObject("Player");
            controls = player.AddComponent<LevelControls>();
            scene.Add(player);
        });
        menu.OnOptionsButton();
        sim.Frame();
        ClickControlsTab();

        // The click goes by screen position, so the CONTROLS section must be showing first.
        sim.Input.Click(menu.touchControlsButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        sim.Frames(2);
        Assert.Equal(LevelControls.Touch, new SettingsStore(Settings.FilePath!).GetInt(LevelControls.SettingsKey));
        Assert.Equal((menu.otherFace, menu.chosenFace), SwitchFaces);

        sim.World.Scenes.LoadNow("Forest-touch");
        // No frame runs between the load and this check, so the stored scheme must be applied
        // during the load itself.
        Assert.True(controls!.touchControls);

        // The rebuilt menu has its own options panel, so the options and the CONTROLS tab must be
        // opened again before the switch back.
        sim.World.Scenes.LoadNow(0);
        sim.Frame();
        menu.OnOptionsButton();
        sim.Frame();
        ClickControlsTab();
        sim.Input.Click(menu.keyboardControlsButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        sim.Frames(2);
        Assert.Equal(LevelControls.KeyboardAndMouse, new SettingsStore(Settings.FilePath!).GetInt(LevelControls.SettingsKey, -1));
        Assert.Equal((menu.chosenFace, menu.otherFace), SwitchFaces);
    }

    /// <summary>The control scheme sits in the options' CONTROLS section.</summary>
    private void ClickControlsTab()
    {
        sim.Input.Click(menu.options.tabs[OptionsPanel.Controls].SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        sim.Frames(2);
    }

    [Fact]
    public void PointerOverAMenuButton_GrowsItWithTheHoverSound_AndPressingItClicks()
    {
        var play = sim.Scene.Find("PlayButton")!;
        var rect = play.GetComponent<RectTransform>()!;
        var ui = AudioManagerOf(sim).uiAudioSource;
        sim.Input.PointerPosition = rect.ScreenRect.Center;
        // Gives the growth time to finish, because the scale is compared with its exact final
        // value.
        sim.Seconds(0.2f);
        Assert.Equal(UIButton.upScale, play.Transform.LocalScale);
        Assert.Same(AudioManagerOf(sim).buttonHover, ui.LastClip);
        Assert.Equal(1f, ui.Pitch);

        // The pointer is already over the button, so the click sound must replace the hover sound
        // as the last clip.
        sim.Input.Click(rect.ScreenRect.Center);
        sim.Seconds(0.2f);
        Assert.Same(AudioManagerOf(sim).buttonClick, ui.LastClip);
        Assert.True(menu.playScreen.ActiveSelf, "the click ran the play button's action");
    }

    [Fact]
    public void KeysMovingTheFocus_GrowTheButtonWithTheHoverSound_AndShrinkTheOneLeft()
    {
        var play = sim.Scene.Find("PlayButton")!;
        var options = sim.Scene.Find("OptionsButton")!;
        var ui = AudioManagerOf(sim).uiAudioSource;
        // One Down reaches the options button, which shows that the focus started on the play
        // button above it.
        sim.Input.Tap(Holdout.Engine.Input.Key.Down);
        sim.Seconds(0.3f);
        Assert.Equal(UIButton.upScale, options.Transform.LocalScale);
        Assert.Same(AudioManagerOf(sim).buttonHover, ui.LastClip);

        sim.Input.Tap(Holdout.Engine.Input.Key.Up);
        sim.Seconds(0.3f);
        Assert.Equal(System.Numerics.Vector3.One, options.Transform.LocalScale);
        Assert.Equal(UIButton.upScale, play.Transform.LocalScale);
    }

    /// <summary>
    /// Looks in the active scene on each call, so a reload cannot leave a test holding the previous
    /// scene's manager.
    /// </summary>
    private static AudioManager AudioManagerOf(Simulation s) => s.Scene.FindObjectOfType<AudioManager>()!;
}
