using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Holdout.Desktop.Platform;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux), else the wall clock: what a
/// piece of the frame costs the processor, not how long the thread waited for it on a busy machine.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool ThreadTimes = OperatingSystem.IsLinux() && Probe();

    /// <summary>Whether <see cref="Seconds"/> is processor time (true) or the wall clock.</summary>
    public static bool MeasuresProcessorTime => ThreadTimes;

    /// <summary>A reading in seconds; only differences between two readings on one thread mean anything.</summary>
    public static double Seconds()
    {
        if (ThreadTimes && ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
