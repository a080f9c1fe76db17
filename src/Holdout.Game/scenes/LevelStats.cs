using Holdout.Engine.Core;

namespace Holdout.Game.Scenes;

/// <summary>
/// Keeps the level's <see cref="LevelRecord"/> up to date after each frame: kills, money, the wave, the money at
/// each shop visit and the outcome. The record outlives the scene, so a headless run can still print it after the
/// game has gone back to the menu.
/// </summary>
public sealed class LevelStats : Component
{
    /// <summary>The record of the level played last in this process, or none.</summary>
    public static LevelRecord? Last { get; private set; }

    public LevelRecord Record { get; private set; } = new();

    /// <summary>The live instance, which the shots and kills report to.</summary>
    public static LevelStats inst = null!;

    internal static void ResetLast() => Last = null;

    private int countedWaveIndex = -1;
    private int killsOfEarlierWaves;
    private int deathsThisWave;
    private bool wasBetweenWaves;

    protected override void OnCreate()
    {
        inst = this;
        Record = new LevelRecord
        {
            Level = Scene.Name,
            StartTime = Time.Time,
            WonBefore = World.Settings.GetInt(MenuUI.CompletionKey(Scene.Name)) != 0,
            World = World,
        };
        Last = Record;
    }

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    /// <summary>One ray or projectile let go by the player's weapon.</summary>
    public void CountShot()
    {
        if (!Record.IsOver) Record.ShotsFired++;
    }

    /// <summary>One of the player's rays or projectiles struck an enemy.</summary>
    public void CountHit()
    {
        if (!Record.IsOver) Record.ShotsHit++;
    }

    /// <summary>A kill paid <paramref name="amount"/>.</summary>
    public void CountPay(int amount)
    {
        if (!Record.IsOver) Record.MoneyEarned += amount;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the record up to this moment; the end panel asks for it before showing the figures.</summary>
    public void Refresh()
    {
        var record = Record;
        if (record.IsOver) return;
        var game = GameManager.inst;
        var spawner = EnemySpawner.inst;
        var player = Player.inst;
        if (game == null || spawner == null || player == null) return;

        CountKills(spawner);
        record.Kills = killsOfEarlierWaves + deathsThisWave;
        record.Money = player.money;
        record.Wave = game.curWave;
        record.Waves = spawner.waves.Length;
        record.Time = Time.Time;

        var betweenWaves = !game.waveInProgress && spawner.nextWaveIndex > 0;
        if (player.state == PlayerState.Dead)
        {
            record.Outcome = LevelRecord.GameOver;
            record.LostInWave = game.curWave;
        }
        else if (betweenWaves && spawner.nextWaveIndex >= spawner.waves.Length && spawner.remainingEnemies <= 0)
        {
            record.Outcome = LevelRecord.Victory;
        }
        else if (betweenWaves && !wasBetweenWaves)
        {
            record.MoneyAtShopVisits.Add(player.money);
        }
        wasBetweenWaves = betweenWaves;
    }

    /// <summary>
    /// Deaths of the current wave, from the spawner's own counts: everything released so far (the spawn list,
    /// plus the boss once out) minus what is still alive. Nothing else has to report a kill.
    /// </summary>
    private void CountKills(EnemySpawner spawner)
    {
        if (spawner.nextWaveIndex != countedWaveIndex)
        {
            killsOfEarlierWaves += deathsThisWave;
            deathsThisWave = 0;
            countedWaveIndex = spawner.nextWaveIndex;
        }
        var wave = spawner.curWave;
        if (wave == null) return;
        var bossOut = wave.boss.spawnBoss && spawner.bossSpawnIndex >= 1 && spawner.curEnemyToSpawnIndex >= spawner.bossSpawnIndex;
        deathsThisWave = Math.Max(0, spawner.enemiesToSpawn.Count + (bossOut ? 1 : 0) - spawner.remainingEnemies);
    }
}
