using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Drops pickups at random spawn points at random intervals while a wave or its countdown runs.</summary>
public sealed class PickupSpawner : Component
{
    public ObjectTemplate[] pickups = [];
    public SceneObject[] pickupSpawnPoints = [];
    public float averageSpawnRate;
    public float spawnRateRandomness;
    private float nextSpawnTime;

    /// <summary>
    /// Copies of every kind made with the level, one for each spawn point (a pickup waiting at each before any is
    /// picked up); the pool makes more if more lie in the arena at once. A pickup is some thirty parts: built in the
    /// middle of a wave it made several kilobytes.
    /// </summary>
    protected override void BeforeFirstFrame()
    {
        if (Pool.inst.In(this) is not { } pool) return;
        // The mix names a kind several times to weight it; its copies are made once.
        for (var i = 0; i < pickups.Length; i++)
            if (Array.IndexOf(pickups, pickups[i]) == i) pool.SpawnSetOfPoolObjects(pickups[i], pickupSpawnPoints.Length);
    }

    protected override void Update()
    {
        var flow = GameManager.inst.In(this);
        if (flow == null || !flow.waveInProgress) return;
        var now = Time.Time;
        if (now < nextSpawnTime) return;
        if (pickups.Length == 0 || pickupSpawnPoints.Length == 0) return;

        // Draw order is part of the design (seeded runs replay): interval, point, template, x, z.
        nextSpawnTime = now + averageSpawnRate + Random.Range(-spawnRateRandomness * 0.5f, spawnRateRandomness * 0.5f);
        var point = pickupSpawnPoints[Random.Range(0, pickupSpawnPoints.Length)];
        var template = pickups[Random.Range(0, pickups.Length)];
        var offset = new Vector3(Random.Range(-1f, 1f), 0f, Random.Range(-1f, 1f));
        if (Pool.inst.In(this) != null) Pool.Spawn(template, point.Transform.Position + offset, Quaternion.Identity);
        else Instantiate(template, point.Transform.Position + offset, Quaternion.Identity);
    }
}
