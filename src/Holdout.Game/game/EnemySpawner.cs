using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// Plays the level's waves: turns a wave's enemy types and amounts into a shuffled spawn list, releases one enemy
/// per spawn interval at the spawn points in turn, slips the boss in where its percentage asks, counts the
/// living, and ends the wave when none remain.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>Seconds past the countdown before a wave may end, so it cannot end before its enemies are counted.</summary>
    public const float EndOfWaveGrace = 2f;

    /// <summary>Half the side of the square around a spawn point that releases land in.</summary>
    public const float SpawnScatter = 1f;

    public SceneObject[] spawnPoints = [];
    public WaveData[] waves = [];
    private readonly List<SceneObject> curEnemies = new();
    public WaveData curWave = null!;
    public int nextWaveIndex;
    public List<int> enemiesToSpawn = new();
    public float lastTimeSpawnEnemy;
    public int curEnemyToSpawnIndex;
    public int curSpawnPointIndex;
    public int bossSpawnIndex;
    public int remainingEnemies;
    public bool spawnEnemies;

    public static EnemySpawner inst = null!;

    /// <summary>The boss the current wave has released, or none yet (the HUD shows its health).</summary>
    public Enemy? CurrentBoss { get; private set; }

    /// <summary>Every enemy released in the current wave, the boss included, in release order.</summary>
    public IReadOnlyList<SceneObject> CurrentEnemies => curEnemies;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void BeforeFirstFrame()
    {
        var level = GameManager.inst.In(this)?.level;
        if (level != null) waves = level.waves;
        // Room for the biggest wave's spawn list and its enemies (the boss among them), so no wave grows them in play.
        var most = 0;
        foreach (var w in waves)
        {
            var count = w.boss.spawnBoss ? 1 : 0;
            foreach (var t in w.enemyTypes) count += t.amountToSpawn;
            most = Math.Max(most, count);
        }
        enemiesToSpawn.EnsureCapacity(most);
        curEnemies.EnsureCapacity(most);
    }

    public void SetNewWave()
    {
        // Past the last wave there is nothing to play (the flow wins the level first); never index beyond it.
        if (nextWaveIndex >= waves.Length) return;
        curWave = waves[nextWaveIndex];
        enemiesToSpawn.Clear();
        curEnemyToSpawnIndex = 0;
        nextWaveIndex++;

        // Enemies still lying dead sink and go back; those already in the pool are inactive and left alone.
        for (var i = 0; i < curEnemies.Count; i++) curEnemies[i].GetComponent<Enemy>()?.SinkAndDestroy();
        curEnemies.Clear();
        CurrentBoss = null;

        var types = curWave.enemyTypes;
        for (var i = 0; i < types.Length; i++)
            for (var k = 0; k < types[i].amountToSpawn; k++) enemiesToSpawn.Add(i);

        enemiesToSpawn.Shuffle(Random);

        var boss = curWave.boss;
        if (boss.spawnBoss)
        {
            bossSpawnIndex = (int)MathF.Ceiling(enemiesToSpawn.Count * boss.wavePercentToSpawnBoss * 0.01f);
            if (bossSpawnIndex == 0) bossSpawnIndex = 1;
        }

        spawnEnemies = true;
        remainingEnemies = enemiesToSpawn.Count;
    }

    protected override void Update()
    {
        var now = Time.Time;
        if (spawnEnemies && spawnPoints.Length > 0 && now - lastTimeSpawnEnemy > curWave.enemySpawnRate)
        {
            if (curEnemyToSpawnIndex == enemiesToSpawn.Count)
            {
                spawnEnemies = false;
                return;
            }
            lastTimeSpawnEnemy = now;

            var point = spawnPoints[curSpawnPointIndex].Transform.Position;
            var type = curWave.enemyTypes[enemiesToSpawn[curEnemyToSpawnIndex]];
            SpawnEnemy(type.enemy!, point + RandomOffset());

            var boss = curWave.boss;
            if (boss.spawnBoss && curEnemyToSpawnIndex == bossSpawnIndex - 1)
            {
                CurrentBoss = SpawnEnemy(boss.boss!, point + RandomOffset()).GetComponent<Enemy>();
                remainingEnemies++;
            }

            curEnemyToSpawnIndex++;
            curSpawnPointIndex++;
            if (curSpawnPointIndex == spawnPoints.Length) curSpawnPointIndex = 0;
        }

        var gm = GameManager.inst.In(this);
        if (gm != null && gm.waveInProgress && remainingEnemies == 0 && gm.curWaveTime > gm.waveCountdownTime + EndOfWaveGrace)
            gm.EndWave();
    }

    public SceneObject SpawnEnemy(ObjectTemplate enemyObject, Vector3 pos)
    {
        var obj = Pool.Spawn(enemyObject, pos, Quaternion.Identity);
        curEnemies.Add(obj);
        obj.GetComponent<Enemy>()?.Initialize();
        return obj;
    }

    /// <summary>An offset in the ground plane, x drawn before z.</summary>
    private Vector3 RandomOffset()
    {
        var x = Random.Range(-SpawnScatter, SpawnScatter);
        var z = Random.Range(-SpawnScatter, SpawnScatter);
        return new Vector3(x, 0, z);
    }
}
