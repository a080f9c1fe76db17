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
        log.Flush();

        Assert.Equal(41, log.Captured!.Count);
        Assert.Equal(3, written.Count);
        Assert.EndsWith(" goooo", written[0]);
        Assert.EndsWith(" goooo (repeated 39 more times)", written[1]);
        Assert.EndsWith(" closed", written[2]);
    }
}
