/*
 * Builds the main menu in code and hands its parts to one MenuUI component, whose handlers the
 * buttons call. Build puts a camera-lit arena and the audio service into the scene first, then
 * makes one canvas with the title, level select and options screens as siblings, of which only the
 * title starts active. Each screen builder takes the same MenuUI, and the play and options
 * builders also store controls in its fields, so the component has to exist and hold its levels
 * before they run.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>
/// The main menu, the first scene of the game: a title screen, a level select and an options screen over a camera
/// turning slowly above an arena. Laid out for 1920x1080 and scaled to the window.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    public const string CanvasName = "Menu";
    /// <summary>
    /// Sets both the number of rows and each card's place in its row; at 460 wide with gaps of 50,
    /// three cards take 1480 of the 1920 units of layout width.
    /// </summary>
    public const int CardsPerRow = 3;

    private static readonly Color LockShade = new(0.02f, 0.02f, 0.03f, 0.6f);
    private static readonly Color LockText = new(1f, 0.74f, 0.36f, 1f);
    private static readonly Color QuietFace = new(0.26f, 0.28f, 0.32f, 1f);
    private static readonly Color SliderBack = new(0.12f, 0.13f, 0.16f, 1f);

    /// <summary>Builds the menu for these levels, one button per level (or <paramref name="buttonSlots"/> buttons, the extra ones hidden).</summary>
    public static MenuUI Build(Scene scene, IReadOnlyList<LevelDataScriptableObject> levels, int buttonSlots = -1)
    {
        // No crate or barrel template is passed on from here, so the arena builder places no props
        // in the backdrop.
        BuildBackdrop(scene);
        PresentationSetup.AddAudio(scene);

        var root = Canvas(CanvasName, 10);
        var menu = root.AddComponent<MenuUI>();
        // Must come before BuildPlayScreen, which reads this array for the unlock requirements.
        // The spread makes a new array, so a later change to the caller's list does not reach the
        // menu.
        menu.levels = [.. levels];
        menu.menuScreen = BuildTitleScreen(root, menu);
        // A negative slot count means one button per level. With more slots than levels the extra
        // cards are still built, only without a requirement text; with fewer, the last levels get
        // no card.
        menu.playScreen = BuildPlayScreen(root, menu, buttonSlots < 0 ? levels.Count : buttonSlots);
        menu.optionsScreen = BuildOptionsScreen(root, menu);
        menu.playScreen.SetActive(false);
        menu.optionsScreen.SetActive(false);
        scene.Add(root);
        // PLAY is lit from the start, so Enter presses it straight away; the mouse moving hides the frame.
        var events = scene.Events;
        // The lookup goes by path, so the screen name given in BuildTitleScreen and the button
        // name have to match it; a mismatch gives null and fails here.
        events.SetSelected(root.Transform.Find("MenuScreen/" + MenuUI.PlayButtonName)!.SceneObject);
        events.FocusVisible = true;

        // The fade has its own canvas at sort order 1000, against 10 for the menu, so it covers
        // the screens while it fades.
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
        RoundedPanel(screen, "Panel", Center, new Vector2(0, 10), new Vector2(780, 780), Panel);
        var title = Label(screen, "Title", "HOLDOUT", 150, Center, new Vector2(0, -270), new Vector2(1100, 170));
        title.Bold = true;
        title.Shadow = true;
        Label(screen, "Tagline", "Hold the arena. Survive every wave.", 38, Center, new Vector2(0, -150), new Vector2(1100, 56), color: MutedText);
        Button(screen, MenuUI.PlayButtonName, "PLAY", 54, Center, new Vector2(0, -20), new Vector2(500, 120), menu.OnPlayButton, AccentFace)
            .SceneObject.AddComponent<DefaultFocus>();
        Button(screen, MenuUI.OptionsButtonName, "OPTIONS", 48, Center, new Vector2(0, 130), new Vector2(500, 110), menu.OnOptionsButton);
        Button(screen, "QuitButton", "QUIT", 48, Center, new Vector2(0, 270), new Vector2(500, 110), menu.OnQuitButton, QuietFace);
        return screen;
    }

    /// <summary>
    /// Fills menu.levelButtons so that the index of a button is the index of its level. Zero slots
    /// give an empty array and a screen with only the title, RESET PROGRESS and BACK.
    /// </summary>
    private static SceneObject BuildPlayScreen(SceneObject root, MenuUI menu, int slots)
    {
        var screen = Fill(root, "PlayScreen");
        // Shares its handler with the BACK button below, so both ways out of the screen do the
        // same.
        screen.AddComponent<BackAction>().OnBack.AddListener(menu.OnBackButton);
        var title = Label(screen, "Title", "SELECT LEVEL", 96, TopCenter, new Vector2(0, 70), new Vector2(1200, 130));
        title.Bold = true;
        title.Shadow = true;

        const float cardW = 460f, cardH = 320f, gapX = 50f, gapY = 40f;
        // Rounds up, so a partly filled last row counts: 5 slots give (5 + 2) / 3 = 2 rows.
        var rows = (slots + CardsPerRow - 1) / CardsPerRow;
        menu.levelButtons = new Button[slots];
        for (var i = 0; i < slots; i++)
        {
            var row = i / CardsPerRow;
            // The last row may hold fewer cards, and its own count is what centres it: with 5
            // slots, row 1 has min(3, 5 - 3) = 2.
            var inRow = Math.Min(CardsPerRow, slots - row * CardsPerRow);
            var col = i % CardsPerRow;
            // Offsets are taken from the middle of the row with a step of 510: three cards stand
            // at -510, 0 and 510, two at -255 and 255. Rows are centred likewise with a step of
            // 360, so two rows stand at -180 and 180, the first one higher because y grows
            // downwards.
            var x = (col - (inRow - 1) / 2f) * (cardW + gapX);
            var y = (row - (rows - 1) / 2f) * (cardH + gapY);
            // The lambda needs a copy made in this pass; the loop variable is shared by all
            // passes, so capturing it would send every button the final count.
            var level = i;
            var button = Button(screen, "LevelButton" + i, "", 0, Center, new Vector2(x, y), new Vector2(cardW, cardH),
                () => menu.OnLevelButton(level));
            var card = button.SceneObject;
            if (i == 0) card.AddComponent<DefaultFocus>();
            Label(card, "Number", "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture), 32, TopCenter, new Vector2(0, 34),
                new Vector2(cardW - 40, 44), color: MutedText);
            var name = Label(card, MenuUI.LevelNameChild, "", 56, Center, new Vector2(0, -20), new Vector2(cardW - 30, 80));
            name.Bold = true;

            // The lock dims the card and says what opens it, below the name, so the name stays readable.
            var locked = Fill(card, MenuUI.LockedChild);
            var shade = locked.AddComponent<Image>();
            shade.Color = LockShade;
            shade.Sprite = UISprites.Panel;
            shade.Type = ImageType.Sliced;
            // The shade covers the whole card, so it must not take the pointer from the button
            // beneath it.
            shade.RaycastTarget = false;
            Label(locked, "LockText", "LOCKED", 40, BottomCenter, new Vector2(22, -78), new Vector2(200, 56), color: LockText).Bold = true;
            var padlock = Image(locked, "LockIcon", BottomCenter, new Vector2(-96, -82), new Vector2(48, 48), LockText);
            padlock.Sprite = UISprites.Lock;
            // Slots past the end of the levels have no data to read, and a level without a
            // prerequisite gives null too; both skip the requirement text.
            var required = i < menu.levels.Length ? menu.levels[i].levelNeededToCompleteToUnlock : null;
            if (required != null)
                Label(locked, "Requirement", "Win " + required.sceneName + " first", 28, BottomCenter, new Vector2(0, -26),
                    new Vector2(cardW - 40, 44), color: MutedText);
            // Every lock starts hidden, even on a level with a prerequisite; nothing here checks
            // progress.
            locked.SetActive(false);
            menu.levelButtons[i] = button;
        }

        Button(screen, "ResetProgressButton", "RESET PROGRESS", 40, BottomCenter, new Vector2(-280, -70), new Vector2(500, 104),
            menu.OnResetProgressButton, QuietFace);
        Button(screen, "BackButton", "BACK", 44, BottomCenter, new Vector2(280, -70), new Vector2(500, 104), menu.OnBackButton);
        return screen;
    }

    /// <summary>The options panel as the menu's third screen: BACK returns to the title.</summary>
    private static SceneObject BuildOptionsScreen(SceneObject root, MenuUI menu)
    {
        // The options builder makes the panel; here its controls and button faces are only handed
        // to the menu, which must have them before it can use the options screen.
        var panel = OptionsScreenBuilder.Build(root);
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
