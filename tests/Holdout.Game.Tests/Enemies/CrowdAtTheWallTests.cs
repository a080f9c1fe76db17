/*
 * Puts the player just inside the east edge of a level's floor, packs forty enemies on the side
 * towards the middle, and lets the simulation run for 600 frames. Spawners are switched off first,
 * so the crowd is exactly the one placed here. The player's position is checked after each frame,
 * because a brief slip through the wall could be undone by the end; the enemies' positions are
 * checked once, at the end.
 */
using System.Numerics;
using Holdout.Engine.Navigation;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.Economy;

namespace Holdout.Game.Tests.Enemies;

/// <summary>A horde that corners the player against the arena's outer wall pins him there; it never squeezes him out.</summary>
public class CrowdAtTheWallTests
{
    [Theory]
    [InlineData("yard")]
    [InlineData("docks")]
    [InlineData("foundry")]
    public void FortyEnemiesPressingThePlayerAgainstTheOuterWall_KeepHimInsideAndOnTheFloor(string level)
    {
        var run = new LevelRun(level);
        EnemySpawner.inst.Enabled = false;
        var pickups = run.Scene.FindObjectOfType<PickupSpawner>();
        if (pickups != null) pickups.Enabled = false;
        var player = run.Player;
        // Huge health, refilled before each frame, keeps the player alive under forty attackers
        // for the whole run.
        player.maxHp = player.curHp = 1_000_000;

        var floor = run.Scene.Find(ArenaBuilder.FloorName)!.Transform.LossyScale;
        // The floor is centred on the origin, so half its size is the bound on either side; Y of
        // this vector holds the half size along z.
        var half = new Vector2(floor.X, floor.Z) / 2;
        var mesh = run.Scene.NavMeshSurface!.NavMesh;
        // Against the east wall, at the first open stretch north of the middle.
        var z = 0f;
        while (!mesh.IsWalkable(new Vector3(half.X - 0.8f, 0, z)) || !mesh.IsWalkable(new Vector3(half.X - 6, 0, z))) z += 0.5f;
        player.Transform.Position = new Vector3(half.X - 0.8f, 0, z);
        var enemies = new List<Enemy>();
        // Rows of nine, 1.2 apart, go back from the player, skipping points that are not walkable.
        // The limit of 40 rows ends the search in a cramped level, and the count below then fails.
        for (var row = 0; enemies.Count < 40 && row < 40; row++)
        for (var col = -4; col <= 4 && enemies.Count < 40; col++)
        {
            var at = new Vector3(half.X - 3 - row * 1.2f, 0, z + col * 1.2f);
            if (mesh.IsWalkable(at)) enemies.Add(run.Release(at));
        }
        Assert.Equal(40, enemies.Count);

        for (var frame = 0; frame < 600; frame++)
        {
            player.curHp = player.maxHp;
            run.Sim.Frame();
            var p = player.Transform.Position;
            Assert.True(MathF.Abs(p.X) < half.X && MathF.Abs(p.Z) < half.Y && p.Y > -0.1f,
                $"{level}, frame {frame}: the player is at {p}, outside the {floor.X} x {floor.Z} floor or under it");
        }
        // The horde did corner him: it stands packed round him, not somewhere else.
        var close = enemies.Count(e => Vector3.Distance(e.Transform.Position, player.Transform.Position) < 4);
        // Without this, the position checks would also pass if the horde had never reached the
        // player.
        Assert.True(close >= 10, $"{level}: only {close} enemies reached the player");
        foreach (var e in enemies)
        {
            var p = e.Transform.Position;
            Assert.True(MathF.Abs(p.X) < half.X && MathF.Abs(p.Z) < half.Y && p.Y > -0.1f, $"{level}: an enemy ended at {p}");
        }
    }
}
