using System.Globalization;
using Holdout.Engine.Core;

namespace Holdout.Game.Scenes;

/// <summary>The one line a headless run ends with.</summary>
public static class RunSummary
{
    /// <summary>
    /// <c>result: &lt;Victory!|Game Over!|running&gt; level=NAME wave=K/N kills=K money=M frames=F simtime=S</c>, for the
    /// level played last (or the scene that is open, when no level was played).
    /// </summary>
    public static string ResultLine(World world) => ResultLine(world, world.Clock.FrameCount, world.Clock.FrameTime);

    /// <summary>The line with the frame count and game time given: what it will say once a frame under way has ended, say.</summary>
    public static string ResultLine(World world, int frames, double simTime) => Capture(world, frames, simTime).Line();

    /// <summary>The line's figures as they stand, to be written out later or on another thread: taking them allocates nothing.</summary>
    public static Figures Capture(World world, int frames, double simTime)
    {
        var r = LevelStats.Last;
        return new Figures(r?.Outcome ?? LevelRecord.Running, r?.Level ?? world.ActiveScene?.Name ?? "none",
            r?.Wave ?? 0, r?.Waves ?? 0, r?.Kills ?? 0, r?.Money ?? 0, frames, simTime);
    }

    /// <summary>What the result line says, as values.</summary>
    public readonly record struct Figures(string Outcome, string Level, int Wave, int Waves, int Kills, int Money, int Frames, double SimTime)
    {
        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"result: {Outcome} level={Level} wave={Wave}/{Waves} kills={Kills} money={Money} frames={Frames} simtime={SimTime:0.00}");
    }

    /// <summary>Whether the level played last has been won or lost.</summary>
    public static bool LevelIsOver => LevelStats.Last?.IsOver ?? false;

    /// <summary>Forgets the last level's record (a new run in the same process).</summary>
    public static void Reset() => LevelStats.ResetLast();
}
