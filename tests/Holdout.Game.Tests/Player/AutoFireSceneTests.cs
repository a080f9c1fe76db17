/*
 * Plays one full fight for each of two weapon forms, a raycast pistol and a projectile plasma
 * launcher, against eight chasers. The test loads the shipped assets, builds the player on a
 * walkable ground and spawns the ring through the pool. While the simulation runs, a callback aims
 * the mouse and records headings and money, until the enemies are dead or 60 seconds pass. The
 * closing checks compare those records with pay, ammunition and the log.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Players;

/// <summary>
/// The player from its template with the shipped weapons, standing on an open floor while a ring of real enemies
/// closes in over the navigation mesh. Nobody presses fire: the mouse only turns the player towards the nearest
/// live enemy, and the view cone does the shooting.
/// </summary>
public sealed class AutoFireSceneTests
{
    private const int EnemyCount = 8;

    private static GameAssets ShippedAssets()
    {
        var templates = new TemplateRegistry();
        GameTemplates.Register(templates);
        var assets = GameAssets.Load(GameContent(), templates);
        Assert.True(assets.Succeeded, assets.Describe());
        return assets;
    }

    private static string GameContent() => Holdout.Game.Content.GameContent.FindDefaultDirectory();

    [Theory]
    [InlineData("pistol", ProjectileType.Raycast)]
    [InlineData("plasma_launcher", ProjectileType.Projectile)]
    public void PlayerAmongApproachingEnemies_TurnsFiresByItselfAndIsPaidForEveryKill(string weaponName, ProjectileType form)
    {
        var assets = ShippedAssets();
        var weapon = assets.Weapons.Single(w => w.name == weaponName);
        // Ties the test row to the content: if the weapon's projectile type changed, the row would
        // no longer cover the form it names.
        Assert.Equal(form, weapon.projectile!.type);
        var f = new PlayerFixture(scene =>
        {
            var ground = new SceneObject("Ground");
            ground.AddComponent(new NavMeshSurface { Size = new Vector2(60, 60) });
            scene.Add(ground);
        }, assets.Weapons, weapon);
        var player = f.Player;
        player.maxHp = player.curHp = 100_000;
        // From 16 up and 12 back, a pitch of 53 degrees looks at about the origin, since atan(16 /
        // 12) is about 53.
        var camera = TouchRig.Camera(f.Scene, new Vector3(0, 16, -12), new Vector3(53, 0, 0));

        var enemies = new List<Enemy>();
        for (var i = 0; i < EnemyCount; i++)
        {
            // Enemies stand 45 degrees apart, turned by 0.3 radians, at 11, 12 or 13 units, so
            // they do not all arrive together.
            var a = i * MathF.Tau / EnemyCount + 0.3f;
            var at = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (11f + i % 3);
            var e = Pool.Spawn(ShippedEnemies.ChaserTemplate, at, Quaternion.Identity).GetComponent<Enemy>()!;
            e.Initialize();
            enemies.Add(e);
        }
        var startMoney = player.money;
        var record = WeaponManager.GetWeapon(weapon)!;
        // Headings are kept in steps of ten degrees, so small jitter adds few entries.
        var headings = new HashSet<int>();
        // Starts with the opening balance, so eight separate payments give nine entries. Two
        // payments between two polls would merge into one and fail the count, though not the
        // total.
        var moneySeen = new List<int> { startMoney };

        var allDown = f.Sim.RunUntil(() =>
        {
            // Aim: the mouse over the nearest enemy still standing.
            Enemy? nearest = null;
            foreach (var e in enemies)
                if (e.state != EnemyState.Dead && (nearest == null ||
                    Vector3.DistanceSquared(e.Transform.Position, player.Transform.Position) <
                    Vector3.DistanceSquared(nearest.Transform.Position, player.Transform.Position)))
                    nearest = e;
            if (nearest != null)
            {
                // The pointer takes screen coordinates, so the enemy's position is projected anew
                // on each poll as it moves.
                var s = camera.WorldToScreenPoint(nearest.Transform.Position);
                f.Sim.Input.PointerPosition = new Vector2(s.X, s.Y);
            }
            headings.Add((int)MathF.Round(player.Transform.EulerAngles.Y / 10f));
            if (player.money != moneySeen[^1]) moneySeen.Add(player.money);
            return enemies.TrueForAll(e => e.state == EnemyState.Dead);
        }, maxSeconds: 60f);

        Assert.True(allDown, $"{enemies.Count(e => e.state == EnemyState.Dead)} of {EnemyCount} enemies down; ammo {record}; heading {player.Transform.EulerAngles.Y}; " +
            string.Join(" ", enemies.Select(e => $"{e.state}:{e.curHp}@{e.Transform.Position}")) + $" canAttack={player.canAttack} goooo={f.Sim.LogLines.Count(l => l == "goooo")}");
        Assert.Equal(startMoney + EnemyCount * ShippedEnemies.Definition(ShippedEnemies.Chaser).pay, player.money);
        Assert.Equal(EnemyCount + 1, moneySeen.Count);
        Assert.True(headings.Count >= 4, $"the player faced {headings.Count} headings");
        Assert.True(record.curAmmoInClip + record.curAmmo < record.totalAmmo);
        // The log tells who asked for the shots: the view cone's line must be there and
        // PlayerAttack's diagnostic line must not.
        Assert.DoesNotContain(PlayerAttack.DiagnosticFireLine, f.Sim.LogLines);
        Assert.Contains(FieldOfView.FireLogLine, f.Sim.LogLines);
    }
}
