using System.ComponentModel;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>One enemy type of a wave and how many of it the wave releases.</summary>
public sealed class WaveEnemyData
{
    [Description("Enemy object to spawn.")]
    public ObjectTemplate? enemy;

    [Description("Amount to spawn during the wave.")]
    public int amountToSpawn;
}
