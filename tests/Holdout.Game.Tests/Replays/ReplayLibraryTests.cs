/*
 * Checks how replays are kept on disk: a limited set of recent runs, replays saved under a typed
 * name, and a check point that outlives a session which did not end properly. Run makes a minimal
 * replay without any frames, since these tests look only at file names, listing details and which
 * files exist. Each test has its own temporary folder, shared by the libraries it creates.
 */
using Holdout.Game.Replays;

namespace Holdout.Game.Tests.Replays;

/// <summary>The last ten runs beside the settings, and replays saved under a name the player typed.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-library-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The minute sets the recording time, and with it the file name of a recent run and the place
    /// in the saved list. The result follows the form of a real result line, from which the list
    /// takes its outcome.
    /// </summary>
    internal static Replay Run(string level, int minute, string result = "result: Game Over! level=yard") => new()
    {
        Level = level,
        RecordedAtUtc = new DateTime(2026, 12, 24, 10, minute, 0, DateTimeKind.Utc),
        Identity = new ReplayIdentity("1.0.0", "abc"),
        Clock = new Engine.Core.ClockState(0, 0, 0, 0, 0, 0, 0, 0.02f, 5, 0, 0),
        RandomState = (1, 2, 3, 4),
        InputCarryOver = default,
        ScreenWidth = 1920,
        ScreenHeight = 1080,
        SettingsInts = new(),
        SettingsFloats = new(),
        Weapons = [],
        Result = result,
        FrameCount = 0,
        Seconds = 61.5,
        Tape = Array.Empty<byte>(),
    };

    [Fact]
    public void RecentRuns_KeepTheLastTen_DroppingTheOldest()
    {
        var library = new ReplayLibrary(folder);
        for (var minute = 0; minute < 12; minute++) library.KeepRecent(Run("yard", minute));

        var kept = Directory.GetFiles(library.RecentFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();

        Assert.Equal(ReplayLibrary.RecentRunsKept, kept.Count);
        // Runs from 10:00 to 10:11 make twelve, so the two oldest go and 10:02 is the first left.
        // Names begin with the time, so ordinal order is also time order.
        Assert.StartsWith("20261224-100200", kept[0]);
        Assert.StartsWith("20261224-101100", kept[^1]);
    }

    /// <summary>
    /// Dots, slashes and colons are dropped and outer spaces trimmed; if nothing is left the result
    /// is null. NUL is a reserved device name on Windows and gets an underscore, and the long name
    /// is cut to 40 characters.
    /// </summary>
    [Theory]
    [InlineData("my best run", "my best run")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("..", null)]
    [InlineData("C:\\Windows\\evil", "CWindowsevil")]
    [InlineData("  spaced out  ", "spaced out")]
    [InlineData("NUL", "_NUL")]
    [InlineData("name.replay", "namereplay")]
    [InlineData("", null)]
    [InlineData("a very long name that goes on and on well past forty letters", "a very long name that goes on and on wel")]
    public void TypedName_BecomesAFileNameThatStaysInTheFolder(string typed, string? expected)
    {
        Assert.Equal(expected, ReplayLibrary.SafeName(typed));
    }

    [Fact]
    public void SavedReplays_AreListedWithLevelDateResultAndLength_AndCanBeDeleted()
    {
        var library = new ReplayLibrary(folder);
        var first = library.Save(Run("docks", 5, "result: Victory! level=docks"), "../won it");
        // The first name loses its path characters and also becomes "won it", so this one gets a
        // number instead of overwriting it.
        var second = library.Save(Run("yard", 9), "won it");
        File.WriteAllText(Path.Combine(library.SavedFolder, "broken.replay"), "not a replay");

        var listed = library.ListSaved();

        Assert.Equal(Path.Combine(library.SavedFolder, "won it.replay"), first);
        Assert.Equal(Path.Combine(library.SavedFolder, "won it (2).replay"), second);
        // The newest comes first: yard was recorded at minute 9, docks at minute 5.
        Assert.Equal(("yard", "Game Over!", 61.5), (listed[0].Level, listed[0].Outcome, listed[0].Seconds));
        Assert.Equal(("docks", "Victory!"), (listed[1].Level, listed[1].Outcome));
        // A file that cannot be read is still listed, with the reason in Problem, and does not
        // spoil the rest of the list.
        Assert.Contains("is not a Holdout replay", listed.Single(e => e.Problem != null).Problem);

        Assert.False(library.Delete(Path.Combine(folder, "elsewhere.replay")));
        Assert.True(library.Delete(first));
        // Three entries less the deleted one leaves yard and the broken file.
        Assert.Equal(2, library.ListSaved().Count);
    }

    [Fact]
    public void CheckPointLeftByASessionThatDidNotEnd_JoinsTheLastRuns_AndADamagedOneIsDropped()
    {
        var crashed = new ReplayLibrary(folder);
        crashed.CheckPoint(Run("foundry", 42));

        // A second library on the same folder stands for the next start of the game, so the check
        // point has to be found on disk and not in memory.
        var next = new ReplayLibrary(folder);
        var kept = next.RecoverCheckPoint();

        Assert.NotNull(kept);
        Assert.Equal("foundry", ReplayFile.Read(kept!).Level);
        Assert.False(File.Exists(next.InProgressPath));
        // Recovery takes the check point away, so asking again finds nothing and the run is not
        // added twice.
        Assert.Null(next.RecoverCheckPoint());

        File.WriteAllText(next.InProgressPath, "half a file");
        Assert.Null(next.RecoverCheckPoint());
        Assert.False(File.Exists(next.InProgressPath));
        // The one file left is the foundry run; the damaged check point was deleted without
        // joining the recent runs.
        Assert.Single(Directory.GetFiles(next.RecentFolder));
    }
}
