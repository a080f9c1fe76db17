using System.Globalization;
using Raylib_cs;

namespace Holdout.Desktop.Platform;

/// <summary>Saves what the window shows as a PNG.</summary>
public static class Screenshots
{
    /// <summary>The user's pictures folder (a Holdout folder in it), or the working folder where there is none.</summary>
    public static string Folder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures) || !Directory.Exists(pictures)
            ? Directory.GetCurrentDirectory()
            : Path.Combine(pictures, "Holdout");
    }

    /// <summary>A name with the local time, to the millisecond so two quick presses do not overwrite each other.</summary>
    public static string TimestampedPath(DateTime now) =>
        Path.Combine(Folder(), "holdout-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");

    /// <summary>Writes the frame drawn so far; call before the frame is shown.</summary>
    /// <exception cref="IOException">The picture could not be written there; the message says why.</exception>
    public static string Save(string path)
    {
        string full, folder;
        try
        {
            full = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(full)!;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
        if (Directory.Exists(full)) throw new IOException("that is a folder; name a .png file");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the folder {folder} cannot be made ({e.Message})", e);
        }
        // What is still queued in raylib's batch (the last overlays) is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written;
        try
        {
            written = Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // raylib says false for a file it cannot open or a kind of picture it cannot make; either way nothing is there.
        if (!written || !File.Exists(full)) throw new IOException("the file could not be written (is the folder writable, and the name a .png?)");
        return full;
    }
}
