using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// The screen shown instead of the menu when the content has mistakes: the list of problems, a window of rows that
/// scrolls (wheel, arrow keys, the UP and DOWN buttons), and QUIT (or Escape and the pad's B, through the screen's
/// back action).
/// </summary>
public sealed class ContentProblemsUI : Component
{
    /// <summary>Rows moved by one notch of the wheel or one press of UP or DOWN.</summary>
    public const int RowsPerStep = 3;

    /// <summary>The visible rows, top to bottom.</summary>
    public Text[] rows = [];

    /// <summary>"rows 1-16 of 40" under the list; hidden when everything fits.</summary>
    public Text? position;

    public Button? upButton;
    public Button? downButton;

    private IReadOnlyList<string> lines = [];
    private int first;

    /// <summary>The list as rows: long problems are already broken into several.</summary>
    public IReadOnlyList<string> Lines
    {
        get => lines;
        set
        {
            lines = value;
            first = 0;
            Refresh();
        }
    }

    /// <summary>The index of the line in the top row.</summary>
    public int FirstVisible => first;

    private int LastFirst => Math.Max(0, lines.Count - rows.Length);

    protected override void Update()
    {
        var wheel = Input.ScrollWheel;
        if (wheel != 0f) Scroll(wheel > 0f ? -RowsPerStep : RowsPerStep);
        if (Input.GetKeyDown(Key.Up)) Scroll(-1);
        if (Input.GetKeyDown(Key.Down)) Scroll(1);
    }

    public void Scroll(int rowsDown)
    {
        var to = Math.Clamp(first + rowsDown, 0, LastFirst);
        if (to == first) return;
        first = to;
        Refresh();
    }

    public void OnUpButton() => Scroll(-RowsPerStep);

    public void OnDownButton() => Scroll(RowsPerStep);

    public void OnQuitButton() => World.Quit();

    private void Refresh()
    {
        for (var i = 0; i < rows.Length; i++)
            rows[i].Content = first + i < lines.Count ? lines[first + i] : "";
        var scrolls = lines.Count > rows.Length;
        if (position != null)
        {
            position.SceneObject.SetActive(scrolls);
            position.Content = $"rows {first + 1}-{Math.Min(lines.Count, first + rows.Length)} of {lines.Count}";
        }
        upButton?.SceneObject.SetActive(scrolls);
        downButton?.SceneObject.SetActive(scrolls);
    }
}
