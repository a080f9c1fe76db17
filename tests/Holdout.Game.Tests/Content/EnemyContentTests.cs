/*
 * Loads enemy kinds from a scratch copy of the game's content and checks both ends of the path: a
 * JSON file in, a working enemy or a named problem out. The constructor fills the copy and a
 * template registry; a test then writes files into the copy, if it needs any, and calls
 * GameAssets.Load with both. A good file is followed as far as the components of an instantiated
 * enemy. A bad one is made by swapping one piece of the Ghoul text, so the reported field can be
 * tied to that single edit.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.ContentLoading;

/// <summary>Enemy kinds as content: a new kind is one file that a level names, and a bad file is reported by file and field.</summary>
public sealed class EnemyContentTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("holdout-enemies-").FullName;
    private readonly TemplateRegistry templates = new();

    /// <summary>
    /// The content is copied for each test, because xUnit builds a new instance per test case; a
    /// file written by one case is not there for the next.
    /// </summary>
    public EnemyContentTests()
    {
        GameTemplates.Register(templates);
        ContentFolders.Copy(GameContent.FindDefaultDirectory(), dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private void Write(string file, string json) => File.WriteAllText(Path.Combine(dir, file), json);

    /// <summary>
    /// The base for the good and the bad cases. Each text that the theory below searches for occurs
    /// once here, so a replacement touches one field; keep it so when adding fields, for Replace
    /// changes every match.
    /// </summary>
    private const string Ghoul = """
        {
          "health": 70,
          "speed": 4.5,
          "pay": 18,
          "attack": { "damage": 12, "rate": 0.8, "distance": 1.5 },
          "size": 1.2,
          "mass": 90,
          "look": { "figure": "brute", "skin": { "r": 0.3, "g": 0.3, "b": 0.8 }, "shirt": { "r": 0.1, "g": 0.9, "b": 0.2 } },
          "sounds": { "impact": "player_impact", "death": "enemy_death" }
        }
        """;

    [Fact]
    public void NewEnemy_IsContentAlone_AndALevelSendsItByItsFileName()
    {
        // The file name without its extension becomes the template's name, which the level below
        // uses and the registry is asked for.
        Write("enemies/Enemy_Ghoul.json", Ghoul);
        Write("levels/crypt.json", """
            {
              "sceneName": "crypt", "levelDisplayName": "The Crypt",
              "waves": [ { "enemyTypes": [ { "enemy": "Enemy_Ghoul", "amountToSpawn": 4 } ], "enemySpawnRate": 1 } ]
            }
            """);

        var assets = GameAssets.Load(dir, templates);

        Assert.True(assets.Succeeded, assets.Describe());
        var crypt = assets.Levels.Single(l => l.sceneName == "crypt");
        var template = crypt.waves[0].enemyTypes[0].enemy!;
        // The level holds the registered template object itself, not an equal copy, so loading
        // must have put the new kind into the registry that the test passed in.
        Assert.Same(templates.Find("Enemy_Ghoul"), template);

        var sim = new Simulation();
        var ghoul = sim.NewScene().Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var enemy = ghoul.GetComponent<Enemy>()!;
        // Health fills two fields: the 70 in the file is the maximum and also what a fresh enemy
        // starts with.
        Assert.Equal((70, 70, 4.5f, 18, 12, 0.8f), (enemy.maxHp, enemy.curHp, enemy.moveSpeed, enemy.moneyGivenOnDeath, enemy.attackDamage, enemy.attackRate));
        Assert.Equal(1.5f, ghoul.GetComponent<EnemyAI>()!.attackDistance);
        Assert.Equal(90f, ghoul.GetComponent<RigidBody>()!.Mass);
        // Size scales a body 1.8 units tall: 1.8 * 1.2 = 2.16, compared to four decimals because
        // of float rounding.
        Assert.Equal(1.8f * 1.2f, ghoul.GetComponent<CapsuleCollider>()!.Height, 4);
        // The shirt colour lands in the accent material and the skin colour in the default one;
        // the two differ in the file, so a swap would be caught.
        Assert.Equal(new Color(0.1f, 0.9f, 0.2f), enemy.meshSetter.accentMaterial!.Color);
        Assert.Equal(new Color(0.3f, 0.3f, 0.8f), enemy.meshSetter.defaultMaterial!.Color);
        Assert.NotNull(ghoul.Transform.Find("EnemyModel/Hips/Chest/RightArm/FistRight"));
        Assert.Equal(SoundLibrary.FindSet("player_impact"), enemy.impactSFX);
        Assert.Equal(SoundLibrary.FindSet("enemy_death"), enemy.deathSFX);
    }

    [Fact]
    public void ShippedEnemies_LeaveTheirSoundsToTheScene_AndTheBossesOutgrowTheRest()
    {
        var assets = GameAssets.Load(dir, templates);
        Assert.True(assets.Succeeded, assets.Describe());
        var kinds = assets.Content.Get<EnemyDefinition>();

        Assert.Equal(["Enemy_Boss", "Enemy_Brute", "Enemy_Chaser", "Enemy_Foreman", "Enemy_Runner", "Enemy_Warlord"], kinds.Names);
        // The ?? yields null just when both sides are null, so this one check covers both sound
        // fields.
        Assert.All(kinds.All, k => Assert.Null(k.impactSounds ?? k.deathSounds));
        // The yard's foreman, the boss, the warlord: each boss tougher than the one before and than every other kind.
        string[] bosses = ["Enemy_Foreman", "Enemy_Boss", "Enemy_Warlord"];
        // The three comparisons form a chain, Warlord over Boss over Foreman over the toughest of
        // the others, so no further pairs need checking.
        Assert.True(kinds.Find("Enemy_Warlord")!.health > kinds.Find("Enemy_Boss")!.health);
        Assert.True(kinds.Find("Enemy_Boss")!.health > kinds.Find("Enemy_Foreman")!.health);
        Assert.True(kinds.Find("Enemy_Foreman")!.health > kinds.All.Where(k => !bosses.Contains(k.name)).Max(k => k.health));
    }

    [Theory]
    [InlineData("\"health\": 70", "\"health\": 0", "health", "must be from 1 to 1000000 health, not 0")]
    [InlineData("\"speed\": 4.5", "\"speed\": \"NaN\"", "speed", "must be from 0 to 50 units a second")]
    [InlineData("\"rate\": 0.8", "\"rate\": 0", "attack.rate", "must be from 0.05 to 60 seconds between blows")]
    [InlineData("\"distance\": 1.5", "\"distance\": \"near\"", "attack.distance", "expected a number")]
    [InlineData("\"size\": 1.2", "\"size\": 40", "size", "must be from 0.2 to 5")]
    [InlineData("\"r\": 0.3", "\"r\": 3", "look.skin.r", "must be from 0 to 1")]
    [InlineData("\"death\": \"enemy_death\"", "\"death\": \"scream\"", "sounds.death", "unknown sound 'scream' (known: enemy_impact, enemy_death, player_impact)")]
    [InlineData("\"pay\": 18", "\"money\": 18", "money", "unknown field")]
    [InlineData("\"figure\": \"brute\"", "\"figure\": \"dragon\"", "look.figure", "unknown figure 'dragon' (known: chaser, runner, brute, boss, warlord)")]
    public void BadEnemyFile_IsReportedWithItsFileAndField(string find, string replace, string field, string message)
    {
        // Replace returns the text unchanged when it finds nothing; this catches a row that no
        // longer matches the Ghoul text before it shows up as a puzzling successful load.
        Assert.Contains(find, Ghoul);
        Write("enemies/Enemy_Ghoul.json", Ghoul.Replace(find, replace));

        var assets = GameAssets.Load(dir, templates);

        Assert.False(assets.Succeeded);
        // The prefix pins file and full field path, as in "enemies/Enemy_Ghoul.json: attack.rate:
        // ", while the message need only be contained. Further problems in the list do not fail
        // the test.
        Assert.Contains(assets.Problems, p => p.StartsWith($"enemies/Enemy_Ghoul.json: {field}: ") && p.Contains(message));
    }
}
