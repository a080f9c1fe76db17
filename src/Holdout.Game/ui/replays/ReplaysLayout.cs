/*
 * Builds the replay list's widgets once and hands them to a ReplaysScreen component, which fills
 * and pages them. Build wires row clicks to OnWatch and OnDelete by row position, and the screen
 * adds the current page's offset to find the entry. No entries are read here, so rows stay blank
 * until Open is called on the returned component.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>The menu's REPLAYS screen, laid out for 1920x1080: a title, a page of rows, paging and BACK.</summary>
public static class ReplaysLayout
{
    public const string ScreenName = "ReplaysScreen";

    public static ReplaysScreen Build(SceneObject root, MenuUI menu)
    {
        var screen = Fill(root, ScreenName);
        screen.AddComponent<BackAction>().OnBack.AddListener(menu.OnBackButton);
        var list = screen.AddComponent<ReplaysScreen>();
        var title = Label(screen, "Title", "REPLAYS", 96, TopCenter, new Vector2(0, 70), new Vector2(1200, 130));
        title.Bold = true;
        title.Shadow = true;
        // Tall enough for the rows, short enough to leave BACK and the pager clear below it.
        RoundedPanel(screen, "Panel", Center, new Vector2(0, 10), new Vector2(1700, 700), Panel);

        const float rowH = 104f, rowGap = 10f;
        var n = ReplaysScreen.RowsPerPage;
        // The four arrays share one length because Show loops over rows and uses the same index in
        // the others.
        list.rows = new SceneObject[n];
        list.rowTexts = new Text[n];
        list.watchButtons = new Button[n];
        list.deleteButtons = new Button[n];
        for (var i = 0; i < n; i++)
        {
            // Centres the rows around y = 10, the panel's own offset. With six rows the step is
            // 114, so row 0 sits at -275 and row 5 at 295.
            var y = (i - (n - 1) / 2f) * (rowH + rowGap) + 10;
            var row = Node(screen, "Row" + i, Center, new Vector2(0, y), new Vector2(1640, rowH));
            // The click handlers need a copy per row: captured directly, i would be 6 by the time
            // of a click, and EntryAt would find nothing.
            var index = i;
            list.rows[i] = row;
            list.rowTexts[i] = Label(row, "Description", "", 30, MiddleLeft, new Vector2(30, 0), new Vector2(1130, rowH), TextAlignment.Left);
            list.watchButtons[i] = Button(row, "WatchButton", "WATCH", 36, MiddleRight, new Vector2(-240, 0), new Vector2(200, MinTouchHeight),
                () => list.OnWatch(index), AccentFace);
            list.deleteButtons[i] = Button(row, "DeleteButton", ReplaysScreen.DeleteCaption, 36, MiddleRight, new Vector2(-20, 0),
                new Vector2(200, MinTouchHeight), () => list.OnDelete(index), MenuScene.QuietFace);
            if (i == 0) list.watchButtons[i].SceneObject.AddComponent<DefaultFocus>();
        }
        list.emptyText = Label(screen, "Empty", "", 40, Center, new Vector2(0, 10), new Vector2(1500, 120), color: MutedText);
        list.emptyText.Wrap = true;

        list.previousButton = Button(screen, "PreviousPageButton", "<", 48, BottomCenter, new Vector2(-560, -70), new Vector2(120, 104), list.OnPreviousPage);
        // Centred between the arrows: -400 is midway between -560 and -240.
        list.pageText = Label(screen, "Page", "", 40, BottomCenter, new Vector2(-400, -80), new Vector2(180, 80));
        list.nextButton = Button(screen, "NextPageButton", ">", 48, BottomCenter, new Vector2(-240, -70), new Vector2(120, 104), list.OnNextPage);
        Button(screen, "BackButton", "BACK", 44, BottomCenter, new Vector2(280, -70), new Vector2(500, 104), menu.OnBackButton);
        return list;
    }
}
