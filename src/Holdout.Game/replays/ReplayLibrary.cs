using System.Globalization;

namespace Holdout.Game.Replays;

/// <summary>
/// The replays kept beside the settings file: <c>runs/</c> holds the last <see cref="RecentRunsKept"/> level runs,
/// written by themselves (the oldest goes when a new one comes); <c>replays/</c> holds the ones the player saved
/// under a name of their own.
/// </summary>
public sealed class ReplayLibrary
{
    public const int RecentRunsKept = 10;
    public const int MaxNameLength = 40;
    public const string RecentFolderName = "runs";
    public const string SavedFolderName = "replays";

    private static readonly string[] ReservedNames =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <param name="folder">The folder the settings file is in.</param>
    public ReplayLibrary(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }
    public string RecentFolder => Path.Combine(Folder, RecentFolderName);

    /// <summary>The run being played, as far as it went at the last check point: what a crash leaves behind.</summary>
    public string InProgressPath => Path.Combine(Folder, "run-in-progress" + ReplayFile.Extension);
    public string SavedFolder => Path.Combine(Folder, SavedFolderName);

    /// <summary>Writes a finished run into <c>runs/</c> and drops the oldest beyond the last ten; returns its path.</summary>
    public string KeepRecent(Replay replay)
    {
        var stamp = replay.RecordedAtUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Unique(RecentFolder, $"{stamp}-{SafeName(replay.Level) ?? "level"}");
        ReplayFile.Write(replay, path);
        var runs = Directory.GetFiles(RecentFolder, "*" + ReplayFile.Extension).OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList();
        for (var i = 0; i < runs.Count - RecentRunsKept; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return path;
    }

    /// <summary>Writes the run so far over the last check point.</summary>
    public void CheckPoint(Replay soFar) => ReplayFile.Write(soFar, InProgressPath);

    /// <summary>The run ended as it should: its check point is not needed any more.</summary>
    public void DropCheckPoint()
    {
        try { File.Delete(InProgressPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A check point left by a session that did not end (a crash, a power cut) joins the last runs, so the run is
    /// not lost; one that cannot be read is dropped. Returns where it went, or none.
    /// </summary>
    public string? RecoverCheckPoint()
    {
        if (!File.Exists(InProgressPath)) return null;
        try
        {
            return KeepRecent(ReplayFile.Read(InProgressPath));
        }
        catch (ReplayFileException)
        {
            return null;
        }
        finally
        {
            DropCheckPoint();
        }
    }

    /// <summary>Saves a copy under the player's name (made safe); a name already taken gets a number. Returns the path.</summary>
    public string Save(Replay replay, string name)
    {
        var safe = SafeName(name) ?? DefaultName(replay.Level, replay.RecordedAtUtc);
        var path = Unique(SavedFolder, safe);
        ReplayFile.Write(replay, path);
        return path;
    }

    /// <summary>A name for a replay nobody named: its level and when it was recorded.</summary>
    public static string DefaultName(string level, DateTime recordedAtUtc) =>
        $"{level} {recordedAtUtc.ToLocalTime().ToString("yyyy-MM-dd HH-mm", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// The typed name as a file name that stays inside the folder on every system: letters, digits, spaces, '-' and
    /// '_' only (no separators, no dots, so no ".."), at most <see cref="MaxNameLength"/> characters, never a
    /// device name. None when nothing usable is left.
    /// </summary>
    public static string? SafeName(string? typed)
    {
        if (typed == null) return null;
        var kept = new System.Text.StringBuilder();
        foreach (var c in typed)
            if (IsNameCharacter(c)) kept.Append(c);
        var name = kept.ToString().Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength].TrimEnd();
        if (name.Length == 0) return null;
        if (ReservedNames.Contains(name, StringComparer.OrdinalIgnoreCase)) name = "_" + name;
        return name;
    }

    /// <summary>Whether a typed character may be part of a replay's name.</summary>
    public static bool IsNameCharacter(char c) => (c < 128 && char.IsAsciiLetterOrDigit(c)) || c is ' ' or '-' or '_';

    /// <summary>The saved replays, newest first; a file that cannot be read is listed last, with the reason.</summary>
    public IReadOnlyList<ReplayEntry> ListSaved() => List(SavedFolder, recent: false);

    /// <summary>The last runs, newest first.</summary>
    public IReadOnlyList<ReplayEntry> ListRecent() => List(RecentFolder, recent: true);

    private static IReadOnlyList<ReplayEntry> List(string folder, bool recent)
    {
        if (!Directory.Exists(folder)) return [];
        var entries = new List<ReplayEntry>();
        foreach (var path in Directory.GetFiles(folder, "*" + ReplayFile.Extension))
        {
            try
            {
                var r = ReplayFile.Read(path);
                entries.Add(new ReplayEntry(path, r.Level, r.RecordedAtUtc, r.Outcome, r.Seconds, null, recent));
            }
            catch (ReplayFileException e)
            {
                entries.Add(new ReplayEntry(path, "?", File.GetLastWriteTimeUtc(path), "", 0, e.Message, recent));
            }
        }
        return entries.OrderBy(e => e.Problem != null).ThenByDescending(e => e.RecordedAtUtc).ThenBy(e => e.Path, StringComparer.Ordinal).ToList();
    }

    /// <summary>Deletes a saved replay or one of the last runs; only files inside those two folders.</summary>
    public bool Delete(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.Equals(folder, SavedFolder, StringComparison.Ordinal) && !string.Equals(folder, RecentFolder, StringComparison.Ordinal)) return false;
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Unique(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ReplayFile.Extension);
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name} ({n}){ReplayFile.Extension}");
        return path;
    }
}

/// <summary>One replay as the replays screen lists it: a saved one, or one of the last runs.</summary>
public sealed record ReplayEntry(string Path, string Level, DateTime RecordedAtUtc, string Outcome, double Seconds, string? Problem, bool Recent = false);
