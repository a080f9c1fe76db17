using System.Diagnostics.Tracing;

namespace Holdout.Bench;

/// <summary>
/// A mark at the start of each measured frame, for a trace taken of a bench run (dotnet-trace with the provider
/// Holdout-Bench): the allocations and samples between two marks belong to that frame. Costs nothing untraced.
/// </summary>
[EventSource(Name = "Holdout-Bench")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void Frame(int measure, int frame)
    {
        if (IsEnabled()) WriteEvent(1, measure, frame);
    }
}
