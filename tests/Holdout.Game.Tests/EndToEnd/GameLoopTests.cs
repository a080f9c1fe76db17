using Holdout.Engine.Input;
using Holdout.Engine.Settings;

namespace Holdout.Game.Tests.EndToEnd;

public sealed class GameLoopTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void WinningTheFirstLevel_ReturnsToTheMenu_AndUnlocksTheSecond_AlsoAfterARestart()
    {
        var first = game.Assets.Levels[0].sceneName;
        game.Click("PlayButton");
        Assert.False(game.LevelCardLocked(0));
        Assert.True(game.LevelCardLocked(1), "the second level should start locked");
        Assert.True(game.LevelCardLocked(2), "the third level should start locked");
        game.Click("BackButton");

        game.PlayFromMenu(0);
        game.WinLevel();
        Assert.Equal(GameUI.VictoryText, GameUI.inst.endGameText.Content);
        Assert.Equal(1, game.World.Settings.GetInt(MenuUI.CompletionKey(first)));
        var record = Holdout.Game.Scenes.LevelStats.Last!;
        var everyEnemy = game.Assets.Levels[0].waves.Sum(w => w.enemyTypes.Sum(e => e.amountToSpawn) + (w.boss.spawnBoss ? 1 : 0));
        Assert.Equal((Holdout.Game.Scenes.LevelRecord.Victory, everyEnemy), (record.Outcome, record.Kills));

        Assert.True(game.RunUntil(() => game.SceneName == game.World.Scenes.NameAt(0), 6f), "no return to the menu after the win");
        game.Sim.Frames(2);
        game.Click("PlayButton");
        Assert.False(game.LevelCardLocked(1), "winning the first level unlocks the second");
        Assert.True(game.LevelCardLocked(2), "the third waits for the second");

        // A new launch reads the same file.
        Assert.Equal(1, new SettingsStore(game.SettingsPath).GetInt(MenuUI.CompletionKey(first)));
        game.Start();
        game.Click("PlayButton");
        Assert.False(game.LevelCardLocked(1), "the unlock survives a restart");
        Assert.True(game.LevelCardLocked(2));
    }

    [Fact]
    public void LosingALevel_ShowsGameOver_ReturnsToTheMenu_AndStoresNothing()
    {
        var first = game.Assets.Levels[0].sceneName;
        game.PlayFromMenu(0);
        Assert.True(game.RunUntil(() => EnemySpawner.inst.CurrentEnemies.Count > 0, 12f), "the first wave never came");

        Player.inst.TakeDamage(Player.inst.curHp);
        game.Sim.Frames(2);
        Assert.Equal(GameUI.DefeatText, GameUI.inst.endGameText.Content);
        Assert.True(game.RunUntil(() => game.SceneName == game.World.Scenes.NameAt(0), 6f), "no return to the menu after the loss");

        Assert.False(game.World.Settings.HasKey(MenuUI.CompletionKey(first)));
        Assert.False(new SettingsStore(game.SettingsPath).HasKey(MenuUI.CompletionKey(first)));
        game.Click("PlayButton");
        Assert.True(game.LevelCardLocked(1));
    }

    [Fact]
    public void Escape_DuringAWave_LeavesForTheMenuAtOnce_WithoutStoringAnything()
    {
        var first = game.Assets.Levels[0].sceneName;
        game.PlayFromMenu(0);
        Assert.True(game.RunUntil(() => EnemySpawner.inst.CurrentEnemies.Count > 2, 15f), "the first wave never came");
        Assert.True(GameManager.inst.waveInProgress);

        game.Sim.Input.Tap(Key.Escape);
        game.Sim.Frames(2);
        Assert.Equal(game.World.Scenes.NameAt(0), game.SceneName);
        Assert.False(game.World.Settings.HasKey(MenuUI.CompletionKey(first)));
    }
}
