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
        Instantiate(template, point.Transform.Position + offset, Quaternion.Identity);
    }
}
