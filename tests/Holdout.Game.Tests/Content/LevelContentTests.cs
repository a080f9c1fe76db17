/*
 * Checks how level files are read, validated and linked to one another, using small JSON files
 * written into a temporary folder. The constructor prepares the levels folder and a registry with
 * the shipped enemies plus one template that is no enemy; tests call Write as often as they need
 * and then Load, which returns both content and report. The failing cases look at the report's
 * file, field and message. The passing ones look at defaults and at references, which must be the
 * very objects of the other records. The last test leaves the folder aside and loads the shipped
 * content.
 */
using Holdout.Engine.Core;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.ContentLoading;

public sealed class LevelContentTests : IDisposable
{
    /// <summary>
    /// Just a unique path at this point; the constructor creates the folder, and it must exist for
    /// Write and for Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-levels-" + Guid.NewGuid().ToString("N"));
    private readonly TemplateRegistry templates = new();

    public LevelContentTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, LevelContent.FolderName));
        ShippedEnemies.Register(templates);
        // A template that exists but has no enemy on it, so that "not an enemy" can be told apart
        // from "unknown template".
        templates.Register("Crate", () => new SceneObject());
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The name is given without extension and doubles as the level's record name, which unlock
    /// references use: Write("first", ...) is found as "first".
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(dir, LevelContent.FolderName, name + ".json"), json);

    private ContentLoadResult Load() => GameContent.Load(dir, templates);

    /// <summary>
    /// Leaves out the spawn rate and the boss on purpose, so a level built from it also shows the
    /// defaults for both.
    /// </summary>
    private const string GoodWave = """{ "enemyTypes": [ { "enemy": "Enemy_Chaser", "amountToSpawn": 3 } ] }""";

    /// <summary>
    /// A row is the JSON, the field path expected in the report and a part of the message. List
    /// items are counted from zero, so the second wave is waves[1]; text that does not parse has an
    /// empty field.
    /// </summary>
    [Theory]
    [InlineData("""{ "sceneName": "A", "waves": [ { "enemyTypes": [ { "enemy": "Enemy_Ghost", "amountToSpawn": 1 } ] } ] }""", "waves[0].enemyTypes[0].enemy", "unknown template 'Enemy_Ghost'")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "enemyTypes": [ { "enemy": "Crate", "amountToSpawn": 1 } ] } ] }""", "waves[0].enemyTypes[0].enemy", "not an enemy")]
    [InlineData("""{ "sceneName": "A", "lockedAtStart": true, "levelNeededToCompleteToUnlock": "nowhere", "waves": [ W ] }""", "levelNeededToCompleteToUnlock", "unknown level 'nowhere'")]
    [InlineData("""{ "sceneName": "A", "lockedAtStart": true, "waves": [ W ] }""", "levelNeededToCompleteToUnlock", "locked at start")]
    [InlineData("""{ "sceneName": "A", "waves": [] }""", "waves", "at least one wave")]
    [InlineData("""{ "sceneName": "A" }""", "waves", "at least one wave")]
    [InlineData("""{ "sceneName": "A", "waves": [ W, { "enemySpawnRate": -0.5 } ] }""", "waves[1].enemySpawnRate", "from 0 to 60 seconds")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "enemySpawnRate": "NaN" } ] }""", "waves[0].enemySpawnRate", "NaN")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "boss": { "spawnBoss": true, "boss": "Enemy_Boss", "wavePercentToSpawnBoss": 100.5 } } ] }""", "waves[0].boss.wavePercentToSpawnBoss", "0 to 100")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "boss": { "wavePercentToSpawnBoss": -1 } } ] }""", "waves[0].boss.wavePercentToSpawnBoss", "0 to 100")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "boss": { "spawnBoss": true } } ] }""", "waves[0].boss.boss", "boss's template")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "enemyTypes": [ { "enemy": "Enemy_Chaser", "amountToSpawn": "three" } ] } ] }""", "waves[0].enemyTypes[0].amountToSpawn", "whole number")]
    [InlineData("""{ "sceneName": "A", "waves": [ { "enemyTypes": [ { "enemy": "Enemy_Chaser", "amountToSpwan": 3 } ] } ] }""", "waves[0].enemyTypes[0].amountToSpwan", "unknown field")]
    [InlineData("""{ "waves": [ W ] }""", "sceneName", "scene")]
    [InlineData("""{ "sceneName": "A", "waves": [ W ] """, "", "malformed JSON")]
    public void ProblemInALevelFile_IsReportedWithItsFileAndField(string json, string field, string message)
    {
        // Swaps every capital W for the good wave. This works because the rows have no other
        // capital W (the field names start "wave" in lower case); a row naming Enemy_Warlord would
        // be torn apart.
        Write("broken", json.Replace("W", GoodWave));
        var result = Load();
        Assert.False(result.Succeeded);
        // Exactly one problem: a single mistake must not bring follow-up reports, and the rest of
        // the row must be valid.
        var problem = Assert.Single(result.Report.Problems);
        Assert.Equal(("levels/broken.json", field), (problem.File, problem.Field));
        Assert.Contains(message, problem.Message);
        Assert.StartsWith("levels/broken.json: ", problem.ToString());
    }

    [Fact]
    public void TwoLevelsPlayingOneScene_AreReportedOnTheLaterFile()
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        Write("a", $$"""{ "sceneName": "Yard", "waves": [ {{GoodWave}} ] }""");
        Write("b", $$"""{ "sceneName": "Yard", "waves": [ {{GoodWave}} ] }""");
        var problem = Assert.Single(Load().Report.Problems);
        // File a claims the scene first, so b is the one at fault, and the message names the level
        // it clashes with by its record name.
        Assert.Equal(("levels/b.json", "sceneName"), (problem.File, problem.Field));
        Assert.Contains("'a'", problem.Message);
    }

    [Fact]
    public void LockedLevelsUnlockingEachOtherInACircle_AreReported()
    {
        Write("a", $$"""{ "sceneName": "A", "lockedAtStart": true, "levelNeededToCompleteToUnlock": "b", "waves": [ {{GoodWave}} ] }""");
        Write("b", $$"""{ "sceneName": "B", "lockedAtStart": true, "levelNeededToCompleteToUnlock": "a", "waves": [ {{GoodWave}} ] }""");
        var problems = Load().Report.Problems;
        // Both members of the circle are reported, in file order, since neither could ever be
        // unlocked and either file may be the one to mend.
        Assert.Equal(["levels/a.json", "levels/b.json"], problems.Select(p => p.File));
        Assert.All(problems, p => Assert.Equal("levelNeededToCompleteToUnlock", p.Field));
    }

    [Fact]
    public void GoodLevel_LoadsWithTheDefaults_AndItsReferencesAreTheOtherRecordsThemselves()
    {
        // The level that is referred to has no lock and the barest wave, and is used further down
        // to check the boss default.
        Write("first", $$"""{ "sceneName": "Yard", "waves": [ {{GoodWave}} ] }""");
        Write("second", """
            // Designers may comment their files.
            { "sceneName": "Docks", "levelDisplayName": "The Docks", "lockedAtStart": true, "levelNeededToCompleteToUnlock": "first",
              "waves": [ { "enemyTypes": [ { "enemy": "Enemy_Runner", "amountToSpawn": 2 }, { "enemy": "Enemy_Brute" } ],
                           "boss": { "spawnBoss": true, "boss": "Enemy_Boss" } } ] }
            """);
        var result = Load();
        Assert.True(result.Succeeded, result.Report.Describe());
        var levels = result.Content.Levels;
        var first = levels.Find("first")!;
        var second = levels.Find("second")!;
        // Identity, not equality: the name "first" in the file has been resolved to the loaded
        // record.
        Assert.Same(first, second.levelNeededToCompleteToUnlock);
        Assert.Equal(["first", "second"], levels.Names);

        var wave = Assert.Single(second.waves);
        // Defaults for what the file leaves out: a spawn rate of 1 here, then an amount of 0 for
        // the brute, a boss at 100 percent of the wave and, in the first level, no boss at all.
        Assert.Equal(1f, wave.enemySpawnRate);
        Assert.Same(templates.Find(ShippedEnemies.Runner), wave.enemyTypes[0].enemy);
        Assert.Equal(0, wave.enemyTypes[1].amountToSpawn);
        Assert.Equal(100f, wave.boss.wavePercentToSpawnBoss);
        Assert.Same(ShippedEnemies.Template(ShippedEnemies.Boss), wave.boss.boss);
        Assert.False(first.waves[0].boss.spawnBoss);
    }

    [Fact]
    public void EveryProblemIsReported_NotJustTheFirst()
    {
        // Two problems in this file, the negative spawn rate and the unknown template, and two in
        // the next, the missing scene name and the empty wave list: four in total.
        Write("a", """{ "sceneName": "A", "waves": [ { "enemySpawnRate": -1, "enemyTypes": [ { "enemy": "Nope" } ] } ] }""");
        Write("b", """{ "waves": [] }""");
        var report = Load().Report;
        Assert.Equal(4, report.Problems.Count);
        var text = report.Describe();
        Assert.StartsWith("Holdout: the game content has 4 problems:", text);
        // .NET stack trace entries begin with this text, so the report must read as plain messages
        // and not as a dumped exception.
        Assert.DoesNotContain("   at ", text);
    }

    [Fact]
    public void ShippedContent_LoadsWithoutProblems()
    {
        // A registry of its own, filled as the game fills it, because the fixture's one already
        // holds the enemies and the crate registered by the constructor.
        var shipped = new TemplateRegistry();
        GameTemplates.Register(shipped);
        var result = GameContent.Load(GameContent.FindDefaultDirectory(), shipped);
        Assert.True(result.Succeeded, result.Report.Describe());
        Assert.True(result.Content.Levels.Count >= 3);
        Assert.All(result.Content.Levels.All, l => Assert.NotEmpty(l.waves));
    }
}
