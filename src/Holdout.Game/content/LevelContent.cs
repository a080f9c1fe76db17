using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>
/// Levels from content/levels/NAME.json: the scene, the lock, the level that unlocks it (by asset name) and the
/// waves, whose enemies and bosses name object templates. A level must be playable as written: at least one
/// wave, a spawn interval of 0 or more, a boss position within 0..100 %, a required level when it starts locked,
/// and a scene name no other level uses.
/// </summary>
public sealed class LevelContent : ContentKind<LevelDataScriptableObject>
{
    public const string FolderName = "levels";

    public override string Folder => FolderName;

    internal static readonly ContentRange SpawnInterval = new(0, 60, "seconds between releases");
    /// <summary>Enemies of one entry, and of a whole wave.</summary>
    internal static readonly ContentRange Amount = new(0, 5000, "enemies");
    internal static readonly ContentRange BossPercent = new(0, 100, "%");

    protected override void Read(LevelDataScriptableObject level, string assetName, ContentReader json)
    {
        level.name = assetName;
        level.sceneName = json.String(nameof(level.sceneName));
        if (level.sceneName.Length == 0) json.Problem(nameof(level.sceneName), "a level needs the name of the scene that plays it");
        level.levelDisplayName = json.String(nameof(level.levelDisplayName));
        level.lockedAtStart = json.Bool(nameof(level.lockedAtStart));
        var hadRequirement = json.Has(nameof(level.levelNeededToCompleteToUnlock));
        level.levelNeededToCompleteToUnlock = json.Reference<LevelDataScriptableObject>(nameof(level.levelNeededToCompleteToUnlock));
        if (level.lockedAtStart && !hadRequirement)
            json.Problem(nameof(level.levelNeededToCompleteToUnlock), "a level locked at start needs the level that unlocks it");
        if (ReferenceEquals(level.levelNeededToCompleteToUnlock, level) && level.lockedAtStart)
            json.Problem(nameof(level.levelNeededToCompleteToUnlock), "a locked level cannot be unlocked by itself");

        level.waves = json.Array(nameof(level.waves), ReadWave);
        if (level.waves.Length == 0) json.Problem(nameof(level.waves), "a level needs at least one wave");
    }

    private static WaveData ReadWave(ContentReader json)
    {
        var wave = new WaveData();
        wave.enemyTypes = json.Array(nameof(wave.enemyTypes), ReadEnemy);
        // Each entry within its range may still add up to more than a wave can hold.
        long total = 0;
        foreach (var e in wave.enemyTypes) total += e.amountToSpawn;
        if (total > Amount.Max)
            json.Problem(nameof(wave.enemyTypes), $"a wave releases at most {ContentRange.Format(Amount.Max)} enemies in all, not {total}");
        wave.enemySpawnRate = json.Float(nameof(wave.enemySpawnRate), wave.enemySpawnRate, SpawnInterval);
        json.Object(nameof(wave.boss), wave.boss, ReadBoss);
        return wave;
    }

    private static WaveEnemyData ReadEnemy(ContentReader json)
    {
        var entry = new WaveEnemyData();
        entry.enemy = json.Template(nameof(entry.enemy));
        if (!json.Has(nameof(entry.enemy))) json.Problem(nameof(entry.enemy), "each enemy type needs its template");
        else CheckEnemyTemplate(json, nameof(entry.enemy), entry.enemy);
        entry.amountToSpawn = json.Int(nameof(entry.amountToSpawn), 0, Amount);
        return entry;
    }

    private static void ReadBoss(ContentReader json, WaveBossData boss)
    {
        boss.spawnBoss = json.Bool(nameof(boss.spawnBoss));
        boss.boss = json.Template(nameof(boss.boss));
        if (boss.spawnBoss && !json.Has(nameof(boss.boss))) json.Problem(nameof(boss.boss), "a wave that spawns a boss needs the boss's template");
        else CheckEnemyTemplate(json, nameof(boss.boss), boss.boss);
        boss.wavePercentToSpawnBoss = json.Float(nameof(boss.wavePercentToSpawnBoss), boss.wavePercentToSpawnBoss, BossPercent);
    }

    /// <summary>A wave releases its templates through the pool and readies their Enemy component, so each must carry one.</summary>
    private static void CheckEnemyTemplate(ContentReader json, string field, ObjectTemplate? template)
    {
        if (template != null && !json.Context.TemplateCarries<Enemy>(template))
            json.Problem(field, $"template '{template.Name}' is not an enemy (it has no Enemy component)");
    }

    protected override void CheckAssets(ContentLoadContext context)
    {
        var firstByScene = new Dictionary<string, string>(StringComparer.Ordinal);
        var levels = Assets.All;
        var names = Assets.Names;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.sceneName.Length == 0) continue;
            if (firstByScene.TryGetValue(level.sceneName, out var first))
                context.Report.Add(FileOf(names[i]), nameof(level.sceneName), $"scene '{level.sceneName}' is already played by level '{first}'");
            else firstByScene[level.sceneName] = names[i];
        }

        // Locked levels that only unlock one another can never be played.
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var steps = 0;
            var at = level;
            while (at is { lockedAtStart: true } && steps <= levels.Count)
            {
                at = at.levelNeededToCompleteToUnlock;
                steps++;
                if (ReferenceEquals(at, level) && steps > 1)
                {
                    context.Report.Add(FileOf(names[i]), nameof(level.levelNeededToCompleteToUnlock),
                        "locked levels unlock each other in a circle, so none of them can be played");
                    break;
                }
            }
        }
    }
}
