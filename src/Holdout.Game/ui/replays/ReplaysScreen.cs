using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using Holdout.Game.Replays;

namespace Holdout.Game;

/// <summary>
/// The menu's REPLAYS screen: the replays saved beside the settings file, newest first, then the last runs (so the run
/// just lost can be watched without having been saved), a page of rows at a time, each
/// with its level, date, result and length, to watch or delete. WATCH asks the host to play the file; DELETE asks once
/// more on the same button before the file goes.
/// </summary>
public sealed class ReplaysScreen : Component
{
    public const int RowsPerPage = 6;
    public const string DeleteCaption = "DELETE", ConfirmDeleteCaption = "SURE?";

    public Text[] rowTexts = [];
    public Button[] watchButtons = [];
    public Button[] deleteButtons = [];
    public SceneObject[] rows = [];
    public Text emptyText = null!;
    public Text pageText = null!;
    public Button previousButton = null!;
    public Button nextButton = null!;

    private IReadOnlyList<ReplayEntry> entries = [];
    private int page;
    private int confirmingRow = -1;

    /// <summary>Where the saved replays are: beside the settings file; none when the settings live in memory.</summary>
    public ReplayLibrary? Library => World.Settings.FilePath is { } file ? new ReplayLibrary(Path.GetDirectoryName(file)!) : null;

    public IReadOnlyList<ReplayEntry> Entries => entries;

    /// <summary>Reads the folder again and shows the first page.</summary>
    public void Open()
    {
        page = 0;
        Refresh();
    }

    public void OnWatch(int row)
    {
        if (EntryAt(row) is not { Problem: null } entry) return;
        ReplayRequests.Of(World).WatchRequested?.Invoke(entry.Path);
    }

    public void OnDelete(int row)
    {
        if (EntryAt(row) is not { } entry) return;
        if (confirmingRow != row)
        {
            confirmingRow = row;
            Show();
            return;
        }
        Library?.Delete(entry.Path);
        Refresh();
    }

    public void OnPreviousPage()
    {
        if (page == 0) return;
        page--;
        confirmingRow = -1;
        Show();
    }

    public void OnNextPage()
    {
        if ((page + 1) * RowsPerPage >= entries.Count) return;
        page++;
        confirmingRow = -1;
        Show();
    }

    private ReplayEntry? EntryAt(int row)
    {
        var i = page * RowsPerPage + row;
        return row >= 0 && row < RowsPerPage && i < entries.Count ? entries[i] : null;
    }

    private void Refresh()
    {
        var library = Library;
        entries = library == null ? [] : [.. library.ListSaved(), .. library.ListRecent()];
        page = Math.Min(page, Math.Max(0, (entries.Count - 1) / RowsPerPage));
        confirmingRow = -1;
        Show();
    }

    private void Show()
    {
        for (var row = 0; row < rows.Length; row++)
        {
            var entry = EntryAt(row);
            rows[row].SetActive(entry != null);
            if (entry == null) continue;
            rowTexts[row].Content = Describe(entry);
            watchButtons[row].Interactable = entry.Problem == null;
            deleteButtons[row].SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content =
                confirmingRow == row ? ConfirmDeleteCaption : DeleteCaption;
        }
        emptyText.SceneObject.SetActive(entries.Count == 0);
        emptyText.Content = Library == null
            ? "Replays are kept beside the settings file, and this game has none."
            : "No replays yet: every level you play is kept here. Press F9 in a level, or SAVE REPLAY when it ends, to keep one for good.";
        var pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        pageText.Content = pages > 1 ? string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {pages}") : "";
        previousButton.SceneObject.SetActive(pages > 1);
        nextButton.SceneObject.SetActive(pages > 1);
    }

    /// <summary>"name   level   date   result   length" ("last run" for a name not given), or that a file cannot be read.</summary>
    public static string Describe(ReplayEntry e)
    {
        var name = e.Recent ? "last run" : Path.GetFileNameWithoutExtension(e.Path);
        if (e.Problem != null) return $"{name}   cannot be read";
        var seconds = (int)e.Seconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}   {e.Level}   {e.RecordedAtUtc.ToLocalTime():yyyy-MM-dd HH:mm}   {e.Outcome}   {seconds / 60}:{seconds % 60:00}");
    }
}
