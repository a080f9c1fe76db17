/*
 * Runs Program.Main inside the test process with command lines as a player or script would give
 * them, and checks exit code, output and files left behind. RunWith swaps the console writers for
 * string writers and resets the static run state around the call. Run adds the settings path in
 * the test's own folder, where the log and the recent runs land too. ContentWith and SettingsCase
 * prepare broken content and broken settings paths, and the two patterns at the end recognise a
 * stack trace and a complete result line.
 */
using System.Text.RegularExpressions;
using Holdout.Desktop;
using Holdout.Game.Tests.Desktop;
using Raylib_cs;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The program as a player or a script starts it: bad content stops it cleanly, a headless run ends with its line.</summary>
public sealed partial class ProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-program-").FullName;

    public void Dispose()
    {
        // A leftover folder is no reason to fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string SettingsPath => Path.Combine(folder, "settings.json");

    private (int code, string output, string errors) Run(params string[] args) => RunWith(SettingsPath, args);

    /// <summary>Runs the program as a script would, with <c>--settings</c> when <paramref name="settings"/> is given.</summary>
    internal static (int code, string output, string errors) RunWith(string? settings, params string[] args)
    {
        // The console writers belong to the whole process, so they are kept and put back in the
        // finally block even if Main throws. For the same reason two of these runs must not
        // overlap.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // Main runs in this process, so static state from an earlier test would still be
            // there; it is cleared before the run and the weapons again after it.
            WeaponManager.StartNewRun();
            Holdout.Game.Scenes.RunSummary.Reset();
            // With null the arguments go through unchanged and the program chooses for itself
            // where settings live, if anywhere.
            var code = Program.Main(settings == null ? args : [.. args, "--settings", settings]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            WeaponManager.StartNewRun();
        }
    }

    /// <summary>A copy of the shipped content with one level file written over.</summary>
    private string ContentWith(string levelFile, string json)
    {
        // The copies do not overwrite, so a test can call this only once: a second call would fail
        // on the files already there.
        var dir = Path.Combine(folder, "content");
        foreach (var file in Directory.GetFiles(GameFixture.ShippedContent, "*.json", SearchOption.AllDirectories))
        {
            // The path below the content folder is kept, so levels/yard.json ends up as
            // content/levels/yard.json.
            var to = Path.Combine(dir, Path.GetRelativePath(GameFixture.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Written after the copying, so it replaces the shipped level or adds a new one under the
        // given name.
        File.WriteAllText(Path.Combine(dir, "levels", levelFile), json);
        return dir;
    }

    [Fact]
    public void BrokenContent_ListsEveryProblemWithFileAndField_AndExitsWith2_WithoutAStackTrace()
    {
        // Four faults over two waves: an unknown enemy, a negative rate, a boss wave that names no
        // boss, and a percentage of 150. All four must be reported in one go, not just the first.
        var content = ContentWith("yard.json", """
            { "sceneName": "yard", "waves": [
                { "enemyTypes": [ { "enemy": "Enemy_Nobody", "amountToSpawn": 3 } ], "enemySpawnRate": -1 },
                { "enemyTypes": [], "boss": { "spawnBoss": true, "wavePercentToSpawnBoss": 150 } } ] }
            """);

        var (code, output, errors) = Run("--headless", "--content", content);

        Assert.Equal(2, code);
        Assert.DoesNotContain("result:", output);
        Assert.Contains("levels/yard.json: waves[0].enemyTypes[0].enemy", errors);
        Assert.Contains("levels/yard.json: waves[0].enemySpawnRate", errors);
        // The second "boss" is the field inside the boss object that should name the enemy.
        Assert.Contains("levels/yard.json: waves[1].boss.boss", errors);
        Assert.Contains("levels/yard.json: waves[1].boss.wavePercentToSpawnBoss", errors);
        Assert.DoesNotMatch(StackFrame(), errors);
    }

    [Fact]
    public void MissingContentFolder_IsReported_AndExitsWith2()
    {
        var (code, _, errors) = Run("--headless", "--content", Path.Combine(folder, "nowhere"));

        Assert.Equal(2, code);
        Assert.Contains("does not exist", errors);
        Assert.DoesNotMatch(StackFrame(), errors);
    }

    [Fact]
    public void HeadlessAutoplay_OfTheFirstLevel_EndsWithTheWholeResultLine()
    {
        // No --frames here: the run goes on until the level is won or lost.
        var (code, output, _) = Run("--headless", "--autoplay", "--level", "yard", "--seed", "1");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The trim removes a carriage return left by the split on Windows, which the end of the
        // pattern would not accept.
        Assert.Matches(ResultLine(), lines[0].TrimEnd());
    }

    /// <summary>A run for a few frames, and a bot's run, which has nothing to play and must not wait for a click.</summary>
    [WindowTheory]
    [InlineData("--frames", "5")]
    [InlineData("--autoplay")]
    public void BrokenContent_InAWindow_ShowsTheProblemsWithAQuitButton_WritesThemToTheLog_AndExitsWith2(params string[] how)
    {
        var content = ContentWith("yard.json", """
            { "sceneName": "yard", "waves": [ { "enemyTypes": [ { "enemy": "Enemy_Nobody", "amountToSpawn": 3 } ], "enemySpawnRate": -1 } ] }
            """);
        var shot = Path.Combine(folder, "problems.png");

        // The case's own arguments come first, and the screenshot is what lets the test see the
        // screen of problems.
        var (code, _, errors) = Run([.. how, "--content", content, "--screenshot", shot]);

        Assert.Equal(2, code);
        Assert.DoesNotMatch(StackFrame(), errors);
        // The log is written beside the settings file, hence in this folder.
        var logged = File.ReadAllText(Path.Combine(folder, Program.LogFileName));
        Assert.Contains("levels/yard.json: waves[0].enemyTypes[0].enemy", logged);
        Assert.Contains("levels/yard.json: waves[0].enemySpawnRate", logged);
        // The QUIT button's orange face sits at the bottom middle of the window.
        var image = Raylib.LoadImage(shot);
        try
        {
            // The point lies 90 of 1080 parts above the lower edge: y is 990 in a window 1080 high
            // and 660 in one 720 high. Multiplying before dividing keeps the integer result from
            // dropping to zero.
            var quit = Raylib.GetImageColor(image, image.Width / 2, image.Height - image.Height * 90 / 1080);
            // Wide ranges around orange, strong red, middling green and little blue, so small
            // differences in drawing do not matter.
            Assert.True(quit.R > 150 && quit.G is > 70 and < 160 && quit.B < 80, $"no QUIT button at the bottom: {quit.R},{quit.G},{quit.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData("a folder", "")]
    [InlineData("a path through a file", "settings.json/shot.png")]
    [InlineData("a kind of picture that cannot be made", "shot.xyz")]
    public void AScreenshotThatCannotBeWritten_IsReportedPlainly_AndTheExitCodeSaysSo(string why, string name)
    {
        // Makes settings.json a real file, so that the path through it in the second case cannot
        // be created.
        File.WriteAllText(SettingsPath, """{ "ints": { }, "floats": { } }""");
        var shot = Path.Combine(folder, name);

        var (code, output, errors) = Run("--frames", "3", "--screenshot", shot);

        // The code is 1 and not the 2 of broken content: the run itself worked and only the
        // picture failed.
        Assert.True(code == 1, why);
        Assert.Contains($"Holdout: screenshot could not be saved to {shot}", errors);
        Assert.DoesNotContain("screenshot saved", output);
        // The log must not claim a success either.
        Assert.DoesNotContain("screenshot saved", File.ReadAllText(Path.Combine(folder, Program.LogFileName)));
    }

    /// <summary>What stands at the settings path before the run, and what the run must say and leave there.</summary>
    public sealed record SettingsCase(string Name, Action<string> Plant, int Code, string Says, Action<string> After)
    {
        /// <summary>
        /// The name is what the test report shows for the case.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Valid JSON without the sections of a settings file, so the program has to judge the shape
    /// and not just whether it parses.
    /// </summary>
    private const string OtherProgramsJson = """{ "name": "other-program", "version": "1.0.0" }""";

    /// <summary>
    /// Code 2 marks a path that holds something foreign, which must be left as it was. Code 0 marks
    /// trouble the run can live with; a damaged settings file, for example, is found afterwards
    /// under a name starting with settings.json.unreadable-.
    /// </summary>
    public static TheoryData<SettingsCase> SettingsCases => new()
    {
        new SettingsCase("another program's JSON", p => File.WriteAllText(p, OtherProgramsJson), 2, "is not a settings file",
            p => Assert.Equal(OtherProgramsJson, File.ReadAllText(p))),
        new SettingsCase("a folder", p => Directory.CreateDirectory(p), 2, "is a folder",
            p => Assert.Empty(Directory.GetFileSystemEntries(p))),
        new SettingsCase("a damaged settings file", p => File.WriteAllText(p, """{ "ints": { "LevelCompleted_yard": 1"""), 0, "could not be read",
            p => Assert.Single(Directory.GetFiles(Path.GetDirectoryName(p)!, "settings.json.unreadable-*"))),
        new SettingsCase("a file where its folder should be", p =>
            {
                // The folder is still empty at this point, so the plain delete works. The file put
                // in its place then prevents anything from being created under that path.
                Directory.Delete(Path.GetDirectoryName(p)!);
                File.WriteAllText(Path.GetDirectoryName(p)!, "a file");
            }, 0, "progress cannot be saved",
            p => Assert.Equal("a file", File.ReadAllText(Path.GetDirectoryName(p)!))),
        new SettingsCase("a volume that is not finite", p => File.WriteAllText(p, """{ "ints": { "LevelCompleted_yard": 1 }, "floats": { "Volume": 1e39 } }"""),
            0, "", p =>
            {
                // Dropped on reading, so the game stored its own volume in its place: the file reads back whole.
                var stored = new Holdout.Engine.Settings.SettingsStore(p);
                // 1e39 lies beyond the largest float, about 3.4e38, so it cannot be held as a
                // finite volume.
                Assert.Equal(1f, stored.GetFloat("Volume"));
                // One bad value must not cost the player the progress stored next to it.
                Assert.Equal(1, stored.GetInt("LevelCompleted_yard"));
            }),
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void ABrokenSettingsPath_IsRefusedWithExit2_OrReportedWhileTheRunPlaysOn_AndNothingIsClobbered(SettingsCase c)
    {
        // A folder below the test's own, so that a case can replace it with a file without harming
        // the rest.
        var dir = Path.Combine(folder, "config");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        c.Plant(path);

        var (code, output, errors) = RunWith(path, "--headless", "--frames", "30");

        Assert.Equal(c.Code, code);
        // A case with no expected words must run without a single line of errors.
        if (c.Says.Length > 0) Assert.Contains(c.Says, errors);
        else Assert.Equal("", errors);
        // Every complaint has to name the path, so the player knows which file is meant.
        if (c.Says.Length > 0) Assert.Contains(path, errors);
        Assert.DoesNotMatch(StackFrame(), errors);
        // No level is given, so a run that plays on is still in the menu after 30 frames; a
        // refused one prints no result at all.
        if (code == 0) Assert.Matches(@"^result: running level=menu ", output);
        else Assert.Equal("", output);
        c.After(path);
    }

    [Fact]
    public void AHeadlessRunWithoutSettings_LeavesThePlayersOwnFileAlone()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Not created beforehand, so its mere existence after the run shows that something was
        // written.
        var home = Path.Combine(folder, "home-config");
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // On Linux this variable says where a user's configuration lives, so a default settings
        // path would fall into the test's folder and not the real one.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", home);
        try
        {
            // The menu stores the volume on its first frame; a run of the first level would store the win as well.
            var (code, output, _) = RunWith(null, "--headless", "--frames", "30");

            Assert.Equal(0, code);
            Assert.StartsWith("result: ", output);
            Assert.False(Directory.Exists(home), "a headless run wrote into the player's settings folder");
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back for the tests that
            // follow.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }

    [Fact]
    public void AWindowRunWithoutADisplay_SaysSoAndExitsWith1_InsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both are kept because clearing them affects the whole test process; the finally block
        // restores them.
        var (display, wayland) = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Setting null removes the variable, so the program finds no display named at all.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, errors) = Run("--frames", "1");

            Assert.Equal(1, code);
            Assert.Contains("no display", errors);
            // The message has to offer the way that works without a display.
            Assert.Contains("--headless", errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Matches an indented "at" followed by a method name and its bracket, as in "   at
    /// Program.Main(". The multiline option lets it match on any line, while a plain sentence
    /// containing "at" does not.
    /// </summary>
    [GeneratedRegex(@"^\s+at \S+\(", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    /// <summary>
    /// Accepts only a finished run: "result: Victory! level=yard wave=6/6 kills=80 money=-5
    /// frames=9000 simtime=150.00" fits, one that begins "result: running" does not. The 6 is the
    /// number of waves in yard, so changing that level's length means changing this pattern.
    /// </summary>
    [GeneratedRegex(@"^result: (Victory!|Game Over!) level=yard wave=\d+/6 kills=\d+ money=-?\d+ frames=\d+ simtime=\d+\.\d\d$")]
    private static partial Regex ResultLine();
}
