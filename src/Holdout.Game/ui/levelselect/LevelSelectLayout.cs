/*
 * Builds the menu's level select and the reset question once as object trees, wiring their buttons
 * to the MenuUI passed in, which gets every click. Build hangs its screen under the caller's root
 * and fills menu.levelButtons, while BuildResetConfirm adds a canvas of its own to the scene. Set
 * menu.levels before calling Build, since the unlock requirements are read from it while the cards
 * are made. The lock, WON and NEW parts start hidden, named by MenuUI's constants, and nothing
 * here decides which of them show.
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

/// <summary>The menu's level select screen and the question its RESET PROGRESS asks, laid out for 1920x1080.</summary>
public static class LevelSelectLayout
{
    /// <summary>
    /// Three cards with their gaps take 3 * 460 + 2 * 50 = 1480 of the 1920 width; four would need
    /// 1990.
    /// </summary>
    public const int CardsPerRow = 3;

    private static readonly Color LockShade = new(0.02f, 0.02f, 0.03f, 0.6f);
    private static readonly Color LockText = new(1f, 0.74f, 0.36f, 1f);
    private static readonly Color WonPlate = new(0.16f, 0.55f, 0.3f, 1f);
    /// <summary>
    /// Painted on first use and then shared by the cards, so a rebuilt menu paints no second tick.
    /// </summary>
    private static Sprite? checkMark;

    /// <summary>A tick drawn in two strokes.</summary>
    private static Sprite CheckMark => checkMark ??= new SpritePainter(64, 64)
        .Line(new Vector2(10, 34), new Vector2(26, 50), 9, Color.White)
        .Line(new Vector2(26, 50), new Vector2(54, 14), 9, Color.White)
        .ToSprite("check");

    public const string ResetConfirmCanvasName = "ResetConfirm";

    /// <summary>The question RESET PROGRESS asks, on a canvas of its own over the menu so the focus keeps to it.</summary>
    internal static SceneObject BuildResetConfirm(Scene scene, MenuUI menu)
    {
        var root = Canvas(ResetConfirmCanvasName, 30);
        var panel = Fill(root, "Backdrop");
        panel.AddComponent<Image>().Color = new Color(0.01f, 0.012f, 0.02f, 0.6f); // takes the pointer
        // Going back counts as NO: both call the same cancel handler.
        panel.AddComponent<BackAction>().OnBack.AddListener(menu.OnResetProgressCancel);
        var plate = RoundedPanel(panel, "Plate", Center, Vector2.Zero, new Vector2(1000, 460), Panel).SceneObject;
        Label(plate, "Question", "Reset all progress?", 64, TopCenter, new Vector2(0, 44), new Vector2(920, 90)).Bold = true;
        var note = Label(plate, "Note", "Every level goes back to not won, and the levels they opened lock again.", 32, TopCenter,
            new Vector2(0, 140), new Vector2(860, 100), color: MutedText);
        note.Wrap = true;
        Button(plate, MenuUI.ResetYesButtonName, "YES, RESET", 40, BottomCenter, new Vector2(-230, -48), new Vector2(400, 104),
            menu.OnResetProgressConfirm, new Color(0.7f, 0.2f, 0.18f, 1f));
        // The focus starts on NO, so a confirm pressed by reflex does not wipe the progress.
        Button(plate, MenuUI.ResetNoButtonName, "NO", 44, BottomCenter, new Vector2(230, -48), new Vector2(400, 104),
            menu.OnResetProgressCancel, AccentFace).SceneObject.AddComponent<DefaultFocus>();
        scene.Add(root);
        // Only the panel is hidden and returned; the canvas above it stays active, so showing the
        // question means activating this panel.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The level select: a card per level slot, locked ones dimmed with what opens them.</summary>
    public static SceneObject Build(SceneObject root, MenuUI menu, int slots)
    {
        var screen = Fill(root, "PlayScreen");
        screen.AddComponent<BackAction>().OnBack.AddListener(menu.OnBackButton);
        var title = Label(screen, "Title", "SELECT LEVEL", 96, TopCenter, new Vector2(0, 70), new Vector2(1200, 130));
        title.Bold = true;
        title.Shadow = true;

        // Two rows stand 2 * 320 + 40 = 680 tall, from 200 to 880 on the 1080 high layout. The
        // title ends at 200 and the bottom buttons begin at 906, so larger cards or gaps would run
        // into them.
        const float cardW = 460f, cardH = 320f, gapX = 50f, gapY = 40f;
        // Rounds up, so a part-filled last row counts: 5 slots give 7 / 3 = 2 rows.
        var rows = (slots + CardsPerRow - 1) / CardsPerRow;
        menu.levelButtons = new Button[slots];
        for (var i = 0; i < slots; i++)
        {
            var row = i / CardsPerRow;
            var inRow = Math.Min(CardsPerRow, slots - row * CardsPerRow);
            var col = i % CardsPerRow;
            // Centres each row on its own card count. With 5 slots the first row sits at -510, 0
            // and 510, and the last, holding two, at -255 and 255.
            var x = (col - (inRow - 1) / 2f) * (cardW + gapX);
            var y = (row - (rows - 1) / 2f) * (cardH + gapY);
            // The click handler needs its own copy: a for loop's variable is shared, so handlers
            // capturing i would all pass the final count.
            var level = i;
            var button = Button(screen, "LevelButton" + i, "", 0, Center, new Vector2(x, y), new Vector2(cardW, cardH),
                () => menu.OnLevelButton(level));
            var card = button.SceneObject;
            if (i == 0) card.AddComponent<DefaultFocus>();
            // Narrow enough to leave the corners to the NEW and WON marks.
            Label(card, "Number", "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture), 32, TopCenter, new Vector2(0, 34),
                new Vector2(160, 44), color: MutedText);
            var name = Label(card, MenuUI.LevelNameChild, "", 56, Center, new Vector2(0, -20), new Vector2(cardW - 30, 80));
            name.Bold = true;

            // The lock dims the card and says what opens it, below the name, so the name stays readable.
            var locked = Fill(card, MenuUI.LockedChild);
            var shade = locked.AddComponent<Image>();
            shade.Color = LockShade;
            shade.Sprite = UISprites.Panel;
            shade.Type = ImageType.Sliced;
            // Pointer hits pass through the shade to the card's button, so the shade itself does
            // not stop a click on a locked level.
            shade.RaycastTarget = false;
            // Text and padlock are offset to read as one centred pair, spanning about -120 to 122
            // around the card's middle.
            Label(locked, "LockText", "LOCKED", 40, BottomCenter, new Vector2(22, -78), new Vector2(200, 56), color: LockText).Bold = true;
            var padlock = Image(locked, "LockIcon", BottomCenter, new Vector2(-96, -82), new Vector2(48, 48), LockText);
            padlock.Sprite = UISprites.Lock;
            // There may be more slots than levels; a slot past the end, or a level that needs no
            // other, gets no requirement line.
            var required = i < menu.levels.Length ? menu.levels[i].levelNeededToCompleteToUnlock : null;
            if (required != null)
                Label(locked, "Requirement", "Win " + required.DisplayName + " to unlock", 30, BottomCenter, new Vector2(0, -26),
                    new Vector2(cardW - 40, 44), color: MutedText);
            locked.SetActive(false);

            // A level won wears a check and WON in its top right corner.
            var won = Node(card, MenuUI.WonChild, TopRight, new Vector2(-18, 18), new Vector2(150, 52));
            RoundedPanel(won, "Plate", Center, Vector2.Zero, new Vector2(150, 52), WonPlate);
            var check = Image(won, "Check", MiddleLeft, new Vector2(12, 0), new Vector2(36, 36), Color.White);
            check.Sprite = CheckMark;
            Label(won, "Caption", "WON", 30, MiddleRight, new Vector2(-14, 0), new Vector2(90, 48)).Bold = true;
            won.SetActive(false);

            // A level the last win opened says so, top left, until the player leaves the level select.
            var fresh = Node(card, MenuUI.NewChild, TopLeft, new Vector2(18, 18), new Vector2(130, 52));
            RoundedPanel(fresh, "Plate", Center, Vector2.Zero, new Vector2(130, 52), AccentFace);
            FillLabel(fresh, "Caption", "NEW", 32).Bold = true;
            fresh.SetActive(false);
            // Button i belongs to level i, the same index its click passes to the menu.
            menu.levelButtons[i] = button;
        }

        // Only asks for the reset; the wipe is left to the question's YES.
        Button(screen, MenuUI.ResetProgressButtonName, "RESET PROGRESS", 40, BottomCenter, new Vector2(-280, -70), new Vector2(500, 104),
            menu.OnResetProgressRequest, MenuScene.QuietFace);
        Button(screen, "BackButton", "BACK", 44, BottomCenter, new Vector2(280, -70), new Vector2(500, 104), menu.OnBackButton);
        return screen;
    }
}
