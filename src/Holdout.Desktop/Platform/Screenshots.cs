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
    public static string Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // What is still queued in raylib's batch (the last overlays) is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return full;
    }
}
