using System.Diagnostics;

namespace Holdout.Engine.Physics;

/// <summary>
/// A few threads kept for the crowd pass: <see cref="Run"/> hands out the items 0..n-1 of a job to them and to the
/// calling thread and returns when all are done. Items of one run must not touch the same data. Nothing is allocated
/// per run.
/// </summary>
/// <remarks>
/// Items are claimed one at a time, so a helper that wakes late or loses its core costs the run at most the item it
/// holds, never a share of the run: the calling thread works through what the others have not taken, and waits only
/// for items actually being worked on, not for helpers that have yet to wake. Helpers spin a short while after a run
/// before they sleep, since the runs of one step come close together and a sleeping thread may wake late on a busy
/// machine.
/// </remarks>
internal sealed class CrowdWorkers : IDisposable
{
    private readonly Thread[] threads;
    private readonly Action<int, int> work;

    // The run's number in the high half, the next item to claim in the low half. Between runs the low half is all
    // ones, so a helper still looking at an old run can never claim an item of the next one.
    private long claim = Closed(0);
    private int runs;
    private int job, items, remaining;
    private Exception? failure;
    // The caller sleeps here, past its spin, until the last item of the run is done.
    private readonly object finished = new();

    // Helpers that found no run while spinning sleep on the gate; a new run's number is posted under it.
    private readonly object gate = new();
    private int posted, sleepers;
    private volatile bool stopping;

    /// <summary>How long a helper keeps looking for the next run before it sleeps.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 10_000;
    private static readonly long CallerSpinTicks = Stopwatch.Frequency / 1_000;

    /// <summary>The calling thread and <paramref name="threads"/> - 1 helpers.</summary>
    public CrowdWorkers(int threads, Action<int, int> work)
    {
        this.work = work;
        this.threads = new Thread[threads - 1];
        for (var i = 0; i < this.threads.Length; i++)
        {
            // Background threads: a world that is never disposed does not keep the program alive.
            this.threads[i] = new Thread(Loop) { IsBackground = true, Name = $"crowd {i + 1}" };
            this.threads[i].Start();
        }
    }

    public int Threads => threads.Length + 1;

    private static long Closed(int run) => ((long)run << 32) | uint.MaxValue;

    public void Run(int count, int job)
    {
        if (count <= 0) return;
        var run = unchecked(++runs);
        Interlocked.Exchange(ref claim, Closed(run));
        this.job = job;
        items = count;
        remaining = count;
        failure = null;
        Volatile.Write(ref claim, (long)run << 32);
        lock (gate)
        {
            posted = run;
            if (sleepers > 0) Monitor.PulseAll(gate);
        }
        Drain();
        if (Volatile.Read(ref remaining) != 0)
        {
            // The caller spins longer than the helpers: it waits only for items being worked on, so the wait is short
            // unless a helper lost its core, and then yielding lets that helper back on; a caller gone to sleep might
            // wake late itself.
            var spin = new SpinWait();
            var until = Stopwatch.GetTimestamp() + CallerSpinTicks;
            while (Volatile.Read(ref remaining) != 0 && Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
            // A pulse left over from an earlier run only makes the caller look again.
            lock (finished)
                while (Volatile.Read(ref remaining) != 0) Monitor.Wait(finished);
        }
        if (failure != null) throw new InvalidOperationException("A crowd pass thread failed.", failure);
    }

    private void Drain()
    {
        while (true)
        {
            var c = Volatile.Read(ref claim);
            var item = (uint)c;
            // Read after the claim word: a run opens its claim word only once its job and item count are set.
            var count = items;
            var j = job;
            if (item >= (uint)count) return;
            if (Interlocked.CompareExchange(ref claim, c + 1, c) != c) continue;
            try
            {
                work(j, (int)item);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
            if (Interlocked.Decrement(ref remaining) == 0)
                lock (finished) Monitor.PulseAll(finished);
        }
    }

    private void Loop()
    {
        var seen = 0;
        while (true)
        {
            var until = Stopwatch.GetTimestamp() + SpinTicks;
            while (Volatile.Read(ref posted) == seen && !stopping && Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            lock (gate)
            {
                while (posted == seen && !stopping)
                {
                    sleepers++;
                    Monitor.Wait(gate);
                    sleepers--;
                }
                if (stopping) return;
                seen = posted;
            }
            Drain();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        foreach (var t in threads) t.Join();
    }
}
