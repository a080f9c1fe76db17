namespace Holdout.Desktop.Hosting;

/// <summary>The window could not be opened: no display, no OpenGL 3.3, or no native window library. The message is for the player.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message, Exception? inner = null) : base(message, inner) { }

    public const string NoNativeLibrary =
        "the window library (libraylib.so on Linux, raylib.dll on Windows, libraylib.dylib on macOS) is missing or " +
        "cannot be loaded; publish the game again as the README says, or put the library next to the program";

    public const string NoWindow =
        "no window could be opened: this needs a display and a graphics driver with OpenGL 3.3 " +
        "(see Troubleshooting in the README); --headless runs without one";
}
