using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Engine.Settings;
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

public sealed class MenuUITests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("holdout-menu-").FullName;
    private readonly Simulation sim;
    private MenuUI menu = null!;
    private ScreenFade fade = null!;

    private static readonly LevelDataScriptableObject Forest = new() { sceneName = "Forest" };
    private static readonly LevelDataScriptableObject Docks = new() { sceneName = "Docks", lockedAtStart = true, levelNeededToCompleteToUnlock = Forest };
    private static readonly LevelDataScriptableObject Harbour = new() { sceneName = "Harbour", lockedAtStart = true, levelNeededToCompleteToUnlock = Docks };

    public MenuUITests()
    {
        sim = new Simulation(settings: new SettingsStore(Path.Combine(dir, "settings.json")));
        sim.World.Scenes.Register("menu", BuildMenu);
        foreach (var level in new[] { Forest, Docks, Harbour })
            sim.World.Scenes.Register(level.sceneName, _ => { });
        sim.World.Scenes.LoadNow(0);
        sim.Frame();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private void BuildMenu(Engine.Scenes.Scene scene)
    {
        var root = new SceneObject("Menu");
        menu = root.AddComponent<MenuUI>();
        fade = root.AddComponent<ScreenFade>();
        menu.menuScreen = Screen("MenuScreen", root, true);
        menu.playScreen = Screen("PlayScreen", root, false);
        menu.optionsScreen = Screen("OptionsScreen", root, false);
        menu.levels = [Forest, Docks, Harbour];
        scene.Add(root);
    }

    private static SceneObject Screen(string name, SceneObject root, bool active)
    {
        var s = new SceneObject(name);
        s.SetActive(active);
        s.Transform.SetParent(root.Transform, false);
        return s;
    }

    private SettingsStore Settings => sim.World.Settings;

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void LockedLevel_OpensExactlyWhenItsRequiredLevelIsStoredAsWon(int? stored, bool unlocked)
    {
        if (stored is { } v) Settings.SetInt("LevelCompleted_Forest", v);
        menu.OnPlayButton();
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
        menu.OnLevelButton(1);
        sim.Seconds(1f);
        Assert.Equal("menu", sim.Scene.Name);
        Assert.Equal(Color.Clear, fade.ImageColor);
    }

    [Fact]
    public void ClickOnAnUnlockedLevel_FadesToBlackOverHalfASecond_ThenLoadsItsScene()
    {
        sim.Seconds(1f);
        menu.OnPlayButton();
        menu.OnLevelButton(0);
        sim.Seconds(0.25f);
        Assert.Equal(0.5f, fade.ImageColor.A, 3);
        Assert.Equal("menu", sim.Scene.Name);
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
        menu.OnLevelButton(1);
        Assert.Equal("Docks", menu.SceneToLoad);
        sim.Seconds(0.35f);
        Assert.Equal("Docks", sim.Scene.Name);
    }

    [Fact]
    public void ResetProgress_WritesZeroForEveryLevel_KeepsTheKeys_AndLeavesTheOpenScreenAlone()
    {
        Settings.SetInt("LevelCompleted_Forest", 1);
        menu.OnPlayButton();
        menu.OnResetProgressButton();
        Assert.Equal([true, true, false], menu.LevelsUnlocked);

        var reopened = new SettingsStore(Settings.FilePath!);
        foreach (var name in new[] { "Forest", "Docks", "Harbour" })
        {
            Assert.True(reopened.HasKey("LevelCompleted_" + name));
            Assert.Equal(0, reopened.GetInt("LevelCompleted_" + name, -1));
        }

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
}
