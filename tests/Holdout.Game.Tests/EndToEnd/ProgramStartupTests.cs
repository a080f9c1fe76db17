/*
 * Starts the built program as a child process with something taken away and checks that it
 * explains itself in plain words. Run launches Holdout.dll through the dotnet host, adds the given
 * environment, and returns the exit code with both output streams joined. Each test prepares its
 * lack first: an unreachable display, a copy without native libraries, or a sound configuration
 * pointing at an absent card. Tests tied to Linux return early on other systems and so pass there.
 */
using System.Diagnostics;
using Holdout.Desktop;
using Holdout.Game.Tests.Desktop;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>
/// The program started as its own process on a machine that lacks something: no display, no window library, no sound
/// card. What the native libraries print goes to the process's own streams, so only a child process shows it.
/// </summary>
public sealed class ProgramStartupTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-startup-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file is still in use, must not fail a
        // test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private (int code, string said) Run(string programDir, Dictionary<string, string?> environment, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for its children, which keeps the child on
        // the same host; otherwise dotnet is searched on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(programDir, "Holdout.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--settings");
        // Settings in the temporary folder keep the child away from the player's own file.
        start.ArgumentList.Add(Path.Combine(folder, "settings.json"));
        // These go on top of the environment the child inherits from the test process.
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting first could hang: a child that fills
        // one pipe blocks until someone reads it.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not finish");
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void NoDisplay_GivesAPlainMessage_AndExitCode3_NotACrash()
    {
        if (!OperatingSystem.IsLinux()) return;
        // DISPLAY is set but no server is expected to answer there, so the failure comes when the
        // window is opened. With no display variable at all the program ends with 1 instead, as
        // ProgramTests checks.
        var (code, said) = Run(AppContext.BaseDirectory, new() { ["DISPLAY"] = ":59999", ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(Program.WindowUnavailableExitCode, code);
        Assert.Contains("no window could be opened", said);
        Assert.Contains("OpenGL 3.3", said);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", said);
    }

    [Fact]
    public void MissingWindowLibrary_GivesAPlainMessage_NotAStackTrace()
    {
        // The program without its native libraries: everything managed, nothing under runtimes/.
        var copy = Path.Combine(folder, "program");
        Directory.CreateDirectory(copy);
        // Only the top folder is listed, which is what leaves runtimes/ and its native libraries
        // behind.
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(f);
            // The .json files are needed too: the dotnet host reads the program's runtime
            // configuration from one of them.
            if (name.EndsWith(".dll") || name.EndsWith(".json")) File.Copy(f, Path.Combine(copy, name));
        }
        // The copy holds no content folder, so the content is named explicitly; otherwise its
        // absence could stop the run first.
        var (code, said) = Run(copy, new(), "--frames", "5", "--content", GameFixture.ShippedContent);
        Assert.Equal(Program.WindowUnavailableExitCode, code);
        Assert.Contains("window library", said);
        Assert.DoesNotContain("   at ", said);
        Assert.DoesNotContain("DllNotFoundException", said);
    }

    [WindowFact]
    public void NoSoundDevice_IsOneLine_NotPagesOfTheAudioLibrarysErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        // An ALSA configuration whose default device is a card that is not there.
        var alsa = Path.Combine(folder, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var (code, said) = Run(AppContext.BaseDirectory, new() { ["ALSA_CONFIG_PATH"] = alsa }, "--frames", "5");
        // Missing sound is no reason to stop: the run finishes normally and only mentions it.
        Assert.Equal(0, code);
        Assert.DoesNotContain("ALSA lib", said);
        Assert.DoesNotContain("AUDIO:", said);
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("no sound device"));
        Assert.True(lines.Length <= 2, "expected at most one more line, got:\n" + said);
    }
}
