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

    public void AddSink(Action<string> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    /// <summary>Appends every line to a file, creating its folder; failures to open it are logged, not thrown.</summary>
    public void AddFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            AddSink(writer.WriteLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Info($"log file {path} could not be opened: {e.Message}");
        }
    }

    public void Info(string message)
    {
        Captured?.Add(message);
        // The stamped line is only built for someone who reads it: a headless run logs often and shows nothing.
        lock (gate)
        {
            if (!WriteToConsole && sinks.Count == 0) return;
            var line = $"{DateTime.Now:HH:mm:ss.fff} {message}";
            if (WriteToConsole) Console.Out.WriteLine(line);
            foreach (var sink in sinks) sink(line);
        }
    }
}
