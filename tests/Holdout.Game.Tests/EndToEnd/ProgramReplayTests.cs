/*
 * Records runs of the program and plays them back, comparing the result lines or checking how a
 * bad replay is refused. Each test calls Run, which starts the program with its settings in the
 * temporary folder, and then reads the exit code and the captured output. A recording comes either
 * from a path given with --record or from the folder of recent runs beside the settings file.
 */
using Holdout.Game.Replays;
using Holdout.Game.Tests.Desktop;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The program records its level runs and plays them back with --replay.</summary>
public sealed partial class ProgramTests
{
    private string RunsFolder => Path.Combine(folder, ReplayLibrary.RecentFolderName);

    [Fact]
    public void HeadlessRun_RecordedAndReplayedHeadless_PrintsTheSameResultLine()
    {
        var file = Path.Combine(folder, "yard.replay");
        var (code, recorded, _) = Run("--headless", "--autoplay", "--level", "yard", "--seed", "3", "--frames", "1500", "--record", file);
        Assert.Equal(0, code);

        // Neither level nor seed is given again, so the recording must carry them. The replay must
        // also not be kept as a run of its own, since one file is expected in the folder
        // afterwards.
        var (replayCode, replayed, errors) = Run("--headless", "--replay", file);

        // Written with Assert.True so that a failure shows what the program reported.
        Assert.True(replayCode == 0, errors);
        Assert.Equal(recorded.Trim(), replayed.Trim());
        // With a settings file the run is also among the last ten beside it.
        Assert.Single(Directory.GetFiles(RunsFolder));
    }

    [Fact]
    public void Replay_WithOtherContent_IsRefusedWithItsReason()
    {
        var file = Path.Combine(folder, "yard.replay");
        Run("--headless", "--level", "yard", "--frames", "60", "--record", file);
        // Only yard.json is altered, the rest is a plain copy, so a change in one level file must
        // be enough for the refusal.
        var content = ContentWith("yard.json", File.ReadAllText(Path.Combine(GameFixture.ShippedContent, "levels", "yard.json")).Replace("\"enemySpawnRate\": ", "\"enemySpawnRate\": 0"));

        var (code, output, errors) = Run("--headless", "--replay", file, "--content", content);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains($"{file} cannot be played: it was recorded with other content", errors);
    }

    [Fact]
    public void Replay_OfACorruptedFile_NamesTheFile()
    {
        var file = Path.Combine(folder, "yard.replay");
        Run("--headless", "--level", "yard", "--frames", "60", "--record", file);
        var bytes = File.ReadAllBytes(file);
        // Keeps the first two thirds: of 900 bytes, 600 stay.
        File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);

        var (code, _, errors) = Run("--headless", "--replay", file);

        Assert.Equal(2, code);
        Assert.StartsWith($"Holdout: {file}: is truncated or corrupted", errors);
        Assert.DoesNotMatch(StackFrame(), errors);
    }

    [WindowFact]
    public void WindowedRun_ReplayedHeadless_PrintsTheRecordedResult()
    {
        var (code, shown, _) = Run("--autoplay", "--level", "yard", "--frames", "400");
        Assert.Equal(0, code);
        // No --record was given, so this is the copy the program keeps by itself.
        var recording = Assert.Single(Directory.GetFiles(RunsFolder));

        var (replayCode, replayed, errors) = Run("--headless", "--replay", recording);

        Assert.True(replayCode == 0, errors);
        // A windowed run may print other lines first; the result is the last one.
        Assert.Equal(shown.Trim().Split('\n')[^1], replayed.Trim());
        // The recording stores its result as well, so the replay is held against both the printed
        // line and the file.
        Assert.Equal(ReplayFile.Read(recording).Result, replayed.Trim());
    }
}
