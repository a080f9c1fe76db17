namespace Holdout.Engine.Physics;

/// <summary>
/// A few threads kept for the crowd pass: <see cref="Run"/> hands out the items 0..n-1 of a job to them and to the
/// calling thread and returns when all are done. Items of one run must not touch the same data. Nothing is allocated
/// per run.
/// </summary>
internal sealed class CrowdWorkers : IDisposable
{
    private readonly Thread[] threads;
    private readonly Action<int, int> work;
    private int job;
    private readonly SemaphoreSlim start = new(0);
    private readonly ManualResetEventSlim done = new(false);
    private volatile bool stopping;
    private int next, items, running;
    private Exception? failure;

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

    public void Run(int count, int job)
    {
        if (count <= 0) return;
        this.job = job;
        items = count;
        next = -1;
        failure = null;
        running = threads.Length;
        done.Reset();
        start.Release(threads.Length);
        Drain();
        done.Wait();
        if (failure != null) throw new InvalidOperationException("A crowd pass thread failed.", failure);
    }

    private void Drain()
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < items) work(job, i);
    }

    private void Loop()
    {
        while (true)
        {
            start.Wait();
            if (stopping) return;
            try
            {
                Drain();
            }
            catch (Exception e)
            {
                failure = e;
            }
            if (Interlocked.Decrement(ref running) == 0) done.Set();
        }
    }

    public void Dispose()
    {
        stopping = true;
        start.Release(threads.Length);
        foreach (var t in threads) t.Join();
        start.Dispose();
        done.Dispose();
    }
}
