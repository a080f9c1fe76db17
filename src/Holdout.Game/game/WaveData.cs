using System.ComponentModel;

namespace Holdout.Game;

/// <summary>One wave: the enemy types to release with their amounts, the interval between releases and an optional boss.</summary>
public sealed class WaveData
{
    [Description("Enemies types to spawn during the wave.")]
    public WaveEnemyData[] enemyTypes = [];

    [Description("How often is an enemy spawned during the wave?")]
    public float enemySpawnRate = 1f;

    [Description("Boss data.")]
    public WaveBossData boss = new();
}
