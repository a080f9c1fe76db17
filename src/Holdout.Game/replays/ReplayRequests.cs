using System.Runtime.CompilerServices;
using Holdout.Engine.Core;

namespace Holdout.Game.Replays;

/// <summary>
/// How a level asks its host for a copy of the run's recording: a host that records and can save sets
/// <see cref="Offered"/> and <see cref="SaveRequested"/>, and the end panel then carries a SAVE REPLAY button. A replay
/// offers the button exactly when the recorded run did, so the panel is the same, but nothing answers it.
/// </summary>
public sealed class ReplayRequests
{
    public const string SaveButtonName = "SaveReplayButton";
    public const string SaveButtonCaption = "SAVE REPLAY";

    private static readonly ConditionalWeakTable<World, ReplayRequests> All = new();

    public static ReplayRequests Of(World world) => All.GetValue(world, _ => new ReplayRequests());

    /// <summary>Whether levels loaded from now on show SAVE REPLAY on their end panel.</summary>
    public bool Offered { get; set; }

    /// <summary>What SAVE REPLAY does; none does nothing.</summary>
    public Action? SaveRequested { get; set; }
}
