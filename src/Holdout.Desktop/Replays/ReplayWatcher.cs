using System.Diagnostics;
using System.Reflection;
using Holdout.Engine.Diagnostics;

namespace Holdout.Desktop.Replays;

/// <summary>
/// WATCH on the menu's REPLAYS screen: the replay plays in a program of its own (a fresh world, as a replay needs),
/// in a window over the menu, which is there again when it closes.
/// </summary>
public static class ReplayWatcher
{
    public static void Start(string replayPath, CommandLineOptions options, string settingsPath, DiagnosticLog log)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        var program = Environment.ProcessPath;
        var entry = Assembly.GetEntryAssembly()?.Location;
        if (program == null || entry == null)
        {
            log.Info("a replay cannot be watched from here: the program's own path is unknown");
            return;
        }
        start.FileName = program;
        // Run as "dotnet Holdout.dll": the library has to be named again.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(replayPath);
        start.ArgumentList.Add("--settings");
        start.ArgumentList.Add(settingsPath);
        if (options.ContentDirectory != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(Path.GetFullPath(options.ContentDirectory));
        }
        try
        {
            using var _ = Process.Start(start);
            log.Info($"watching the replay {replayPath}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Info($"the replay {replayPath} could not be started: {e.Message}");
        }
    }
}
