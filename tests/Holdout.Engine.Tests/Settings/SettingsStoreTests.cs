/*
 * Exercises SettingsStore against real files in a temporary folder, checking what survives a
 * restart and what happens when reading or writing fails. A restart is played by building a second
 * store on the same path, since the new store can know only what reached the disk. Failures come
 * either from real obstacles planted on disk or from the BeforeReplace hook, which runs after the
 * temporary file is written and before it takes the place of the settings file. The tests that
 * check messages hand the store a capturing log and compare its lines with what the store reports
 * about itself.
 */
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Settings;

namespace Holdout.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the random suffix gives each
    /// case a folder of its own. The folder is not created here: tests that plant something create
    /// it first, and the others rely on the store to create it when saving.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DiagnosticLog log = new() { WriteToConsole = false };
    private string FilePath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Capturing starts before the test body, so the tests can read log.Captured without a null
    /// check.
    /// </summary>
    public SettingsStoreTests() => log.StartCapture();

    public void Dispose()
    {
        // Some cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_SurviveARestart()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("LevelCompleted_arena", 1);
        store.SetFloat("Volume", 0.25f);

        var again = new SettingsStore(FilePath);
        Assert.True(again.HasKey("LevelCompleted_arena"));
        Assert.Equal(1, again.GetInt("LevelCompleted_arena"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        // The second argument is the fallback for a missing key, and the next line checks that
        // asking for it did not create the key.
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void ACrashBeforeTheRename_LeavesTheOldValuesIntact()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("LevelCompleted_arena", 1);
        // Anything but an I/O error stands for the process dying mid-write: nothing catches it.
        store.BeforeReplace = () => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => store.SetInt("LevelCompleted_arena", 0));

        // Only the disk counts here. Reading 1 and not 0 proves that the settings file was still
        // untouched when the hook threw.
        var afterRestart = new SettingsStore(FilePath);
        Assert.Equal(1, afterRestart.GetInt("LevelCompleted_arena"));
    }

    [Fact]
    public void AnUnreadableFile_IsKeptAside_AndTheStoreStartsEmpty_SayingSoOnce()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{ not json");

        var store = new SettingsStore(FilePath, log);
        Assert.False(store.HasKey("Volume"));
        Assert.Single(log.Captured!);
        Assert.Contains("could not be read", log.Captured![0]);
        // The same line must reach both the log and Problems, so a caller without the log can
        // still show it.
        Assert.Equal(log.Captured, store.Problems);
        // The damaged content is kept under a name with a suffix, which leaves settings.json free
        // for the save below.
        Assert.Single(Directory.GetFiles(dir, "settings.json.unreadable-*"));

        store.SetFloat("Volume", 1f);
        Assert.Equal(1f, new SettingsStore(FilePath).GetFloat("Volume"));
    }

    [Fact]
    public void AnIntKeySetAsFloat_ReadsAsTheNewKind()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("k", 3);
        store.SetFloat("k", 0.5f);
        var again = new SettingsStore(FilePath);
        Assert.Equal(0.5f, again.GetFloat("k"));
        // A key has one kind at a time. Storing the float removes the int, so GetInt falls back to
        // 0; a leftover int would read as 3.
        Assert.Equal(0, again.GetInt("k"));
    }

    /// <summary>
    /// A place where the file cannot be written: what puts it there, what the store says about it, and what takes it
    /// away again. The store is handed over so that a row can fail the disk itself.
    /// </summary>
    public sealed record Obstacle(string Name, string Says, Action<SettingsStoreTests> Plant, Action<SettingsStoreTests, SettingsStore> Fail,
        Action<SettingsStoreTests, SettingsStore> Clear)
    {
        /// <summary>
        /// The generated record text would list the delegates too; the name alone keeps the row
        /// readable in test output.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// For rows that fail through the hook and need nothing on disk.
    /// </summary>
    private static readonly Action<SettingsStoreTests> Nothing = _ => { };
    /// <summary>
    /// For rows whose obstacle is really on disk, so the hook stays unset.
    /// </summary>
    private static readonly Action<SettingsStoreTests, SettingsStore> NoSeam = (_, _) => { };

    /// <summary>
    /// The first two rows block the path for real, while the last two throw from BeforeReplace, and
    /// their message text must turn up in the log line. Both exception types are needed because
    /// UnauthorizedAccessException does not derive from IOException, so a handler for one would
    /// miss the other.
    /// </summary>
    public static TheoryData<Obstacle> Obstacles => new()
    {
        new Obstacle("a folder where the file should be", "is a folder",
            t => Directory.CreateDirectory(t.FilePath), NoSeam, (t, _) => Directory.Delete(t.FilePath)),
        new Obstacle("a file where the folder should be", "is a file, not a folder",
            t => File.WriteAllText(t.dir, "not a folder"), NoSeam,
            (t, _) => { File.Delete(t.dir); Directory.CreateDirectory(t.dir); }),
        new Obstacle("a full disk", "No space left on device", Nothing,
            (_, s) => s.BeforeReplace = () => throw new IOException("No space left on device"), (_, s) => s.BeforeReplace = null),
        new Obstacle("a read-only folder", "denied", Nothing,
            (_, s) => s.BeforeReplace = () => throw new UnauthorizedAccessException("Access to the path is denied."), (_, s) => s.BeforeReplace = null),
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void AnUnwritablePlace_KeepsTheGameGoingOnTheValuesInMemory_SaysOnceWhere_AndSavesAtTheFirstChangeAfter(Obstacle obstacle)
    {
        // The order matters: the obstacle must be there before the constructor looks at the path,
        // while Fail needs the finished store to set its hook.
        obstacle.Plant(this);
        var store = new SettingsStore(FilePath, log);
        obstacle.Fail(this, store);

        // Start-up stores the volume, a win stores the level, the slider stores the volume again.
        store.SetFloat("Volume", 1f);
        store.SetInt("LevelCompleted_yard", 1);
        store.SetFloat("Volume", 0.4f);

        Assert.Equal(1, store.GetInt("LevelCompleted_yard"));
        Assert.Equal(0.4f, store.GetFloat("Volume"));
        // Three saves have failed by now, yet the log may hold only one line.
        var said = Assert.Single(log.Captured!);
        Assert.Contains(obstacle.Says, said);
        Assert.Contains(FilePath, said);
        Assert.Equal([said], store.Problems);
        Assert.Equal(said, store.SaveProblem);
        // In the row where a file stands in the folder's place there is nothing to list, and
        // GetFiles would throw. Elsewhere a failed save must not leave its temporary file behind.
        if (Directory.Exists(dir)) Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        obstacle.Clear(this, store);
        // One new change has to write the whole set, including the level and volume whose own
        // saves failed. That is why all three values are expected after the restart.
        store.SetInt("Controls", 1);

        Assert.Null(store.SaveProblem);
        var afterRestart = new SettingsStore(FilePath);
        Assert.Equal(1, afterRestart.GetInt("LevelCompleted_yard"));
        Assert.Equal(0.4f, afterRestart.GetFloat("Volume"));
        Assert.Equal(1, afterRestart.GetInt("Controls"));
    }

    /// <summary>
    /// Each row is valid JSON with one unusable value: 1e39 and -1e39 lie outside the float range
    /// of about 3.4e38, 1e10 is above the int limit of 2147483647, 1.5 is not whole, and "one" is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1 }, "floats": { "Volume": 1e39 } }""", "Volume")]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1 }, "floats": { "Volume": -1e39 } }""", "Volume")]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1, "Controls": 1e10 }, "floats": { } }""", "Controls")]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1, "Controls": 1.5 }, "floats": { } }""", "Controls")]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1, "Controls": "one" }, "floats": { } }""", "Controls")]
    public void AStoredValueTheGameCannotUse_IsDroppedWithOneLogLine_TheRestKept_AndEveryLaterWriteReadsBack(string json, string badKey)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, json);

        var store = new SettingsStore(FilePath, log);

        Assert.False(store.HasKey(badKey));
        Assert.Equal(1, store.GetInt("LevelCompleted_yard"));
        var said = Assert.Single(log.Captured!);
        Assert.Contains($"'{badKey}'", said);
        // A single dropped value is logged but does not count as a problem, and the file is not
        // set aside as unreadable.
        Assert.Empty(store.Problems);
        Assert.Empty(Directory.GetFiles(dir, "settings.json.unreadable-*"));

        store.SetInt("LevelCompleted_docks", 1);
        store.SetFloat("Volume", 0.5f);

        Assert.Null(store.SaveProblem);
        var afterRestart = new SettingsStore(FilePath, log);
        // The second store shares the log, so a count still at one shows that the bad value is
        // gone from the rewritten file.
        Assert.Single(log.Captured!);
        Assert.Equal(1, afterRestart.GetInt("LevelCompleted_docks"));
        Assert.Equal(0.5f, afterRestart.GetFloat("Volume"));
    }

    /// <summary>
    /// JSON has no number for infinity or NaN, so the store must refuse them before they reach the
    /// file. The earlier 0.5 stays in memory and on disk, and later saves go on working.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void AFloatThatIsNotFinite_IsNotStored_SoTheFileStaysReadable(float value)
    {
        var store = new SettingsStore(FilePath, log);
        store.SetFloat("Volume", 0.5f);

        store.SetFloat("Volume", value);
        store.SetInt("LevelCompleted_yard", 1);

        Assert.Equal(0.5f, store.GetFloat("Volume"));
        Assert.Null(store.SaveProblem);
        Assert.Contains(log.Captured!, l => l.Contains("'Volume'"));
        var afterRestart = new SettingsStore(FilePath);
        Assert.Equal(0.5f, afterRestart.GetFloat("Volume"));
        Assert.Equal(1, afterRestart.GetInt("LevelCompleted_yard"));
    }

    [Fact]
    public void TwoCopiesOfTheGameOnOneFile_WriteThroughTemporaryFilesOfTheirOwn_AndTheLastWriteWins()
    {
        var first = new SettingsStore(FilePath, log);
        var second = new SettingsStore(FilePath, log);
        Assert.NotEqual(first.TemporaryPath, second.TemporaryPath);
        // The second copy saves while the first one's file is written and not yet renamed.
        first.BeforeReplace = () =>
        {
            // The hook removes itself so that it fires for one save only.
            first.BeforeReplace = null;
            second.SetInt("LevelCompleted_docks", 1);
        };

        first.SetInt("LevelCompleted_yard", 1);

        Assert.Null(first.SaveProblem);
        Assert.Null(second.SaveProblem);
        Assert.Empty(log.Captured!);
        var afterRestart = new SettingsStore(FilePath);
        Assert.Equal(1, afterRestart.GetInt("LevelCompleted_yard"));
        // The first copy was loaded before the docks level was saved and writes only its own
        // values. Its rename comes last and replaces the second copy's file whole; nothing is
        // merged.
        Assert.False(afterRestart.HasKey("LevelCompleted_docks"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void ALinkPlantedAtTheTemporaryName_IsNotWrittenThrough()
    {
        Directory.CreateDirectory(dir);
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var store = new SettingsStore(FilePath, log);
        // The temporary path is known before the first save, which lets the test put a link there
        // in advance.
        File.CreateSymbolicLink(store.TemporaryPath!, victim);

        store.SetInt("LevelCompleted_yard", 1);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(store.SaveProblem);
        // A null LinkTarget shows that settings.json is a regular file, and that the link was not
        // simply renamed into place.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("LevelCompleted_yard"));
    }

    /// <summary>
    /// Settings needs an object holding nothing but the known sections, though one may be absent.
    /// Valid JSON with another key, a section of the wrong type or an array at the top is Foreign,
    /// and text that does not parse, such as an object cut off midway, is Damaged.
    /// </summary>
    [Theory]
    [InlineData(null, SettingsFileKind.Missing)]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1 }, "floats": { "Volume": 0.5 } }""", SettingsFileKind.Settings)]
    [InlineData("""{ "floats": { } }""", SettingsFileKind.Settings)]
    [InlineData("""{ "name": "another-program", "version": "1.0.0" }""", SettingsFileKind.Foreign)]
    [InlineData("""{ "ints": { }, "theme": "dark" }""", SettingsFileKind.Foreign)]
    [InlineData("""{ "ints": [ 1, 2 ] }""", SettingsFileKind.Foreign)]
    [InlineData("""[ 1, 2, 3 ]""", SettingsFileKind.Foreign)]
    [InlineData("""{ "ints": { "LevelCompleted_yard": 1 """, SettingsFileKind.Damaged)]
    [InlineData("", SettingsFileKind.Damaged)]
    public void Inspect_TellsASettingsFileByItsShape(string? content, SettingsFileKind expected)
    {
        Directory.CreateDirectory(dir);
        // A null row writes no file, which gives the Missing case.
        if (content != null) File.WriteAllText(FilePath, content);

        Assert.Equal(expected, SettingsStore.Inspect(FilePath));
        Assert.Equal(SettingsFileKind.Folder, SettingsStore.Inspect(dir));
    }
}
