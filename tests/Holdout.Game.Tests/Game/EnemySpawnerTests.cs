/*
 * Pins how waves are released and ended. Most tests build a level from waves of bare enemies, run
 * the simulation until a counter or list of the spawner reaches some state, and compare it with a
 * result worked out by hand. The wave's type indices are shuffled into a list, regular enemies
 * come out one per interval at the spawn points in turn, a boss joins the release its percentage
 * names, and the wave ends once its enemies are dead and a minimum time has passed.
 */
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.GameFlow;

public class EnemySpawnerTests
{
    private static readonly ObjectTemplate Grunt = LevelFixture.BareEnemy("Grunt");
    private static readonly ObjectTemplate Runner = LevelFixture.BareEnemy("Runner");
    private static readonly ObjectTemplate Boss = LevelFixture.BareEnemy("Boss", hp: 100);

    private static WaveData WithBoss(WaveData wave, float percent)
    {
        wave.boss = new WaveBossData { spawnBoss = true, boss = Boss, wavePercentToSpawnBoss = percent };
        return wave;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Shuffle_DrawsOneNumberPerPositionButTheLast_FromThatPositionToTheEnd(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        var a = new GameRandom(11);
        var b = new GameRandom(11);
        list.Shuffle(a);

        // The same draws by hand: r in [i, n) for i = 0 .. n - 2, swapping as we go.
        var expected = Enumerable.Range(0, count).ToList();
        // With 0 or 1 entries the loop does not run and no number may be drawn.
        for (var i = 0; i < count - 1; i++)
        {
            var r = b.Range(i, count);
            (expected[i], expected[r]) = (expected[r], expected[i]);
        }
        Assert.Equal(expected, list);
        // Equal lists alone would miss an extra draw; the same next number shows that both
        // generators advanced equally far.
        Assert.Equal(b.NextUInt(), a.NextUInt());
    }

    [Fact]
    public void Wave_BuildsItsShuffledSpawnList_AndCountsTheBossOnceItIsOut()
    {
        var f = new LevelFixture(LevelFixture.Level("Yard", WithBoss(LevelFixture.Wave(0.5f, (Grunt, 2), (Runner, 3)), 100)));
        f.Sim.RunUntil(() => f.Spawner.nextWaveIndex == 1, 7);

        // Entries index the wave's enemy types: two 0s for the grunts and three 1s for the
        // runners, sorted because the shuffle may leave any order.
        Assert.Equal([0, 0, 1, 1, 1], f.Spawner.enemiesToSpawn.Order());
        Assert.Equal(5, f.Spawner.remainingEnemies);
        f.Sim.RunUntil(() => !f.Spawner.spawnEnemies, 10);
        Assert.Equal(6, f.Spawner.remainingEnemies);
        Assert.Equal(6, f.Spawner.CurrentEnemies.Count);
        // Release order follows the shuffled list.
        var names = f.Spawner.CurrentEnemies.Where(o => o.Name != "Boss").Select(o => o.Name);
        Assert.Equal(f.Spawner.enemiesToSpawn.Select(i => i == 0 ? "Grunt" : "Runner"), names);
    }

    /// <summary>
    /// Percent of ten releases: 25 gives 2.5 and the boss goes with the 3rd, 50 with the 5th, and 0
    /// still means the 1st.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(25f, 3)]
    [InlineData(50f, 5)]
    [InlineData(100f, 10)]
    public void Boss_GoesOutWithTheRegularReleaseItsPercentNames_AtTheSameSpawnPoint(float percent, int withRelease)
    {
        var points = new[] { new Vector3(20, 0, 0), new Vector3(-20, 0, 0), new Vector3(0, 0, 20) };
        var f = new LevelFixture(LevelFixture.Level("Yard", WithBoss(LevelFixture.Wave(0.2f, (Grunt, 10)), percent)), points);
        f.Sim.RunUntil(() => f.Spawner.nextWaveIndex == 1, 7);
        Assert.Equal(withRelease, f.Spawner.bossSpawnIndex);

        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Any(o => o.Name == "Boss"), 10);
        var list = f.Spawner.CurrentEnemies;
        Assert.Equal(withRelease + 1, list.Count);
        var boss = list[^1];
        var partner = list[^2];
        Assert.Equal("Boss", boss.Name);
        // Points are taken in turn: release 5 uses index (5 - 1) % 3 = 1, and the boss shares it.
        // Offsets of up to 1 in x and in z put either enemy at most the root of 2 away.
        var point = points[(withRelease - 1) % points.Length];
        Assert.InRange(Vector3.Distance(partner.Transform.Position, point), 0, MathF.Sqrt(2) + 1e-4f);
        Assert.InRange(Vector3.Distance(boss.Transform.Position, point), 0, MathF.Sqrt(2) + 1e-4f);
        Assert.NotEqual(partner.Transform.Position, boss.Transform.Position);
    }

    [Fact]
    public void Releases_AreOnePerFrame_AtTheirInterval_WithOffsetsDrawnXThenZ()
    {
        const int seed = 21;
        var point = new Vector3(5, 0, -3);
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.25f, (Grunt, 3))), [point], seed: seed);
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 1, 7);

        // Nothing else in the level draws: the shuffle of three takes two numbers, then x, then z.
        var replay = new GameRandom(seed);
        // The replay must make the same calls in the same order, as each draw advances the
        // generator; a new draw anywhere earlier in the level would shift these positions.
        replay.Range(0, 3);
        replay.Range(1, 3);
        var x = replay.Range(-1f, 1f);
        var z = replay.Range(-1f, 1f);
        Assert.Equal(point + new Vector3(x, 0, z), f.Spawner.CurrentEnemies[0].Transform.Position);

        var times = new List<float> { f.Spawner.lastTimeSpawnEnemy };
        while (f.Spawner.CurrentEnemies.Count < 3)
        {
            var before = f.Spawner.CurrentEnemies.Count;
            f.Sim.Frame();
            Assert.InRange(f.Spawner.CurrentEnemies.Count - before, 0, 1);
            if (f.Spawner.CurrentEnemies.Count > before) times.Add(f.Spawner.lastTimeSpawnEnemy);
        }
        // Strictly more than the interval, on the first frame that allows it.
        for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.25f + 1e-5f, 0.25f + 1f / 60 + 1e-4f);
    }

    [Fact]
    public void EmptyWave_ReleasesNothingNotEvenItsBoss_AndEndsOnTimeAlone()
    {
        // Counts of 0 and -2 both add nothing to the spawn list, so there is no regular release
        // for the boss to go with.
        var f = new LevelFixture(LevelFixture.Level("Yard",
            WithBoss(LevelFixture.Wave(0.1f, (Grunt, 0), (Runner, -2)), 50), LevelFixture.Wave(0.1f, (Grunt, 1))));
        f.Sim.Frame();
        // Nothing is alive to wait for, so the clock decides: a countdown of 5 s and 2 s more make
        // the 7 checked below.
        f.Sim.RunUntil(() => !f.Game.waveInProgress, 10);

        Assert.Empty(f.Spawner.CurrentEnemies);
        // Ends on the first frame with more than countdown + 2 seconds on the wave's clock.
        Assert.InRange(f.Game.curWaveTime, 7f, 7f + 1f / 60 + 1e-4f);
        Assert.True(f.Ui.nextWaveButton.ActiveSelf);
    }

    [Fact]
    public void WithoutSpawnPoints_NothingIsReleased_AndTheWaveNeverEnds()
    {
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 2))), spawnObjects: []);
        // Long past the 7 s that end an empty wave; the two unreleased enemies stay in the count
        // and the wave stays open.
        f.Sim.Seconds(15);
        Assert.Empty(f.Spawner.CurrentEnemies);
        Assert.True(f.Game.waveInProgress);
        Assert.Equal(2, f.Spawner.remainingEnemies);
    }

    [Fact]
    public void SpawnPoints_AreUsedInTurnAcrossWaves()
    {
        var points = new[] { new Vector3(30, 0, 0), new Vector3(-30, 0, 0), new Vector3(0, 0, 30), new Vector3(0, 0, -30) };
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 2)), LevelFixture.Wave(0.1f, (Grunt, 3))), points);
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 2, 10);
        f.KillAll();
        f.Sim.RunUntil(() => !f.Game.waveInProgress, 5);
        // Two releases used points 0 and 1; the index is not reset, so the next wave starts at 2
        // and wraps round to 0.
        Assert.Equal(2, f.Spawner.curSpawnPointIndex);

        f.Game.SetNextWave();
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 3, 10);
        // An offset reaches the root of 2 at most and the points lie over 40 apart, so a radius of
        // 2 matches only one.
        int PointOf(SceneObject o) => Array.FindIndex(points, p => Vector3.Distance(p, o.Transform.Position) < 2);
        Assert.Equal([2, 3, 0], f.Spawner.CurrentEnemies.Select(PointOf));
    }

    [Fact]
    public void WaveEnd_IsNotTestedInTheFrameTheSpawnListRunsOut()
    {
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 1)), LevelFixture.Wave(0.1f, (Grunt, 1))));
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 1, 10);
        // Well past the grace time, so only the skipped frame can hold the end back.
        f.Game.curWaveTime = 100;
        // Runs until the interval after the only release is over, so the next frame is the one in
        // which the spawner finds its list finished.
        f.Sim.RunUntil(() => f.Sim.Time - f.Spawner.lastTimeSpawnEnemy > 0.1f, 1);
        f.KillAll();

        f.Sim.Frame();
        Assert.False(f.Spawner.spawnEnemies);
        Assert.True(f.Game.waveInProgress);
        f.Sim.Frame();
        Assert.False(f.Game.waveInProgress);
    }

    [Fact]
    public void AnEnemyKilledEarly_IsReleasedAgainInTheSameWave_AndListedOncePerRelease()
    {
        // A body goes back to the pool half a second after death, so with 1 s between releases the
        // first copy is free again when the second is due.
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(1f, (Grunt, 2))));
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 1, 10);
        var first = f.Spawner.CurrentEnemies[0];
        first.GetComponent<Enemy>()!.TakeDamage(100);
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 2, 3);
        Assert.Same(first, f.Spawner.CurrentEnemies[1]);
        Assert.Equal(EnemyState.Chasing, first.GetComponent<Enemy>()!.state);
        Assert.Equal(1, f.Spawner.remainingEnemies);
    }

    [Fact]
    public void StartingAWavePastTheLast_ReleasesNothing_AndLeavesTheCountersAlone()
    {
        var f = new LevelFixture(LevelFixture.Level("Yard", LevelFixture.Wave(0.1f, (Grunt, 1))));
        f.Sim.RunUntil(() => f.Spawner.CurrentEnemies.Count == 1, 10);
        f.KillAll();
        f.Sim.RunUntil(() => !f.Game.waveInProgress, 5);

        // The level has one wave and it is over; the index stays 1 and the list keeps the dead
        // enemy from that wave.
        f.Spawner.SetNewWave();
        f.Sim.Seconds(1);
        Assert.Equal(1, f.Spawner.nextWaveIndex);
        Assert.Single(f.Spawner.CurrentEnemies);
        Assert.Equal(0, f.Spawner.remainingEnemies);
    }
}
