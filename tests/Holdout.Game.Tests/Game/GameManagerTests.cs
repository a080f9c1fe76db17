/*
 * Drives GameManager through whole simulated level scenes: countdown, wave start, wave end,
 * victory, defeat and refill. Each test builds its own LevelFixture, advances simulated time until
 * the spawner or the game reaches a state, then reads the HUD, the stored completion key and the
 * active scene. The enemies have no AI or body, so tests end a wave by calling KillAll once the
 * whole wave has spawned. Times are simulated seconds at 60 frames each, so a tolerance of 0.02 is
 * just over one frame.
 */
using Holdout.Engine.Input;

namespace Holdout.Game.Tests.GameFlow;

public class GameManagerTests
{
    private static readonly Holdout.Engine.Core.ObjectTemplate Grunt = LevelFixture.BareEnemy("Grunt");

    /// <summary>
    /// Two waves, so that clearing the first one is not yet a victory.
    /// </summary>
    private static LevelFixture TwoWaves(int countdown = 5) =>
        new(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 2)), LevelFixture.Wave(0.1f, (Grunt, 2))), countdown: countdown);

    [Fact]
    public void Countdown_ShowsFiveToOne_ThenStartsTheWaveAtSixSeconds()
    {
        var f = TwoWaves();
        var shown = new List<(float time, string text)>();
        var label = f.Ui.waveCountdownText;
        string? last = null;
        // The bound only stops a run whose wave never starts; a good run leaves through the break
        // at about t = 6.
        while (f.Sim.Time < 6.5f)
        {
            f.Sim.Frame();
            // A hidden label counts as empty, so hiding it and clearing its text read the same.
            var text = label.SceneObject.ActiveInHierarchy ? label.Content : "";
            if (text != last) shown.Add((f.Sim.Time, text));
            last = text;
            if (f.Spawner.nextWaveIndex == 1) break;
        }

        Assert.Equal(["5", "4", "3", "2", "1", ""], shown.Select(s => s.text));
        // The "5" at index 0 appears on the first frame and has no time check. After it, index
        // equals seconds: "4" at 1, "1" at 4 and the empty text at 5, one second before the wave
        // starts.
        for (var i = 1; i < 6; i++) Assert.Equal(i, shown[i].time, 0.02f);
        // The wave starts on the frame whose routines run at t = 6, not before.
        Assert.Equal(6f, f.Sim.Time, 0.02f);
        Assert.Equal(1, f.Game.curWave);
        Assert.True(f.Joystick.SceneObject.ActiveSelf, "the joystick shows when the wave starts");
    }

    [Fact]
    public void ZeroCountdown_StartsTheWaveAfterOneSecond_WithoutANumber()
    {
        var f = TwoWaves(countdown: 0);
        var sawNumber = false;
        f.Sim.RunUntil(() =>
        {
            // Accumulates over the run, so a number shown even briefly still fails the test.
            sawNumber |= f.Ui.waveCountdownText.SceneObject.ActiveInHierarchy && f.Ui.waveCountdownText.Content.Length > 0;
            return f.Spawner.nextWaveIndex == 1;
        }, 3);
        Assert.Equal(1f, f.Sim.Time, 0.02f);
        Assert.False(sawNumber);
    }

    [Fact]
    public void OneWaveLevel_IsWonAtTheEndOfItsWave_WithoutTheBetweenWavesButtons()
    {
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 2))));
        // Both enemies must be out before KillAll, which reaches only those already spawned; one
        // released later would keep the wave going.
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 2, 10);
        f.KillAll();
        Assert.True(f.Sim.RunUntil(() => !f.Game.waveInProgress, 5));

        Assert.Equal(1, f.Sim.World.Settings.GetInt(f.CompletionKey));
        Assert.Equal(GameUI.VictoryText, f.Ui.endGameText.Content);
        Assert.False(f.Ui.nextWaveButton.ActiveSelf);
        Assert.False(f.Ui.openShopButton.ActiveSelf);
        Assert.False(f.Joystick.SceneObject.ActiveSelf);

        // 4.9 s and then 0.2 s more bracket the five-second delay between the victory and the
        // menu.
        f.Sim.Seconds(4.9f);
        Assert.False(f.InMenu);
        f.Sim.Seconds(0.2f);
        Assert.True(f.InMenu);
    }

    [Fact]
    public void WaveEnd_BeforeTheLast_ShowsTheButtons_AndStopsTheWaveTimer()
    {
        var f = TwoWaves();
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 2, 10);
        f.KillAll();
        f.Sim.RunUntil(() => !f.Game.waveInProgress, 5);
        Assert.True(f.Ui.nextWaveButton.ActiveSelf);
        Assert.True(f.Ui.openShopButton.ActiveSelf);
        Assert.False(f.Joystick.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Sim.World.Settings.GetInt(f.CompletionKey));

        // The timer must keep this value while the game waits for the player to ask for the next
        // wave.
        var frozen = f.Game.curWaveTime;
        f.Sim.Seconds(3);
        Assert.Equal(frozen, f.Game.curWaveTime);

        // SetNextWave raises the wave number and zeroes the timer at once, without a frame in
        // between; the timer then runs again from that call.
        f.Game.SetNextWave();
        Assert.Equal(0f, f.Game.curWaveTime);
        Assert.Equal(2, f.Game.curWave);
        f.Sim.Seconds(1);
        Assert.Equal(1f, f.Game.curWaveTime, 0.02f);
    }

    [Fact]
    public void Escape_DuringTheVictoryDelay_LeavesForTheMenu_AndKeepsTheLevelCompleted()
    {
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 1))));
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 1, 10);
        f.KillAll();
        f.Sim.RunUntil(() => !f.Game.waveInProgress, 5);
        // One second into the five-second delay, so the menu on the next frame can only come from
        // Escape.
        f.Sim.Seconds(1);

        f.Sim.Input.Tap(Key.Escape);
        f.Sim.Frame();
        Assert.True(f.InMenu);
        Assert.Equal(1, f.Sim.World.Settings.GetInt(f.CompletionKey));
    }

    [Fact]
    public void Loss_ShowsGameOver_StoresNothing_AndReturnsFiveSecondsAfterTheFirstCall()
    {
        var f = TwoWaves();
        f.Sim.Seconds(1);
        f.Game.LoseGame();
        // The second call falls inside the first one's delay. If it restarted the wait, the menu
        // would come 7 s after the first call; the checks at 4.9 s and 5.1 s expect it at 5.
        f.Sim.Seconds(2);
        f.Game.LoseGame();
        Assert.Equal(GameUI.DefeatText, f.Ui.endGameText.Content);
        f.Sim.Seconds(2.9f);
        Assert.False(f.InMenu);
        f.Sim.Seconds(0.2f);
        Assert.True(f.InMenu);
        // HasKey also catches a stored zero, which a comparison of the value with 0 would let
        // through.
        Assert.False(f.Sim.World.Settings.HasKey(f.CompletionKey));
    }

    // The player dies with the wave's last enemies still burning: they die within the delay before the menu.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LastWaveCleared_AfterThePlayerDied_StaysLost_AndStoresNothing(int waves)
    {
        // With one wave, clearing it would otherwise be a victory; with two, it would otherwise
        // bring up the between-waves buttons. The loss must override both.
        var level = waves == 1
            ? LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 2)))
            : LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 2)), LevelFixture.Wave(0.1f, (Grunt, 2)));
        var f = new LevelFixture(level);
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 2, 10);
        // The fixture gives the player 100,000 health, so it is lowered first to let a hit of 10
        // kill.
        f.Player.curHp = 5;
        f.Player.TakeDamage(10);
        f.Sim.Seconds(1);

        f.KillAll();
        f.Sim.Seconds(1);

        Assert.Equal(GameUI.DefeatText, f.Ui.endGameText.Content);
        Assert.False(f.Ui.nextWaveButton.ActiveSelf, "no next wave after a loss");
        Assert.False(f.Ui.openShopButton.ActiveSelf, "no shop after a loss");
        // 1 + 1 + 3.2 s puts this 5.2 s after the death, just past the delay.
        f.Sim.Seconds(3.2f);
        Assert.True(f.InMenu);
        Assert.False(f.Sim.World.Settings.HasKey(f.CompletionKey));
    }

    [Fact]
    public void RefillFlags_StartTheWaveWithFullHealthAndEveryHeldWeaponRefilled()
    {
        var f = TwoWaves();
        f.Game.refillHealthOnNewWave = true;
        f.Game.refillAmmoOnNewWave = true;
        var pistol = Presentation.HudFixture.MakeWeapon(0, clip: 10, total: 40);
        var rifle = Presentation.HudFixture.MakeWeapon(1, clip: 30, total: 120);
        f.Player.weapons.AddRange([pistol, rifle]);
        f.Sim.Frame();
        f.Player.curHp = 10;
        pistol.curAmmo = pistol.curAmmoInClip = 0;
        rifle.curAmmo = 3;
        rifle.curAmmoInClip = 1;

        f.Sim.RunUntil(() => f.Spawner.nextWaveIndex == 1, 7);

        Assert.Equal(f.Player.maxHp, f.Player.curHp);
        // The total includes the clip: 40 less 10 in the clip leaves 30 in reserve, and 120 less
        // 30 leaves 90.
        Assert.Equal((30, 10), (pistol.curAmmo, pistol.curAmmoInClip));
        Assert.Equal((90, 30), (rifle.curAmmo, rifle.curAmmoInClip));
    }
}
