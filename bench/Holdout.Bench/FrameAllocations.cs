using System.Globalization;
using System.Text;

namespace Holdout.Bench;

/// <summary>
/// The bytes each measured frame allocated on the main thread, kept by frame number, so a figure of "so many bytes a
/// frame" says which frames made them: a few frames with a kilobyte each are a different fault from every frame
/// making a string.
/// </summary>
public sealed class FrameAllocations
{
    private readonly List<(int Frame, long Bytes)> allocating;
    private long[] perFrame;
    private int frames;
    private long startAlloc;
    private int startFrame;

    /// <param name="expectedFrames">Room for this many frames, so the measure itself allocates nothing while it runs.</param>
    public FrameAllocations(int expectedFrames)
    {
        perFrame = new long[Math.Max(1, expectedFrames)];
        allocating = new List<(int, long)>(Math.Max(16, expectedFrames));
    }

    public void Begin(int frame)
    {
        startFrame = frame;
        startAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startAlloc;
        if (frames == perFrame.Length) Array.Resize(ref perFrame, frames * 2);
        perFrame[frames++] = bytes;
        if (bytes != 0) allocating.Add((startFrame, bytes));
    }

    public int Frames => frames;
    public long Total { get; private set; }

    /// <summary>The frames that allocated anything, with their bytes, in the order run.</summary>
    public IReadOnlyList<(int Frame, long Bytes)> Allocating => allocating;

    /// <summary>
    /// One line: frames, bytes in all and per frame, the median and largest frame, how many frames allocated; then the
    /// allocating frames themselves (the first <paramref name="listed"/> of them).
    /// </summary>
    public string Summary(int listed = 24)
    {
        var sorted = perFrame.AsSpan(0, frames).ToArray();
        Array.Sort(sorted);
        long total = 0;
        foreach (var b in sorted) total += b;
        Total = total;
        var median = frames == 0 ? 0 : sorted[(frames - 1) / 2];
        var max = frames == 0 ? 0 : sorted[^1];
        var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"alloc={total / (double)Math.Max(1, frames):0.0}B/frame ({total}B in all) median={median}B max={max}B; {allocating.Count} of {frames} frames allocated"));
        if (allocating.Count > 0)
        {
            text.Append(": ");
            for (var i = 0; i < Math.Min(listed, allocating.Count); i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(CultureInfo.InvariantCulture, $"{allocating[i].Frame} ({allocating[i].Bytes}B)");
            }
            if (allocating.Count > listed) text.Append(CultureInfo.InvariantCulture, $", ... {allocating.Count - listed} more");
        }
        return text.ToString();
    }
}
