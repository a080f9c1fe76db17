using System.Globalization;
using Holdout.Engine.Core;

namespace Holdout.Game.Scenes;

/// <summary>The one line a headless run ends with.</summary>
public static class RunSummary
{
    public static string ResultLine(World world)
    {
        var scene = world.ActiveScene;
        var result = "running";
        var level = scene?.Name ?? "none";
        int wave = 0, waves = 0, kills = 0, money = 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"result: {result} level={level} wave={wave}/{waves} kills={kills} money={money} frames={world.Clock.FrameCount} simtime={world.Clock.FrameTime:0.00}");
    }
}
