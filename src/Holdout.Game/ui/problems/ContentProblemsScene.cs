using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>
/// What a player who starts the game from a desktop sees when the content has mistakes: no terminal is there to
/// read, so the window lists every problem itself. Laid out for 1920x1080 and scaled to the window.
/// </summary>
public static class ContentProblemsScene
{
    public const string Name = "content-problems";
    public const string CanvasName = "ContentProblems";

    /// <summary>Rows the list shows at once.</summary>
    public const int VisibleRows = 15;

    /// <summary>A problem longer than this many characters goes on over several rows.</summary>
    public const int RowChars = 120;

    private const int RowFont = 28;
    private const float RowHeight = 38f;
    private const string Continuation = "      ";

    private static readonly Color Backdrop = new(0.09f, 0.10f, 0.12f, 1f);
    private static readonly Color Warning = new(1f, 0.62f, 0.30f, 1f);
    private static readonly Color QuietFace = new(0.26f, 0.28f, 0.32f, 1f);

    /// <param name="contentDirectory">The folder the problems were found in.</param>
    /// <param name="problems">Every problem, "file: field: message".</param>
    /// <param name="logPath">Where the list is written too, or null when there is no log file.</param>
    public static ContentProblemsUI Build(Scene scene, string contentDirectory, IReadOnlyList<string> problems, string? logPath)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().BackgroundColor = Backdrop;
        scene.Add(camera);

        // Placed by their top edges (or bottom edges, from the bottom): the pivot sits at the anchor.
        var root = Canvas(CanvasName, 10);
        var ui = root.AddComponent<ContentProblemsUI>();
        var title = Label(root, "Title", "THE GAME CANNOT START", 80, TopCenter, new Vector2(0, 40), new Vector2(1700, 100), color: Warning);
        title.Bold = true;
        var count = problems.Count.ToString(CultureInfo.InvariantCulture) + (problems.Count == 1 ? " problem" : " problems");
        Label(root, "Headline", $"The game content in {contentDirectory} has {count}:", 34, TopCenter, new Vector2(0, 150),
            new Vector2(1700, 50), color: MutedText);

        const float listTop = 220f, listWidth = 1600f, listX = -50f, padding = 15f;
        const float listHeight = VisibleRows * RowHeight + 2 * padding;
        RoundedPanel(root, "ListPanel", TopCenter, new Vector2(listX, listTop), new Vector2(listWidth + 40, listHeight), Panel);
        ui.rows = new Text[VisibleRows];
        for (var i = 0; i < VisibleRows; i++)
            ui.rows[i] = Label(root, "Row" + i.ToString(CultureInfo.InvariantCulture), "", RowFont, TopCenter,
                new Vector2(listX, listTop + padding + RowHeight * i), new Vector2(listWidth, RowHeight), TextAlignment.Left);

        const float side = listX + listWidth / 2 + 20f + 90f;
        ui.upButton = Button(root, "UpButton", "UP", 34, TopCenter, new Vector2(side, listTop), new Vector2(140, MinTouchHeight), ui.OnUpButton, QuietFace);
        ui.downButton = Button(root, "DownButton", "DOWN", 34, TopCenter, new Vector2(side, listTop + listHeight - MinTouchHeight),
            new Vector2(140, MinTouchHeight), ui.OnDownButton, QuietFace);
        ui.position = Label(root, "Position", "", 28, TopCenter, new Vector2(listX, listTop + listHeight + 8), new Vector2(listWidth + 40, 36),
            TextAlignment.Right, MutedText);

        var where = logPath == null ? "" : $"This list is also written to {logPath}. ";
        Label(root, "Hint", where + "Fix the files named here, then start the game again.", 28, BottomCenter, new Vector2(0, -160),
            new Vector2(1800, 40), color: MutedText);
        // Keys and the pad reach QUIT alone (Enter or A); the arrows scroll the list, Escape or B quits as well.
        var quit = Button(root, "QuitButton", "QUIT", 48, BottomCenter, new Vector2(0, -40), new Vector2(420, 100), ui.OnQuitButton, AccentFace);
        quit.SceneObject.AddComponent<DefaultFocus>();
        ui.upButton.Navigable = false;
        ui.downButton.Navigable = false;
        root.AddComponent<BackAction>().OnBack.AddListener(ui.OnQuitButton);
        scene.Add(root);

        ui.Lines = Rows(problems, RowChars);
        return ui;
    }

    /// <summary>One row per problem, a long one broken at spaces into several, the rest indented under the first.</summary>
    public static IReadOnlyList<string> Rows(IReadOnlyList<string> problems, int rowChars)
    {
        var rows = new List<string>(problems.Count);
        foreach (var problem in problems)
        {
            var rest = problem;
            var prefix = "";
            while (prefix.Length + rest.Length > rowChars)
            {
                var room = rowChars - prefix.Length;
                var cut = rest.LastIndexOf(' ', room);
                if (cut <= 0) cut = room;
                rows.Add(prefix + rest[..cut]);
                rest = rest[cut..].TrimStart();
                prefix = Continuation;
            }
            rows.Add(prefix + rest);
        }
        return rows;
    }
}
