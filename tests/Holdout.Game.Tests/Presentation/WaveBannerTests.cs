/*
 * Checks what the wave banner shows through a level: GO at the end of the countdown, the cleared
 * message with the money earned, and the boss announcement with its health bar. Level builds a
 * small level from the given waves, and the tests drive it by advancing game time, killing enemies
 * and reading Showing, which is an empty string when no banner is up. Waits use RunUntil with a
 * time limit, so a banner that fails to appear fails the test instead of hanging it.
 */
using Holdout.Engine.Core;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.GameFlow;

namespace Holdout.Game.Tests.Presentation;

public class WaveBannerTests
{
    private static readonly ObjectTemplate Grunt = LevelFixture.BareEnemy("Grunt", hp: 10, money: 5);
    private static readonly ObjectTemplate Brute = LevelFixture.BareEnemy("Enemy_Warlord", hp: 100, money: 50);

    private static LevelFixture Level(params WaveData[] waves)
    {
        var f = new LevelFixture(LevelFixture.Level("pit", waves));
        f.Scene.Add(new SceneObject("Stats").AddComponent<LevelStats>().SceneObject);
        return f;
    }

    private static WaveBanners Banners(LevelFixture f) => f.Ui.banners!;

    /// <summary>What the banner shows at game time <paramref name="t"/>.</summary>
    private static string At(LevelFixture f, float t)
    {
        // Advances only by the time still missing, so t is absolute game time and must not lie
        // before the current time.
        f.Sim.Seconds(t - f.Sim.Time);
        return Banners(f).Showing;
    }

    /// <summary>
    /// The cases sit on both sides of each edge: GO appears at about 5 s and is gone at about 6 s,
    /// when the wave starts.
    /// </summary>
    [Theory]
    [InlineData(4.9f, "")]
    [InlineData(5.1f, WaveBanners.GoText)]
    [InlineData(5.95f, WaveBanners.GoText)]
    [InlineData(6.1f, "")]
    public void Go_ShowsFromTheCountdownsEnd_UntilTheWaveStarts(float t, string shown)
    {
        var f = Level(LevelFixture.Wave(0.1f, (Grunt, 1)));
        Assert.Equal(shown, At(f, t));
    }

    [Fact]
    public void WaveCleared_ShowsWhatThatWavePaid_ForItsSeconds_AndNotAfterTheLastWave()
    {
        var f = Level(LevelFixture.Wave(0.1f, (Grunt, 2)), LevelFixture.Wave(0.1f, (Grunt, 3)));
        Assert.True(f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 2, 8f));
        f.KillAll();
        Assert.True(f.Sim.RunUntil(() => Banners(f).Showing == WaveBanners.ClearedText, 2f), "no WAVE CLEARED after the first wave");
        // Two grunts at 5 each pay 10.
        Assert.Equal("+$10", Banners(f).subline.Content);
        Assert.True(Banners(f).subline.SceneObject.ActiveSelf);
        f.Sim.Seconds(WaveBanners.ClearedSeconds - 0.1f);
        Assert.Equal(WaveBanners.ClearedText, Banners(f).Showing);
        f.Sim.Seconds(0.2f);
        Assert.Equal("", Banners(f).Showing);

        // The second wave pays 15 of its own; its end is the level's, so the end panel speaks instead.
        f.Ui.OnNextWaveButton();
        // The next wave has to be asked for with the button; the limit of 8 s leaves room for what
        // passes before its three grunts are out.
        Assert.True(f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 3, 8f));
        f.KillAll();
        Assert.True(f.Sim.RunUntil(() => f.Ui.endPanel!.IsShown, 2f));
        Assert.Equal("", Banners(f).Showing);
    }

    [Fact]
    public void Boss_IsAnnouncedAsItComes_ItsBarFollowsItsHealth_AndGoesWhenItDies()
    {
        var wave = LevelFixture.Wave(0.5f, (Grunt, 4));
        // Half of four grunts is two, so the boss comes with the second one and three enemies are
        // alive at that moment.
        wave.boss = new WaveBossData { spawnBoss = true, boss = Brute, wavePercentToSpawnBoss = 50 };
        var f = Level(wave);
        var b = Banners(f);
        Assert.True(f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 1, 8f));
        f.Sim.Frames(2);
        Assert.False(b.bossBar.ActiveSelf, "no bar before the boss is out");

        Assert.True(f.Sim.RunUntil(() => b.Showing == WaveBanners.BossText, 2f), "the boss came unannounced");
        // Released with the second grunt, half way through the four.
        Assert.Equal(3, f.Spawner.CurrentEnemies.Count);
        Assert.True(b.bossBar.ActiveSelf);
        // The name is taken from the template's: Enemy_Warlord loses its prefix and is shown in
        // capitals.
        Assert.Equal("WARLORD", b.bossName.Content);
        Assert.Equal(1f, b.bossFill.FillAmount);

        var boss = b.TrackedBoss!;
        boss.TakeDamage(40);
        f.Sim.Frames(2);
        // 40 damage out of 100 health leaves 60, so the bar is 0.6 full.
        Assert.Equal(0.6f, b.bossFill.FillAmount, 4);
        boss.TakeDamage(1000);
        f.Sim.Frames(2);
        Assert.False(b.bossBar.ActiveSelf);
        Assert.Null(b.TrackedBoss);
    }
}
