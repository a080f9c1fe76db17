/*
 * Times a stretch of code and counts the bytes its thread allocates, one sample for each Begin and
 * End pair, which must run on the same thread and not nest, since they share one start mark.
 */
using System.Diagnostics;
using System.Globalization;

namespace Holdout.Bench;

/// <summary>Collects per-sample times and allocations; prints median, 99th percentile and max.</summary>
public sealed class FrameStats
{
    private readonly List<double> millis = new();
    private long allocatedBytes;
    private int samples;
    private long start;
    private long startAlloc;

    public void Begin()
    {
        startAlloc = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        // The clock is read first and the list grows last, so neither the byte count nor the
        // list's own growth enters the sample.
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - startAlloc;
        millis.Add(elapsed);
        samples++;
    }

    /// <summary>A sample measured elsewhere, in milliseconds.</summary>
    public void Add(double millis)
    {
        this.millis.Add(millis);
        // Adds no bytes, so such samples pull BytesPerSample down.
        samples++;
    }

    public double Percentile(double p)
    {
        if (millis.Count == 0) return 0;
        var sorted = millis.ToArray();
        Array.Sort(sorted);
        // Nearest rank, without interpolation: for 4 samples p=50 gives index 1, the lower middle
        // one; the clamp keeps p=0 at index 0.
        var index = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>Every sample in milliseconds, in the order taken.</summary>
    public IReadOnlyList<double> Samples => millis;

    public double Median => Percentile(50);
    public double P99 => Percentile(99);
    public double Max => millis.Count == 0 ? 0 : millis.Max();
    public double BytesPerSample => samples == 0 ? 0 : (double)allocatedBytes / samples;

    public string Summary(string unit = "ms") => string.Create(CultureInfo.InvariantCulture,
        $"median={Median:0.000}{unit} p99={P99:0.000}{unit} max={Max:0.000}{unit} alloc={BytesPerSample:0}B/sample ({allocatedBytes}B in all) samples={samples}");
}
