/*
 * Checks the shipped levels in two ways: as data, by reading what GameScenes.Prepare loaded into
 * the shared assets, and in play, by running levels in simulations of their own. The data tests
 * cover the order of unlocking, the growth of the waves and the bosses. The play tests step the
 * first wave of each named level, compare the weapon lists and let the autoplay finish the first
 * level. WeaponManager.StartNewRun is static, so it is called before each Prepare and again at the
 * end to keep one test's run out of the next.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The shipped levels: they load without a problem, chain up, grow, and each one plays.</summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly World world = new();
    private readonly GameAssets assets;

    public LevelContentTests()
    {
        world.Log.WriteToConsole = false;
        WeaponManager.StartNewRun();
        assets = GameScenes.Prepare(world, GameFixture.ShippedContent);
    }

    public void Dispose() => WeaponManager.StartNewRun();

    /// <summary>
    /// Written out by hand because static theory data cannot read the instance's assets. A new
    /// level must be added here to get the wave tests; the tests that loop over assets.Levels pick
    /// it up by themselves.
    /// </summary>
    public static TheoryData<string> LevelNames => new() { "yard", "docks", "foundry" };

    [Fact]
    public void ShippedContent_LoadsWithoutProblems_AndChainsItsLevels_FirstOpenThenEachAfterTheLast()
    {
        Assert.True(assets.Succeeded, assets.Describe());
        var levels = assets.Levels;
        Assert.True(levels.Count >= 3);
        Assert.False(levels[0].lockedAtStart);
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].lockedAtStart, $"{levels[i].sceneName} should start locked");
            // The link must be the very object in the list, not an equal copy of the level before.
            Assert.Same(levels[i - 1], levels[i].levelNeededToCompleteToUnlock);
        }
        Assert.Equal(MenuScene.Name, world.Scenes.NameAt(0));
        // Index 0 belongs to the menu, so a level's scene has to come after it.
        for (var i = 0; i < levels.Count; i++)
            Assert.True(world.Scenes.IndexOf(levels[i].sceneName) > 0, $"{levels[i].sceneName} has no scene");
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Level_HasFiveToEightGrowingWaves_WithABossOnTheLastAndOnAMiddleOne(string name)
    {
        var level = assets.Levels.First(l => l.sceneName == name);
        var waves = level.waves;
        Assert.InRange(waves.Length, 5, 8);
        Assert.True(waves[^1].boss.spawnBoss, "the last wave has no boss");
        // The range leaves out the first and the last wave: of five waves it looks at indexes 1 to
        // 3.
        Assert.Contains(waves[1..^1], w => w.boss.spawnBoss);

        // A negative amount counts as none, so amounts of 3, -1 and 5 make a wave of 8.
        int Size(WaveData w) => w.enemyTypes.Sum(e => Math.Max(0, e.amountToSpawn));
        for (var i = 1; i < waves.Length; i++)
            Assert.True(Size(waves[i]) >= Size(waves[i - 1]), $"wave {i + 1} of {name} is smaller than wave {i}");
        // Waves may keep their size from one to the next, but the last must list more enemy
        // entries than the first.
        Assert.True(waves[^1].enemyTypes.Length > waves[0].enemyTypes.Length, "the mix never widens");
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void Level_BuildsAndRunsItsFirstWave_WithEveryService(string name)
    {
        // A simulation of its own with a fixed seed; the world from the constructor only supplies
        // data and is not stepped.
        var sim = new Simulation(seed: 3);
        WeaponManager.StartNewRun();
        var a = GameScenes.Prepare(sim.World, GameFixture.ShippedContent);
        Assert.True(a.Succeeded, a.Describe());
        sim.World.Scenes.LoadNow(name);
        // Long enough for the first wave to start and spawn, short enough that it is still going
        // on. A change to the countdown or the spawn rate can upset the checks below.
        sim.Seconds(9f);

        Assert.Equal(name, sim.Scene.Name);
        Assert.Equal(1, GameManager.inst.curWave);
        Assert.True(GameManager.inst.waveInProgress);
        Assert.NotEmpty(EnemySpawner.inst.spawnPoints);
        Assert.NotEmpty(EnemySpawner.inst.CurrentEnemies);
        Assert.Equal(a.Weapons.Count, WeaponManager.inst.weaponScriptableObjects.Count);
        Assert.NotNull(Player.inst.curWeapon);
        // A weapon's id is its position in the loaded weapon list.
        Assert.Equal("pistol", a.Weapons[Player.inst.curWeapon!.id].name);
        Assert.NotNull(ShopUI.inst);
        Assert.NotNull(Pool.inst);
        Assert.NotEmpty(sim.Scene.FindObjectOfType<PickupSpawner>()!.pickupSpawnPoints);
        Assert.True(sim.Scene.Find(LevelScene.JoystickName) != null, "the stick should show during the wave");
    }

    [Fact]
    public void EveryLevel_ListsTheSameWeapons_InTheSameOrder()
    {
        // Since ids are positions in the weapon list, an order that differed between levels would
        // let one id mean two weapons.
        var orders = new List<string>();
        foreach (var level in assets.Levels)
        {
            var sim = new Simulation(seed: 1);
            WeaponManager.StartNewRun();
            var a = GameScenes.Prepare(sim.World, GameFixture.ShippedContent);
            sim.World.Scenes.LoadNow(level.sceneName);
            sim.Frames(1);
            orders.Add(string.Join(",", WeaponManager.inst.weaponScriptableObjects.Select(w => w.name)));
        }
        // Each level gives one joined string of names, so a single distinct string means the same
        // names in the same order everywhere.
        Assert.Single(orders.Distinct());
    }

    [Fact]
    public void Autoplay_PlaysTheFirstLevelHeadless_ToAResult()
    {
        var record = AutoplayRun.Play(GameFixture.ShippedContent, assets.Levels[0].sceneName, seed: 1);

        Assert.NotNull(record);
        // A win and a loss both count as a result; the bot only has to finish, kill something and
        // visit the shop.
        Assert.True(record!.IsOver, $"no result after {record.Time} s: {record.Outcome}");
        Assert.True(record.Kills > 0);
        Assert.NotEmpty(record.MoneyAtShopVisits);
    }
}
