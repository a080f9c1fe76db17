/*
 * Checks how DiagnosticLog treats repeated lines, detail lines and a file with a size limit. The
 * first two tests compare two views of the same calls: the capture, which holds the lines as
 * logged, and a sink, which gets what is written out. They flush before looking at the sink. The
 * last test writes to a real temporary folder and reads both log files back.
 */
using Holdout.Engine.Diagnostics;

namespace Holdout.Engine.Tests.Diagnostics;

public class DiagnosticLogTests
{
    [Fact]
    public void ABurstOfOneLine_IsWrittenOnceThenCounted_WhileCaptureKeepsEveryLine()
    {
        var written = new List<string>();
        var log = new DiagnosticLog { WriteToConsole = false };
        log.StartCapture();
        log.AddSink(written.Add);

        for (var i = 0; i < 40; i++) log.Info("goooo");
        log.Info("closed");
        // Brings out whatever is still held back before the sink is counted.
        log.Flush();

        Assert.Equal(41, log.Captured!.Count);
        // The 40 equal lines become two, the first one and a count of the other 39, and "closed"
        // is the third.
        Assert.Equal(3, written.Count);
        Assert.EndsWith(" goooo", written[0]);
        Assert.EndsWith(" goooo (repeated 39 more times)", written[1]);
        Assert.EndsWith(" closed", written[2]);
    }

    [Fact]
    public void DetailLines_AreCaptured_ButReachTheFileOnlyWhenDetailsAreShown()
    {
        var written = new List<string>();
        var log = new DiagnosticLog { WriteToConsole = false };
        log.StartCapture();
        log.AddSink(written.Add);

        for (var i = 0; i < 50; i++) log.Detail("goooo");
        log.Info("screenshot saved");
        log.ShowDetails = true;
        log.Detail("closed");
        log.Flush();

        Assert.Equal(52, log.Captured!.Count);
        // The 50 hidden detail lines leave no trace in the sink, not even a repeat count. Setting
        // ShowDetails affects only the detail logged after it.
        Assert.Equal(2, written.Count);
        Assert.EndsWith(" screenshot saved", written[0]);
        Assert.EndsWith(" closed", written[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5000)]
    public void TheLogFile_StaysUnderItsLimit_KeepingOnePreviousFileWithTheLinesBefore(int alreadyThere)
    {
        var dir = Directory.CreateTempSubdirectory("holdout-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "holdout.log");
            const int limit = 4000;
            // With 5000 characters the file is over the 4000 limit before the first line is
            // logged, as if left by a long earlier session.
            if (alreadyThere > 0) File.WriteAllText(path, new string('x', alreadyThere) + Environment.NewLine);
            var log = new DiagnosticLog { WriteToConsole = false };
            Assert.True(log.AddFile(path, limit));

            // At 26 characters or more each, 500 lines come to at least 13,000, so the file has to
            // be replaced several times, not just once.
            for (var i = 0; i < 500; i++) log.Info($"line {i:000} of a long session");

            var previous = LogFile.PreviousPath(path);
            Assert.Equal(Path.Combine(dir, "holdout.old.log"), previous);
            Assert.Equal(["holdout.log", "holdout.old.log"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.InRange(new FileInfo(path).Length, 1, limit);
            Assert.InRange(new FileInfo(previous).Length, 1, limit);
            var current = File.ReadAllLines(path);
            var before = File.ReadAllLines(previous);
            Assert.EndsWith("line 499 of a long session", current[^1]);
            // The two files join up: the previous one ends on the line just before the current one begins.
            var firstNumber = int.Parse(current[0].Split(' ')[2]);
            Assert.EndsWith($"line {firstNumber - 1:000} of a long session", before[^1]);
        }
        finally
        {
            // Runs even when an assertion fails, so no folders pile up in the temporary directory.
            Directory.Delete(dir, recursive: true);
        }
    }
}
