using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Holdout.Bench;

/// <summary>
/// What the runtime compiled, and when it stopped the threads, while frames ran: the runtime's own events, read in
/// the process, so a slow frame can be put down to the methods compiled on the game's thread in it (a first call, a
/// loop moved to optimised code half way through) or to a pause of every thread. <c>--compiles [MS]</c> on the
/// scenarios that take it lists each frame slower than MS (4 by default) with what happened in it.
/// </summary>
internal sealed class CompileLog : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    // The runtime's keywords: the garbage collector (its pauses), the compiler, tiered compilation.
    private const long GcKeyword = 0x1, JitKeyword = 0x10, TieringKeyword = 0x1000000000;

    private readonly ConcurrentQueue<Record> records = new();
    private readonly ConcurrentDictionary<long, (DateTime At, string Name)> started = new();
    private readonly List<(DateTime Begin, DateTime End)> frames = new();
    private readonly long gameThread = ThreadId();
    private DateTime frameBegin;

    /// <summary>How many of a slow frame's compiles and pauses are listed, the longest first.</summary>
    public int Top { get; init; } = 6;

    private readonly record struct Record(DateTime At, double Millis, string What, bool OnGameThread);

    public void BeginFrame() => frameBegin = DateTime.UtcNow;

    public void EndFrame() => frames.Add((frameBegin, DateTime.UtcNow));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, (EventKeywords)(GcKeyword | JitKeyword | TieringKeyword));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var thread = e.OSThreadId;
        switch (e.EventName)
        {
            case "MethodJittingStarted_V1":
                started[thread] = (e.TimeStamp, $"{Payload(e, "MethodNamespace")}.{Payload(e, "MethodName")}");
                break;
            case "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2":
                if (!started.TryRemove(thread, out var begun)) break;
                var flags = Convert.ToInt64(e.Payload![e.PayloadNames!.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
                records.Enqueue(new Record(begun.At, (e.TimeStamp - begun.At).TotalMilliseconds,
                    $"{begun.Name} [{Tier(flags)}]", thread == gameThread));
                break;
            case "GCSuspendEEBegin_V1":
                started[-thread] = (e.TimeStamp, $"threads stopped (reason {Payload(e, "Reason")})");
                break;
            case "GCRestartEEEnd_V1" or "GCRestartEEEnd":
                foreach (var key in started.Keys)
                    if (key < 0 && started.TryRemove(key, out var pause))
                        records.Enqueue(new Record(pause.At, (e.TimeStamp - pause.At).TotalMilliseconds, pause.Name, true));
                break;
        }
    }

    /// <summary>Prints each frame slower than <paramref name="slowerThan"/> ms with what the runtime did in it.</summary>
    /// <paramref name="firstFrame"/> is the number the scenario gives the first sample's frame.
    public void Print(string prefix, IReadOnlyList<double> samples, double slowerThan, int firstFrame = 0)
    {
        // The runtime hands its events over a moment after they happen.
        Thread.Sleep(1500);
        Dispose();
        if (frames.Count == 0) return;
        var from = frames[0].Begin;
        var to = frames[^1].End;
        var all = records.Where(r => r.At >= from && r.At < to).ToArray();
        Array.Sort(all, (a, b) => a.At.CompareTo(b.At));
        var compiles = all.Where(r => r.OnGameThread && !r.What.StartsWith("threads", StringComparison.Ordinal)).ToList();
        var pauses = all.Where(r => r.What.StartsWith("threads", StringComparison.Ordinal)).ToList();
        var slow = samples.Count(s => s > slowerThan);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{prefix}: during the frames: {compiles.Count} compiles on the game's thread ({compiles.Sum(r => r.Millis):0.0} ms), {all.Count(r => !r.OnGameThread)} on others ({all.Where(r => !r.OnGameThread).Sum(r => r.Millis):0.0} ms), {pauses.Count} pauses of every thread ({pauses.Sum(r => r.Millis):0.0} ms); {slow} frames over {slowerThan:0.#} ms:"));
        for (var i = 0; i < frames.Count && i < samples.Count; i++)
        {
            if (samples[i] <= slowerThan) continue;
            var (begin, end) = frames[i];
            var inFrame = all.Where(r => r.At >= begin && r.At < end).ToList();
            var mine = inFrame.Where(r => r.OnGameThread).OrderByDescending(r => r.Millis).ToList();
            var others = inFrame.Count(r => !r.OnGameThread);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{prefix}:   frame {i + firstFrame}: {samples[i]:0.00} ms; on the game's thread {mine.Count} compiles/pauses, {mine.Sum(r => r.Millis):0.00} ms; {others} compiles elsewhere"));
            foreach (var r in mine.Take(Top))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{prefix}:     {r.Millis,6:0.00} ms {r.What}"));
        }
    }

    private static string Payload(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i < 0 ? "?" : Convert.ToString(e.Payload![i], CultureInfo.InvariantCulture) ?? "?";
    }

    // The optimisation tier the runtime packs into a compiled method's flags.
    private static string Tier(long flags) => ((flags >> 7) & 7) switch
    {
        1 => "minopts",
        2 => "optimised",
        3 => "tier0",
        4 => "tier1",
        5 => "tier1 loop (OSR)",
        6 => "tier0 instrumented",
        7 => "tier1 instrumented",
        _ => "?",
    };

    private static long ThreadId()
    {
        try
        {
            return OperatingSystem.IsLinux() ? gettid() : 0;
        }
        catch (EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [DllImport("libc")]
    private static extern int gettid();
}
