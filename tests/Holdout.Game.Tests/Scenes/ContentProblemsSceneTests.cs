/*
 * Exercises the screen that lists content problems: scrolling, leaving it, and wrapping of long
 * lines. Show registers the scene with a given list and loads it, which sets the ui field; Shown
 * and Click then read and press what was built. The wrapping test calls the row function directly
 * and needs no scene.
 */
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Scenes;

public sealed class ContentProblemsSceneTests
{
    private readonly Simulation sim = new();
    /// <summary>
    /// Set by the scene's build callback, so it is null until Show has run.
    /// </summary>
    private ContentProblemsUI ui = null!;

    private static List<string> Problems(int count) =>
        Enumerable.Range(1, count).Select(i => $"weapons/broken{i}.json: projectile: unknown projectile 'round_{i}'").ToList();

    private void Show(IReadOnlyList<string> problems)
    {
        sim.World.Scenes.Register(ContentProblemsScene.Name, scene => ui = ContentProblemsScene.Build(scene, "/games/holdout/content", problems, "/home/p/.config/holdout/holdout.log"));
        sim.World.Scenes.LoadNow(ContentProblemsScene.Name);
        sim.Frames(2);
    }

    private string[] Shown => ui.rows.Select(r => r.Content).ToArray();

    /// <summary>
    /// Presses at the centre of the named object. Press and release get a frame each, so the screen
    /// sees the button held before it is let go.
    /// </summary>
    private void Click(string name)
    {
        var at = sim.Scene.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        sim.Input.PointerDown(at);
        sim.Frame();
        sim.Input.PointerUp();
        sim.Frame();
    }

    [Fact]
    public void ALongList_ScrollsByWheelButtonsAndKeys_FromTheFirstProblemToTheLast_AndNoFurther()
    {
        var problems = Problems(40);
        Show(problems);

        Assert.Equal(problems.Take(ContentProblemsScene.VisibleRows), Shown);
        Assert.Equal($"rows 1-{ContentProblemsScene.VisibleRows} of 40", ui.position!.Content);

        // A wheel notch moves the list by RowsPerStep rows, an arrow key by one.
        sim.Input.Scroll(-1);
        sim.Frame();
        Assert.Equal(problems[ContentProblemsUI.RowsPerStep], Shown[0]);

        sim.Input.Tap(Key.Down);
        sim.Frame();
        Assert.Equal(problems[ContentProblemsUI.RowsPerStep + 1], Shown[0]);

        // The list stops once the last problem is in the bottom row, so the first visible index
        // ends at 40 less the visible rows, whatever presses are left over.
        for (var i = 0; i < 10; i++) Click("DownButton");
        Assert.Equal(problems[^1], Shown[^1]);
        Assert.Equal(40 - ContentProblemsScene.VisibleRows, ui.FirstVisible);

        Click("UpButton");
        sim.Input.Scroll(1);
        sim.Frame();
        // The button and the wheel notch each went back one full step from the end, hence twice
        // RowsPerStep.
        Assert.Equal(problems[40 - ContentProblemsScene.VisibleRows - 2 * ContentProblemsUI.RowsPerStep], Shown[0]);
        Assert.False(sim.World.QuitRequested);
    }

    [Fact]
    public void AShortList_ShowsEveryProblemWithoutScrollControls_AndQuitEndsTheGame()
    {
        var problems = Problems(3);
        Show(problems);

        // The row objects stay when there are too few problems; the spare ones hold empty text.
        Assert.Equal([.. problems, .. Enumerable.Repeat("", ContentProblemsScene.VisibleRows - 3)], Shown);
        Assert.False(ui.upButton!.SceneObject.ActiveSelf);
        Assert.False(ui.downButton!.SceneObject.ActiveSelf);
        Assert.False(ui.position!.SceneObject.ActiveSelf);
        Assert.Contains("3 problems", sim.Scene.Find("Headline")!.GetComponent<Text>()!.Content);
        Assert.Contains("holdout.log", sim.Scene.Find("Hint")!.GetComponent<Text>()!.Content);

        Click("QuitButton");
        Assert.True(sim.World.QuitRequested);
    }

    /// <summary>Escape quits at once; Enter, as on every screen, first shows where the focus is (on QUIT), then presses.</summary>
    [Theory]
    [InlineData(Key.Escape, 1)]
    [InlineData(Key.Enter, 2)]
    public void TheKeyboardAlone_CanLeaveTheScreen(Key key, int presses)
    {
        Show(Problems(20));

        for (var i = 0; i < presses; i++)
        {
            // Checked before each press, so Enter must not quit on its first press.
            Assert.False(sim.World.QuitRequested);
            sim.Input.Tap(key);
            sim.Frames(2);
        }

        Assert.True(sim.World.QuitRequested);
    }

    /// <summary>
    /// The first problem is 59 characters long and fits in 60. In the second, adding the next word
    /// to "levels/yard.json:" would make 42, over the limit of 40, so it breaks at the space; the
    /// last row, with its six-space indent, is exactly 40. In the third, the file name is too long
    /// for any row of 20, so it is cut after 20 characters and again after 14 more behind the
    /// indent.
    /// </summary>
    [Theory]
    [InlineData("levels/yard.json: waves[0].enemySpawnRate: must be a number", 60, new[] { "levels/yard.json: waves[0].enemySpawnRate: must be a number" })]
    [InlineData("levels/yard.json: waves[0].enemySpawnRate: seconds between releases must be 0 or more", 40,
        new[] { "levels/yard.json:", "      waves[0].enemySpawnRate: seconds", "      between releases must be 0 or more" })]
    [InlineData("weapons/abcdefghijklmnopqrstuvwxyz.json: bad", 20, new[] { "weapons/abcdefghijkl", "      mnopqrstuvwxyz", "      .json: bad" })]
    public void ALongProblem_GoesOnOverIndentedRows_NoneWiderThanTheList(string problem, int rowChars, string[] rows)
    {
        var made = ContentProblemsScene.Rows([problem], rowChars);

        Assert.Equal(rows, made);
        Assert.All(made, r => Assert.True(r.Length <= rowChars, r));
    }
}
