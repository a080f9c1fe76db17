/*
 * Plays whole rounds from menu to level and back, ending in a win, a loss or an early exit. Each
 * test checks two things afterwards: which menu screen and card marks appear, and whether the
 * level's completion key was stored. The settings file in the fixture's folder outlives a call to
 * Start, which is how the win test imitates a second launch.
 */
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
        // Back to the title first, because PlayFromMenu begins by clicking PlayButton itself.
        game.Click("BackButton");

        game.PlayFromMenu(0);
        game.WinLevel();
        Assert.Equal(GameUI.VictoryText, GameUI.inst.endGameText.Content);
        Assert.Equal(1, game.World.Settings.GetInt(MenuUI.CompletionKey(first)));
        var record = Holdout.Game.Scenes.LevelStats.Last!;
        // Adds up all spawn amounts over the waves, plus one for each wave with a boss. Waves of 5
        // + 3 with a boss and 4 without one would give 9 + 4 = 13.
        var everyEnemy = game.Assets.Levels[0].waves.Sum(w => w.enemyTypes.Sum(e => e.amountToSpawn) + (w.boss.spawnBoss ? 1 : 0));
        // WinLevel kills everything that spawns, so the recorded kills must match the level's full
        // enemy count.
        Assert.Equal((Holdout.Game.Scenes.LevelRecord.Victory, everyEnemy), (record.Outcome, record.Kills));

        // Nothing is clicked here: the level has to return to the menu by itself within six
        // seconds.
        Assert.True(game.RunUntil(() => game.SceneName == game.World.Scenes.NameAt(0), 6f), "no return to the menu after the win");
        game.Sim.Frames(2);
        // The menu opens on the level select, the level the win opened marked and in focus.
        Assert.True(game.Menu.playScreen.ActiveSelf, "the menu after a win should open on the level select");
        Assert.False(game.LevelCardLocked(1), "winning the first level unlocks the second");
        Assert.True(game.LevelCardLocked(2), "the third waits for the second");
        Assert.Equal([true, false, false], new[] { game.LevelCardMark(0, MenuUI.WonChild), game.LevelCardMark(1, MenuUI.WonChild), game.LevelCardMark(2, MenuUI.WonChild) });
        Assert.Equal([false, true, false], new[] { game.LevelCardMark(0, MenuUI.NewChild), game.LevelCardMark(1, MenuUI.NewChild), game.LevelCardMark(2, MenuUI.NewChild) });
        // Selected is the element holding the focus, so a pad or keyboard player would start on
        // the newly opened level.
        Assert.Same(game.Menu.levelButtons[1].SceneObject, game.World.ActiveScene!.Events.Selected);

        // A new launch reads the same file, and opens on the title: the mark of the new level has had its moment.
        Assert.Equal(1, new SettingsStore(game.SettingsPath).GetInt(MenuUI.CompletionKey(first)));
        // Replaces the simulation, world and assets; everything read through game from here on
        // belongs to the new launch.
        game.Start();
        game.Click("PlayButton");
        Assert.False(game.LevelCardLocked(1), "the unlock survives a restart");
        Assert.True(game.LevelCardLocked(2));
        Assert.True(game.LevelCardMark(0, MenuUI.WonChild));
        Assert.False(game.LevelCardMark(1, MenuUI.NewChild));
    }

    [Fact]
    public void LosingALevel_ShowsGameOver_ReturnsToTheMenu_AndStoresNothing()
    {
        var first = game.Assets.Levels[0].sceneName;
        game.PlayFromMenu(0);
        Assert.True(game.RunUntil(() => EnemySpawner.inst.CurrentEnemies.Count > 0, 12f), "the first wave never came");

        // Damage equal to the current health is enough to lose the level.
        Player.inst.TakeDamage(Player.inst.curHp);
        game.Sim.Frames(2);
        Assert.Equal(GameUI.DefeatText, GameUI.inst.endGameText.Content);
        Assert.True(game.RunUntil(() => game.SceneName == game.World.Scenes.NameAt(0), 6f), "no return to the menu after the loss");

        Assert.False(game.World.Settings.HasKey(MenuUI.CompletionKey(first)));
        // A second store reads the file from disk, so this covers what was saved as well as what
        // the running game holds in memory.
        Assert.False(new SettingsStore(game.SettingsPath).HasKey(MenuUI.CompletionKey(first)));
        game.Sim.Frames(2);
        Assert.True(game.Menu.playScreen.ActiveSelf, "the menu after a loss should open on the level select");
        Assert.True(game.LevelCardLocked(1));
        Assert.False(game.LevelCardMark(1, MenuUI.NewChild));
        Assert.False(game.LevelCardMark(0, MenuUI.WonChild));
    }

    [Fact]
    public void Escape_DuringAWave_LeavesForTheMenuAtOnce_WithoutStoringAnything()
    {
        var first = game.Assets.Levels[0].sceneName;
        game.PlayFromMenu(0);
        // Waits for at least three enemies, so the exit happens in the middle of a fight and not
        // in the lead-in to the wave.
        Assert.True(game.RunUntil(() => EnemySpawner.inst.CurrentEnemies.Count > 2, 15f), "the first wave never came");
        Assert.True(GameManager.inst.waveInProgress);

        game.Sim.Input.Tap(Key.Escape);
        game.Sim.Frames(2);
        Assert.Equal(game.World.Scenes.NameAt(0), game.SceneName);
        Assert.False(game.World.Settings.HasKey(MenuUI.CompletionKey(first)));
        // Unlike a win or a loss, which both reopen the level select.
        Assert.True(game.Menu.menuScreen.ActiveSelf, "a level left with Escape comes back to the title");
    }
}
