using System.Text;

namespace Holdout.Engine.Diagnostics;

/// <summary>
/// A log file kept to a size: past the limit it is renamed to the one previous file (replacing the one before) and
/// a new file starts. Two copies of the game may append to one file at once; each counts what it wrote itself.
/// </summary>
public sealed class LogFile
{
    private readonly string path;
    private readonly long maxBytes;
    private StreamWriter writer;
    private long length;

    /// <exception cref="IOException">The file or its folder cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder cannot be opened.</exception>
    public LogFile(string path, long maxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        if (File.Exists(this.path) && new FileInfo(this.path).Length >= this.maxBytes) MoveAside();
        writer = Open(FileMode.Append);
    }

    /// <summary>"holdout.log" keeps its last full stretch as "holdout.old.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));

    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        try
        {
            if (length > 0 && length + bytes > maxBytes) StartAgain();
            writer.WriteLine(line);
            length += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it: the line is lost, the game goes on.
        }
    }

    private void StartAgain()
    {
        writer.Dispose();
        length = 0;
        // If the file cannot be moved aside it starts empty instead: the bound holds either way.
        writer = MoveAside() ? Open(FileMode.Append) : Open(FileMode.Create);
    }

    private bool MoveAside()
    {
        try
        {
            File.Move(path, PreviousPath(path), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private StreamWriter Open(FileMode mode)
    {
        var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }
}
