/*
 * Drives a PickupSpawner through simulated time by switching the wave flag on a disabled
 * GameManager, then checks when, where and what it spawned. The constructor builds the scene, and
 * its templates attach a recorder that appends to the shared spawned list. Tests set the flag,
 * advance the simulation and read that list, whose order is spawn order. xUnit constructs the
 * class anew for each test, so no records carry over.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;

namespace Holdout.Game.Tests.Economy;

public class PickupSpawnerTests
{
    private readonly Simulation sim = new(frameTime: 1f / 60, seed: 7);
    private readonly GameManager game;
    private readonly PickupSpawner spawner;
    private readonly List<(float time, Vector3 position, string name)> spawned = new();
    private readonly SceneObject[] points = [new("SpawnA"), new("SpawnB")];

    public PickupSpawnerTests()
    {
        var scene = sim.NewScene();
        var flow = new SceneObject("GameManager");
        game = flow.AddComponent<GameManager>();
        // These tests drive the wave flag by hand; a running game flow would start the first countdown itself.
        game.Enabled = false;
        scene.Add(flow);
        points[0].Transform.Position = new Vector3(10, 0, 0);
        points[1].Transform.Position = new Vector3(-10, 2, 5);
        foreach (var p in points) scene.Add(p);

        var holder = new SceneObject("PickupSpawner");
        spawner = holder.AddComponent<PickupSpawner>();
        spawner.pickups = [Recording("HealthPickup"), Recording("AmmoPickup")];
        spawner.pickupSpawnPoints = points;
        // The tests expect gaps of 15 to 25 s from these two values, so the randomness is the full
        // width of the range: 20 ± 10 / 2.
        spawner.averageSpawnRate = 20f;
        spawner.spawnRateRandomness = 10f;
        scene.Add(holder);
    }

    /// <summary>
    /// The object is built without a name, so the name checks hold only if the template's name is
    /// applied before OnCreate records it.
    /// </summary>
    private ObjectTemplate Recording(string name) => new(name, () =>
    {
        var o = new SceneObject();
        o.AddComponent(new SpawnRecorder { Spawns = spawned });
        return o;
    });

    private sealed class SpawnRecorder : Component
    {
        public List<(float, Vector3, string)> Spawns = null!;
        protected override void OnCreate() => Spawns.Add((Time.Time, Transform.Position, SceneObject.Name));
    }

    [Fact]
    public void FirstPickup_AppearsOnTheFirstCountdownFrame_NearASpawnPoint()
    {
        sim.Seconds(3);
        Assert.Empty(spawned);

        game.waveInProgress = true;
        sim.Frame();
        var (time, position, _) = Assert.Single(spawned);
        // The tolerance is far below one frame (about 0.0167 s), so a spawn one frame late fails.
        Assert.Equal(3f, time, 0.001f);
        var nearest = MathF.Min(Vector3.Distance(position, points[0].Transform.Position), Vector3.Distance(position, points[1].Transform.Position));
        // An offset of up to 1 on both X and Z reaches at most √(1 + 1) ≈ 1.414 from the point;
        // the small extra absorbs rounding.
        Assert.True(nearest <= MathF.Sqrt(2f) + 1e-4f, $"spawned {nearest} from the nearest point");
        Assert.True(position.Y is 0f or 2f, "no vertical offset");
    }

    [Fact]
    public void Spawns_AreFifteenToTwentyFiveSecondsApart_WhileAWaveRuns()
    {
        game.waveInProgress = true;
        sim.Seconds(400);
        // With the first spawn at the start, 15 more gaps of at most 25 + 1/60 s end by about
        // 375.3 s, so 16 is the guaranteed minimum.
        Assert.True(spawned.Count >= 16, $"{spawned.Count} spawns");
        float shortest = float.MaxValue, longest = 0f;
        for (var i = 1; i < spawned.Count; i++)
        {
            var gap = spawned[i].time - spawned[i - 1].time;
            shortest = MathF.Min(shortest, gap);
            longest = MathF.Max(longest, gap);
        }
        // The spawner checks once per frame, so a gap can run one frame past the drawn interval.
        Assert.InRange(shortest, 15f, 25f + 1f / 60);
        Assert.InRange(longest, 15f, 25f + 1f / 60);
        Assert.True(longest - shortest > 2f, "intervals are drawn, not fixed");
        Assert.Contains(spawned, s => s.name == "HealthPickup");
        Assert.Contains(spawned, s => s.name == "AmmoPickup");
    }

    [Fact]
    public void DueSpawn_WaitsForTheNextCountdown_AndTheIntervalCountsFromThere()
    {
        game.waveInProgress = true;
        sim.Frame();
        game.waveInProgress = false;
        // Longer than the longest interval, so a spawn is surely due while the flag is off.
        sim.Seconds(60);
        Assert.Single(spawned);

        game.waveInProgress = true;
        sim.Frame();
        Assert.Equal(2, spawned.Count);
        var resumed = spawned[1].time;
        sim.Seconds(14.9f);
        Assert.Equal(2, spawned.Count);
        // Brings the total since the resumed spawn to 25.1 s, just past the longest gap of 25 +
        // 1/60 s.
        sim.Seconds(10.2f);
        Assert.Equal(3, spawned.Count);
        Assert.InRange(spawned[2].time - resumed, 15f, 25f + 1f / 60);
    }

    [Fact]
    public void Spawner_SpawnsNothing_WithoutTemplatesOrPoints()
    {
        game.waveInProgress = true;
        // Empties one list at a time, so each half proves its own guard while a wave is running.
        spawner.pickups = [];
        sim.Seconds(1);
        spawner.pickups = [Recording("HealthPickup")];
        spawner.pickupSpawnPoints = [];
        sim.Seconds(1);
        Assert.Empty(spawned);
    }
}
