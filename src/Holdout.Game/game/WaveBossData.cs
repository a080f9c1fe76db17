using System.ComponentModel;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>A wave's boss: whether it comes, what it is, and how far into the wave it is released.</summary>
public sealed class WaveBossData
{
    [Description("Will a boss spawn this round?")]
    public bool spawnBoss;

    [Description("Boss object to spawn.")]
    public ObjectTemplate? boss;

    [Description("How far into the wave will the boss spawn? 0 = start, 100 = end, 50 = half way.")]
    public float wavePercentToSpawnBoss = 100f;
}
