using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Game.Content;

/// <summary>
/// Reads one content file safely: only a regular, readable file of a sensible size, never a folder, pipe or device
/// (opening a named pipe would wait for a writer for ever). A UTF-8 byte order mark, as Windows editors write, is
/// skipped. Every refusal is a short message for the report.
/// </summary>
internal static class ContentFile
{
    /// <summary>Far above any level or weapon file: a bigger one is a mistake, not content.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>The file's bytes without a byte order mark, or null and the reason it cannot be used.</summary>
    public static ReadOnlyMemory<byte>? TryRead(string path, out string problem)
    {
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return null;
        }
        try
        {
            using var stream = Open(path);
            if (!stream.CanSeek)
            {
                problem = "is not a regular file (a pipe or a device), so it is not read";
                return null;
            }
            if (stream.Length > MaxBytes)
            {
                problem = $"is larger than {MaxBytes / (1024 * 1024)} MB, far beyond any content file";
                return null;
            }
            // Only as many bytes as the file has: a device that reports no length yields nothing, not an endless read.
            var buffer = new byte[stream.Length];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            var bytes = new ReadOnlyMemory<byte>(buffer, 0, total);
            if (bytes.Span.StartsWith(stackalloc byte[] { 0xFF, 0xFE }) || bytes.Span.StartsWith(stackalloc byte[] { 0xFE, 0xFF }))
            {
                problem = "is saved as UTF-16 text: save it as UTF-8";
                return null;
            }
            return bytes.Span.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "cannot be read: permission denied";
        }
        catch (IOException e)
        {
            problem = $"cannot be read: {e.Message}";
        }
        return null;
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        int fd;
        try
        {
            // Without O_NONBLOCK, open(2) on a named pipe waits until something writes to it.
            fd = Native.open(path, OperatingSystem.IsLinux() ? LinuxNonBlocking : BsdNonBlocking);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: a pipe or a device shows no length, so a file without one is never opened.
            if (new FileInfo(path).Length == 0) throw new IOException("the file is empty, or is not a regular file");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == PermissionDenied) throw new UnauthorizedAccessException(message);
            throw new IOException(message);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    private const int LinuxNonBlocking = 0x800;
    private const int BsdNonBlocking = 0x4;
    private const int PermissionDenied = 13;

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }

    /// <summary>
    /// Every field name and text in the document that cannot be read as text (bytes that are not UTF-8, or an escaped
    /// lone surrogate such as \uDFAA), and every field written twice in one object (only one of the two would count),
    /// reported by its path; true when there is none.
    /// </summary>
    public static bool CheckDocument(JsonElement element, string path, string file, ContentReport report)
    {
        var ok = true;
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        report.Add(file, path, "a field name is not valid text (bytes that are not UTF-8, or a lone \\u surrogate)");
                        ok = false;
                        continue;
                    }
                    var fieldPath = path.Length == 0 ? name : path + "." + name;
                    if (!names.Add(name))
                    {
                        report.Add(file, fieldPath, "is written twice in one object; keep one");
                        ok = false;
                    }
                    ok &= CheckDocument(p.Value, fieldPath, file, report);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var e in element.EnumerateArray()) ok &= CheckDocument(e, $"{path}[{i++}]", file, report);
                break;
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                }
                catch (InvalidOperationException)
                {
                    report.Add(file, path, "the text is not valid (bytes that are not UTF-8, or a lone \\u surrogate)");
                    ok = false;
                }
                break;
        }
        return ok;
    }
}
