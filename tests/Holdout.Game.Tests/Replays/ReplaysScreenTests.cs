/*
 * Drives the menu's replay list through a running game and checks what it shows and does. Each
 * test starts its own GameFixture, opens the screen by clicking the menu's button, then reads the
 * rows, buttons and texts. The first test fills a replay library beforehand and follows one replay
 * to the watch request and another to its deletion; the others check the layout and the empty
 * list.
 */
using Holdout.Game.Replays;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Replays;

/// <summary>The menu's REPLAYS screen lists the saved replays and the last runs, hands one to the host to watch, and deletes on a second press.</summary>
public sealed class ReplaysScreenTests
{
    [Fact]
    public void ReplaysScreen_ListsTheSavedReplays_WatchesOne_AndDeletesOnlyOnTheSecondPress()
    {
        using var game = new GameFixture();
        // The library sits in the folder that holds the fixture's settings file, and the replays
        // saved here turn up on the screen from there.
        var library = new ReplayLibrary(Path.GetDirectoryName(game.SettingsPath)!);
        var older = library.Save(ReplayLibraryTests.Run("docks", 5, "result: Victory! level=docks"), "first win");
        var newer = library.Save(ReplayLibraryTests.Run("yard", 9), "close call");
        // The run just played is there too, after the saved ones, though nobody saved it.
        library.KeepRecent(ReplayLibraryTests.Run("foundry", 30));
        string? watched = null;
        // The handler only notes the path, so the test can compare it with the one Save returned.
        ReplayRequests.Of(game.World).WatchRequested = path => watched = path;

        game.Click(Holdout.Game.MenuUI.ReplaysButtonName);
        var screen = game.Menu.replays;

        Assert.True(game.Menu.replaysScreen.ActiveSelf);
        // Two saved replays and one recent run fill three rows, and the fourth row stays hidden.
        Assert.Equal([true, true, true, false], screen.rows.Take(4).Select(r => r.ActiveSelf));
        // The newest save comes first, so "close call" is row 0 and "first win" row 1.
        Assert.StartsWith("close call   yard   ", screen.rowTexts[0].Content);
        Assert.EndsWith("   Game Over!   1:01", screen.rowTexts[0].Content);
        Assert.Contains("   Victory!   ", screen.rowTexts[1].Content);
        Assert.StartsWith("last run   foundry   ", screen.rowTexts[2].Content);

        game.Click(screen.watchButtons[1].SceneObject);
        Assert.Equal(older, watched);

        // The first press changes the button's caption and leaves the file alone; the second press
        // on the same button deletes it.
        game.Click(screen.deleteButtons[0].SceneObject);
        Assert.True(File.Exists(newer), "one press only asks");
        Assert.Equal(ReplaysScreen.ConfirmDeleteCaption, Caption(screen.deleteButtons[0]));
        game.Click(screen.deleteButtons[0].SceneObject);
        Assert.False(File.Exists(newer));
        // The remaining rows move up, so "first win" now stands in row 0. Its delete button must
        // be back to the plain caption, or one press would delete a replay nobody was asked about.
        Assert.Equal([true, true, false], screen.rows.Take(3).Select(r => r.ActiveSelf));
        Assert.StartsWith("first win", screen.rowTexts[0].Content);
        Assert.Equal(ReplaysScreen.DeleteCaption, Caption(screen.deleteButtons[0]));

        game.Click("BackButton");
        Assert.True(game.Menu.menuScreen.ActiveSelf);
        Assert.Equal(Holdout.Game.MenuUI.ReplaysButtonName, game.World.ActiveScene!.Events.Selected?.Name);
    }

    [Fact]
    public void ReplaysScreen_BackAndThePager_SitBelowTheListsPanel()
    {
        using var game = new GameFixture();
        game.Click(Holdout.Game.MenuUI.ReplaysButtonName);
        var screen = game.Menu.replaysScreen.Transform;
        var panel = Rect(screen, "Panel");
        // Y grows downwards on the screen, so a button is clear of the panel when its top is at or
        // below the panel's bottom edge.
        foreach (var name in new[] { "BackButton", "PreviousPageButton", "NextPageButton" })
            Assert.True(Rect(screen, name).Y >= panel.Y + panel.Height, $"{name} overlaps the list's panel");
    }

    private static Holdout.Engine.UI.Rect Rect(Holdout.Engine.Core.Transform screen, string name) =>
        screen.Find(name)!.SceneObject.GetComponent<Holdout.Engine.UI.RectTransform>()!.ScreenRect;

    [Fact]
    public void ReplaysScreen_WithNothingSaved_SaysHowToSaveOne()
    {
        using var game = new GameFixture();
        game.Click(Holdout.Game.MenuUI.ReplaysButtonName);
        var screen = game.Menu.replays;

        Assert.All(screen.rows, r => Assert.False(r.ActiveSelf));
        Assert.True(screen.emptyText.SceneObject.ActiveInHierarchy);
        Assert.Contains("F9", screen.emptyText.Content);
    }

    private static string Caption(Engine.UI.Button b) => b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Engine.UI.Text>()!.Content;
}
