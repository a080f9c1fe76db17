using System.Runtime.InteropServices;

namespace Holdout.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines off the console. Without a sound card it prints a page of them while
/// the audio device is looked for; the game says once that it plays silently, and that is all a player needs.
/// </summary>
internal static unsafe class AlsaErrors
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA calls this with a printf format and its arguments after it; reading none of them is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
