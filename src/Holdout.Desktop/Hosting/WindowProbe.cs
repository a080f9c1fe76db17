using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// Opens a hidden window in a child process before the game opens its own. Without a display, without OpenGL 3.3
/// or without the native window library raylib does not fail politely: it carries on without a context and the
/// process dies in native code. A child that dies says so, and the game gives the player a plain message instead.
/// </summary>
public static class WindowProbe
{
    /// <summary>The child's only argument; not a player's option.</summary>
    public const string Flag = "--probe-window";

    private const int Ready = 0, NoLibrary = 4;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>What the child does: open and close a hidden window.</summary>
    public static int RunChild()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return NoLibrary;
        }
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Holdout");
        var ready = Raylib.IsWindowReady();
        if (ready) Raylib.CloseWindow();
        return ready ? Ready : 1;
    }

    /// <summary>Null when a window can open; otherwise what to tell the player.</summary>
    public static string? Check()
    {
        var self = Environment.ProcessPath;
        if (self == null) return null;
        var start = new ProcessStartInfo(self) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Holdout.dll", the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        start.ArgumentList.Add(Flag);

        Process? child;
        try
        {
            child = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return null; // cannot check: let the window try
        }
        if (child == null) return null;
        using (child)
        {
            var said = new StringBuilder();
            child.ErrorDataReceived += (_, line) => { if (line.Data != null) lock (said) said.AppendLine(line.Data); };
            child.OutputDataReceived += (_, line) => { if (line.Data != null) lock (said) said.AppendLine(line.Data); };
            child.BeginErrorReadLine();
            child.BeginOutputReadLine();
            if (!child.WaitForExit(Patience))
            {
                try { child.Kill(); } catch (InvalidOperationException) { }
                return null; // slow, not broken: let the window try
            }
            child.WaitForExit();
            if (child.ExitCode == Ready) return null;
            if (child.ExitCode == NoLibrary) return WindowUnavailableException.NoNativeLibrary;
            var reason = Reason(said.ToString());
            return reason == null ? WindowUnavailableException.NoWindow : $"{WindowUnavailableException.NoWindow} ({reason})";
        }
    }

    /// <summary>The window system's own words, when it gave any: "X11: Failed to open display :1", say.</summary>
    private static string? Reason(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            var at = line.IndexOf("Description: ", StringComparison.Ordinal);
            if (at >= 0) return line[(at + "Description: ".Length)..].Trim();
        }
        return null;
    }
}
