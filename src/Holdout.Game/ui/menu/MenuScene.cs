using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Templates;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>
/// The main menu, the first scene of the game: a title screen, a level select (<see cref="LevelSelectLayout"/>) and an
/// options screen over a camera turning slowly above an arena. Laid out for 1920x1080 and scaled to the window.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    public const string CanvasName = "Menu";

    internal static readonly Color QuietFace = new(0.26f, 0.28f, 0.32f, 1f);

    /// <summary>Builds the menu for these levels, one button per level (or <paramref name="buttonSlots"/> buttons, the extra ones hidden).</summary>
    public static MenuUI Build(Scene scene, IReadOnlyList<LevelDataScriptableObject> levels, int buttonSlots = -1)
    {
        BuildBackdrop(scene);
        PresentationSetup.AddAudio(scene);
        PresentationSetup.AddMusic(scene, MusicTracks.Menu);

        var root = Canvas(CanvasName, 10);
        var menu = root.AddComponent<MenuUI>();
        menu.levels = [.. levels];
        menu.menuScreen = BuildTitleScreen(root, menu);
        menu.playScreen = LevelSelectLayout.Build(root, menu, buttonSlots < 0 ? levels.Count : buttonSlots);
        menu.optionsScreen = BuildOptionsScreen(root, menu);
        menu.replays = ReplaysLayout.Build(root, menu);
        menu.replaysScreen = menu.replays.SceneObject;
        menu.playScreen.SetActive(false);
        menu.optionsScreen.SetActive(false);
        menu.replaysScreen.SetActive(false);
        scene.Add(root);
        menu.resetConfirm = LevelSelectLayout.BuildResetConfirm(scene, menu);
        // PLAY is lit from the start, so Enter presses it straight away; the mouse moving hides the frame.
        var events = scene.Events;
        events.SetSelected(root.Transform.Find("MenuScreen/" + MenuUI.PlayButtonName)!.SceneObject);
        events.FocusVisible = true;

        // Back from a level that was won or lost: the level select, with what the win opened marked.
        menu.GreetFinishedRun(LevelStats.Last);

        PresentationSetup.AddScreenFade(scene);
        return menu;
    }

    /// <summary>A lit arena under a camera that circles it.</summary>
    private static void BuildBackdrop(Scene scene)
    {
        ArenaBuilder.Build(scene, YardArena.Plan);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.AddComponent<MenuCameraRotator>().rotateSpeed = 5f;
        camera.Transform.Position = new Vector3(0f, 20f, -30f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
        scene.Add(camera);
    }

    private static SceneObject BuildTitleScreen(SceneObject root, MenuUI menu)
    {
        var screen = Fill(root, "MenuScreen");
        RoundedPanel(screen, "Panel", Center, new Vector2(0, 45), new Vector2(780, 870), Panel);
        var title = Label(screen, "Title", "HOLDOUT", 150, Center, new Vector2(0, -270), new Vector2(1100, 170));
        title.Bold = true;
        title.Shadow = true;
        Label(screen, "Tagline", "Hold the arena. Survive every wave.", 38, Center, new Vector2(0, -150), new Vector2(1100, 56), color: MutedText);
        Button(screen, MenuUI.PlayButtonName, "PLAY", 54, Center, new Vector2(0, -20), new Vector2(500, 120), menu.OnPlayButton, AccentFace)
            .SceneObject.AddComponent<DefaultFocus>();
        Button(screen, MenuUI.OptionsButtonName, "OPTIONS", 48, Center, new Vector2(0, 130), new Vector2(500, 100), menu.OnOptionsButton);
        Button(screen, MenuUI.ReplaysButtonName, "REPLAYS", 48, Center, new Vector2(0, 250), new Vector2(500, 100), menu.OnReplaysButton);
        Button(screen, "QuitButton", "QUIT", 48, Center, new Vector2(0, 370), new Vector2(500, 100), menu.OnQuitButton, QuietFace);
        return screen;
    }

    /// <summary>The options panel as the menu's third screen: BACK returns to the title.</summary>
    private static SceneObject BuildOptionsScreen(SceneObject root, MenuUI menu)
    {
        var panel = OptionsLayout.Build(root);
        panel.OnBack.AddListener(menu.OnBackButton);
        menu.options = panel;
        menu.volumeSlider = panel.masterSlider;
        menu.keyboardControlsButton = panel.keyboardControlsButton;
        menu.touchControlsButton = panel.touchControlsButton;
        menu.chosenFace = panel.chosenFace;
        menu.otherFace = panel.otherFace;
        return panel.SceneObject;
    }
}
