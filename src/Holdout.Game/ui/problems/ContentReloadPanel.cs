using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game;

/// <summary>
/// The designer's side of the content reloader in a running scene: F5 on the menu or between waves reads the content
/// again and, when it is sound, starts the scene afresh on it; a reading with problems shows its report over the game,
/// which goes on with the last good content. A click on the report closes it.
/// </summary>
public sealed class ContentReloadPanel : Component
{
    public const string CanvasName = "ContentReload";
    public const Key ReloadKey = Key.F5;
    public const int Rows = 10;
    private const float RowsTop = 80, RowHeight = 40;

    private static readonly Color Warning = new(1f, 0.62f, 0.30f, 1f);

    internal ContentReloader reloader = null!;
    internal SceneObject panel = null!;
    internal Text headline = null!;
    internal Text[] rows = [];
    private GameAssets? shown;

    /// <summary>Puts the panel (hidden until a reading fails) on its own canvas over everything else.</summary>
    public static ContentReloadPanel Add(Scene scene, ContentReloader reloader)
    {
        var root = Canvas(CanvasName, 95);
        var ui = root.AddComponent<ContentReloadPanel>();
        ui.reloader = reloader;
        // The report shows while the game is paused too: the pause panel is where a designer stops to look.
        ui.RunsWhilePaused = true;
        var panel = RoundedPanel(root, "Report", TopCenter, new Vector2(0, 30), new Vector2(1500, RowsTop + Rows * RowHeight + 50), Panel);
        panel.RaycastTarget = true;
        panel.SceneObject.AddComponent<PointerEvents>().Click.AddListener(ui.Close);
        ui.panel = panel.SceneObject;
        ui.headline = Label(ui.panel, "Headline", "", 36, TopCenter, new Vector2(0, 20), new Vector2(1440, 50), color: Warning);
        ui.headline.Bold = true;
        ui.rows = new Text[Rows];
        for (var i = 0; i < Rows; i++)
            ui.rows[i] = Label(ui.panel, "Row" + i.ToString(CultureInfo.InvariantCulture), "", 26, TopCenter,
                new Vector2(0, RowsTop + i * RowHeight), new Vector2(1440, 38), TextAlignment.Left);
        Label(ui.panel, "Hint", "F5 reads the content again  -  click to close", 24, BottomCenter, new Vector2(0, -10),
            new Vector2(1440, 34), color: MutedText);
        ui.panel.SetActive(false);
        scene.Add(root);
        return ui;
    }

    /// <summary>Whether the report of a reading with problems is on show.</summary>
    public bool IsShowing => panel.ActiveSelf;

    protected override void Update()
    {
        if (reloader.Watching && Input.GetKeyDown(ReloadKey) && MayReloadNow())
        {
            if (reloader.Reload()) World.Scenes.LoadScene(Scene.Name);
        }
        var failure = reloader.LastFailure;
        if (failure != null && !ReferenceEquals(failure, shown)) Show(failure);
        else if (failure == null && IsShowing) Close();
    }

    /// <summary>On the menu, or in a level between waves: never in the middle of a fight.</summary>
    private static bool MayReloadNow()
    {
        var game = GameManager.inst;
        if (game == null || game.IsDestroyed) return true;
        return !game.waveInProgress && LevelStats.Last is not { IsOver: true };
    }

    private void Show(GameAssets failure)
    {
        shown = failure;
        var problems = failure.Problems;
        headline.Content = $"Content not reloaded: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; the last good content stays in use";
        for (var i = 0; i < rows.Length; i++)
            rows[i].Content = i < problems.Count ? (i == rows.Length - 1 && problems.Count > rows.Length
                ? $"... and {problems.Count - i} more (the log has them all)"
                : problems[i]) : "";
        // As tall as the rows it lists.
        var panelRect = panel.GetComponent<RectTransform>()!;
        panelRect.SizeDelta = new Vector2(panelRect.SizeDelta.X, RowsTop + Math.Min(problems.Count, rows.Length) * RowHeight + 50);
        panel.SetActive(true);
    }

    public void Close() => panel.SetActive(false);
}
