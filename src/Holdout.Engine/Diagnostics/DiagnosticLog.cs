namespace Holdout.Engine.Diagnostics;

/// <summary>
/// Plain information lines with a time stamp. Standard output by default; a file and in-memory capture can be added.
/// </summary>
public sealed class DiagnosticLog
{
    private readonly List<Action<string>> sinks = new();
    private readonly object gate = new();

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Every message logged, without stamps, when capture is on (tests read it).</summary>
    public List<string>? Captured { get; private set; }

    public void StartCapture() => Captured ??= new List<string>();

    /// <summary>Ends the capture; what was captured is dropped.</summary>
    public void StopCapture() => Captured = null;

    public void AddSink(Action<string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    /// <summary>
    /// Appends every line to a file, creating its folder; past <paramref name="maxBytes"/> the file becomes the one
    /// previous file (see <see cref="LogFile.PreviousPath"/>) and a new one starts, so the log never grows without end.
    /// A file that cannot be opened is logged, not thrown; the result says whether lines will reach it.
    /// </summary>
    public bool AddFile(string path, long maxBytes = long.MaxValue)
    {
        try
        {
            var file = new LogFile(path, maxBytes);
            AddSink(file.WriteLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Info($"log file {path} could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <see cref="Detail"/> lines reach the console and files too.</summary>
    public bool ShowDetails { get; set; }

    /// <summary>Whether a <see cref="Detail"/> line goes anywhere (shown, or captured); if not, callers may skip making them.</summary>
    public bool KeepsDetails => ShowDetails || Captured != null;

    /// <summary>
    /// A line the game writes many times a second (one per shot, one per frame of a held button): captures keep it,
    /// the console and files only when <see cref="ShowDetails"/> is on, so a long session's log is not one line over
    /// and over.
    /// </summary>
    public void Detail(string message)
    {
        if (ShowDetails) Info(message);
        else Captured?.Add(message);
    }

    /// <summary>Identical lines closer together than this are counted instead of written.</summary>
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(1);

    private string? lastWritten;
    private long lastWrittenAt;
    private int repeats;

    /// <summary>
    /// Logs a line. Captures keep every line; the console and files get a burst of the same line once, then a count.
    /// </summary>
    public void Info(string message)
    {
        Captured?.Add(message);
        if (!WriteToConsole && sinks.Count == 0) return;
        lock (gate)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (message == lastWritten && System.Diagnostics.Stopwatch.GetElapsedTime(lastWrittenAt, now) < RepeatWindow)
            {
                repeats++;
                return;
            }
            FlushRepeatsLocked();
            lastWritten = message;
            lastWrittenAt = now;
            Write(message);
        }
    }

    /// <summary>Writes the count of a burst still pending (call before exiting).</summary>
    public void Flush()
    {
        lock (gate) FlushRepeatsLocked();
    }

    private void FlushRepeatsLocked()
    {
        if (repeats == 0) return;
        var count = repeats;
        repeats = 0;
        Write($"{lastWritten} (repeated {count} more times)");
    }

    private void Write(string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} {message}";
        if (WriteToConsole) Console.Out.WriteLine(line);
        foreach (var sink in sinks) sink(line);
    }
}
