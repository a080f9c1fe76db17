using System.Runtime.CompilerServices;
using Holdout.Engine.Core;

namespace Holdout.Game.Replays;

/// <summary>
/// How the game asks its host for what only the host can do with replays (the menu's WATCH plays one). How a level asks for a copy of the run's recording: a host that records and can save sets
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

    /// <summary>What WATCH on the menu's REPLAYS screen does with the file chosen; none does nothing.</summary>
    public Action<string>? WatchRequested { get; set; }
}
