using System.Diagnostics;
using System.Globalization;

namespace Holdout.Bench;

/// <summary>
/// The line a long bench run keeps up to date on the error stream: what is done, of how much, and the time left at the
/// pace so far. On a terminal it rewrites itself in place; into a file it writes a line at most every few seconds.
/// </summary>
public sealed class ProgressLine
{
    private static readonly TimeSpan FileInterval = TimeSpan.FromSeconds(10), TerminalInterval = TimeSpan.FromSeconds(0.25);

    private readonly string label;
    private readonly int total;
    private readonly TextWriter output;
    private readonly bool inPlace;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan? lastWritten;
    private int width;

    public ProgressLine(string label, int total, TextWriter? output = null, bool? inPlace = null)
    {
        this.label = label;
        this.total = Math.Max(1, total);
        this.output = output ?? Console.Error;
        this.inPlace = inPlace ?? !Console.IsErrorRedirected;
    }

    /// <summary>The line for <paramref name="done"/> of the total, <paramref name="what"/> naming the last piece.</summary>
    public static string Describe(string label, int done, int total, string what, TimeSpan elapsed)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{label}: {done}/{total} done ({100.0 * done / total:0}%)");
        if (what.Length > 0) line += ", last " + what;
        if (done > 0 && done < total) line += ", about " + Duration(elapsed.TotalSeconds / done * (total - done)) + " left";
        else if (done >= total) line += " in " + Duration(elapsed.TotalSeconds);
        return line;
    }

    public void Report(int done, string what = "")
    {
        var elapsed = clock.Elapsed;
        var finished = done >= total;
        if (!finished && lastWritten is { } last && elapsed - last < (inPlace ? TerminalInterval : FileInterval)) return;
        lastWritten = elapsed;
        var line = Describe(label, done, total, what, elapsed);
        if (inPlace)
        {
            output.Write("\r" + line.PadRight(width));
            width = line.Length;
            if (finished) output.WriteLine();
        }
        else output.WriteLine(line);
        output.Flush();
    }

    /// <summary>Wipes the line on a terminal, so another line can be printed where it stood; it comes back at the next report.</summary>
    public void Clear()
    {
        if (!inPlace || width == 0) return;
        output.Write("\r" + new string(' ', width) + "\r");
        width = 0;
        lastWritten = null;
    }

    private static string Duration(double seconds)
    {
        var s = (int)Math.Round(seconds);
        return s >= 3600 ? $"{s / 3600}h{s / 60 % 60:00}m" : s >= 60 ? $"{s / 60}m{s % 60:00}s" : $"{s}s";
    }
}
