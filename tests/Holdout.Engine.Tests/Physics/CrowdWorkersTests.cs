using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class CrowdWorkersTests
{
    /// <summary>
    /// Runs back to back, of changing sizes, some with an item held up as by a thread that lost its core, some with an
    /// item that fails: each run returns only when each of its items was done once, by its own job, and a failure
    /// reaches the caller without spoiling the runs after it.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void EveryItemOfEveryRun_IsDoneOnceByItsOwnJob_BeforeTheRunReturns(int threads)
    {
        var done = new int[48];
        var current = -1;
        var strays = 0;
        using var workers = new CrowdWorkers(threads, (job, item) =>
        {
            if (job != Volatile.Read(ref current)) Interlocked.Increment(ref strays);
            if (job % 97 == 5 && item == job % 3) Thread.Sleep(2);
            if (job % 251 == 7 && item == 1) throw new InvalidDataException("item failed");
            Interlocked.Increment(ref done[item]);
        });
        var wrong = 0;
        var failures = 0;
        for (var run = 0; run < 2000; run++)
        {
            var count = 1 + run * 7 % 40;
            Array.Clear(done);
            Volatile.Write(ref current, run);
            try
            {
                workers.Run(count, run);
            }
            catch (InvalidOperationException e) when (e.InnerException is InvalidDataException)
            {
                failures++;
                done[1]++;
            }
            for (var i = 0; i < done.Length; i++)
                if (done[i] != (i < count ? 1 : 0)) wrong++;
        }
        Assert.Equal(0, strays);
        Assert.Equal(0, wrong);
        Assert.Equal(Enumerable.Range(0, 2000).Count(r => r % 251 == 7 && 1 + r * 7 % 40 > 1), failures);
    }
}
