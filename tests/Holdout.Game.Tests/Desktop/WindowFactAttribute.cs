namespace Holdout.Game.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, saying why, where no display can be reached.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = WhyNoDisplay();
        if (reason != null) Skip = reason;
    }

    internal static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland)) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run Xvfb :99 and set DISPLAY=:99 to run the window tests)";
        // A local X display ":N" has its socket here; a missing one means the server is not running.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}"))
                return $"no display: nothing is listening on DISPLAY={display} (start Xvfb {display})";
        }
        return null;
    }
}
