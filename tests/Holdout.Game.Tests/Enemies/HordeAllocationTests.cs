using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Economy;

namespace Holdout.Game.Tests.Enemies;

/// <summary>
/// What a fight costs the collector: a level whose horde the shotgun keeps thinning, every kill replaced at once by a
/// copy of its kind from the pool, with the crowd shoving the level's crates and barrels about. Once the level has
/// played for a while, a frame must make nothing the collector would later stop the game to sweep.
/// </summary>
public sealed class HordeAllocationTests
{
    [Theory]
    [InlineData("yard")]
    [InlineData("docks")]
    [InlineData("foundry")]
    public void LevelFrames_AllocateNothing_WhileAHordeIsShotDownAndRefilledFromThePool(string level)
    {
        var run = new LevelRun(level, seed: 5);
        EnemySpawner.inst.Enabled = false;
        if (run.Scene.FindObjectOfType<PickupSpawner>() is { } pickups) pickups.Enabled = false;
        var player = run.Player;
        var shotgun = WeaponManager.GetWeapon(WeaponManager.inst.weaponScriptableObjects.First(w => w.name == "shotgun"))!;
        player.GiveWeapon(shotgun);
        player.GetComponent<RigidBody>()!.IsKinematic = true;

        // The level's last wave's kinds, each slot refilled with its own kind (the pool holds enough of each).
        var kinds = EnemySpawner.inst.waves[^1].enemyTypes.Select(t => t.enemy!).ToArray();
        const int count = 120;
        var slots = new ObjectTemplate[count];
        var horde = new Enemy[count];
        var mesh = run.Scene.NavMeshSurface!.NavMesh;
        var random = new Random(5);
        var size = mesh.Columns * mesh.CellSize / 2;
        foreach (var kind in kinds) Pool.inst.SpawnSetOfPoolObjects(kind, count / kinds.Length + 16);
        for (var i = 0; i < count; i++)
        {
            Vector3 at;
            do at = new Vector3(((float)random.NextDouble() * 2 - 1) * size, 0, ((float)random.NextDouble() * 2 - 1) * size);
            while (!mesh.IsWalkable(at) || Vector3.Distance(at, player.Transform.Position) < 4);
            slots[i] = kinds[i % kinds.Length];
            horde[i] = Release(slots[i], at);
        }
        var spawnPoints = EnemySpawner.inst.spawnPoints;
        var next = 0;
        var kills = 0;

        void Frame()
        {
            for (var i = 0; i < count; i++)
            {
                if (horde[i].state != EnemyState.Dead) continue;
                kills++;
                horde[i] = Release(slots[i], spawnPoints[next++ % spawnPoints.Length].Transform.Position + new Vector3(i % 5 * 0.4f, 0, 0));
            }
            player.curHp = player.maxHp = 1_000_000;
            if (shotgun.curAmmo < shotgun.clipSize) shotgun.curAmmo = shotgun.totalAmmo;
            run.Sim.Frame();
        }

        // Long enough for every pooled copy's first life, the first reloads and the props' first shoves.
        for (var f = 0; f < 900; f++) Frame();
        var killsBefore = kills;
        // The test harness keeps every log line (one per shot); the game keeps none. Room for the stretch's lines.
        var captured = run.Sim.World.Log.Captured!;
        captured.Capacity = captured.Count + 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 600; f++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(kills > killsBefore, "the measured stretch should include kills and releases from the pool");
        Assert.Equal(0, allocated);
    }

    private static Enemy Release(ObjectTemplate kind, Vector3 at)
    {
        var enemy = Pool.Spawn(kind, at, Quaternion.Identity).GetComponent<Enemy>()!;
        enemy.Initialize();
        return enemy;
    }
}
