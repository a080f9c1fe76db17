using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.GameFlow;

/// <summary>
/// A whole level played headless: the test level file through the content loader, a walled arena, the real enemy
/// templates on real physics and navigation, and a stand-in player who stands still behind a wall.
/// </summary>
public class LevelRunTests
{
    // A wall across the middle: enemies from the north must walk round one of its ends to reach the player.
    private static readonly ArenaBlock Wall = new(new Vector2(0, 2), new Vector2(14, 1), ArenaBlockKind.Wall);
    private static readonly Vector2[] SpawnsXz = [new(0, 10), new(-3, 10)];
    private static readonly Vector3 PlayerAt = new(0, 0, -6);

    private static readonly ArenaPlan Plan = new()
    {
        Name = "WalledYard",
        Size = new Vector2(26, 26),
        Palette = YardArena.Plan.Palette,
        Blocks = [Wall],
        EnemySpawns = SpawnsXz,
        PlayerStart = new Vector2(PlayerAt.X, PlayerAt.Z),
    };

    private static LevelDataScriptableObject LoadTestLevel()
    {
        var templates = new TemplateRegistry();
        ShippedEnemies.Register(templates);
        var dir = TestContentFolder();
        var loaded = GameContent.Load(dir, templates);
        Assert.True(loaded.Succeeded, loaded.Report.Describe());
        return loaded.Content.Levels.Find("walled-yard")!;
    }

    // The test level lives beside this file in the source tree.
    private static string TestContentFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "tests", "Holdout.Game.Tests", "Game", "TestContent");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/Holdout.Game.Tests/Game/TestContent");
    }

    private static bool InsideWall(Vector3 p, float margin) =>
        MathF.Abs(p.X - Wall.Center.X) < Wall.Size.X / 2 + margin && MathF.Abs(p.Z - Wall.Center.Y) < Wall.Size.Y / 2 + margin;

    [Fact]
    public void Enemies_AreReleased_WalkRoundTheWall_AndAttackTheStandingPlayer()
    {
        var spawnPoints = SpawnsXz.Select(s => new Vector3(s.X, 0, s.Y)).ToArray();
        var f = new LevelFixture(LoadTestLevel(), spawnPoints, seed: 9,
            buildArena: scene => ArenaBuilder.Build(scene, Plan), playerAt: PlayerAt);
        var seen = new HashSet<SceneObject>();
        var wentRound = new HashSet<SceneObject>();
        var enteredWall = false;

        var reached = f.Sim.RunUntil(() =>
        {
            foreach (var o in f.Spawner.CurrentEnemies)
            {
                seen.Add(o);
                var p = o.Transform.Position;
                enteredWall |= InsideWall(p, 0f);
                if (MathF.Abs(p.Z - Wall.Center.Y) < 1.5f && MathF.Abs(p.X) > Wall.Size.X / 2) wentRound.Add(o);
            }
            var attacking = f.Spawner.CurrentEnemies.Count(o => o.GetComponent<Enemy>()!.state == EnemyState.Attacking);
            return attacking >= 3 && f.Player.curHp < f.Player.maxHp;
        }, 40);

        Assert.True(reached, $"enemies attacking: {f.Spawner.CurrentEnemies.Count(o => o.GetComponent<Enemy>()!.state == EnemyState.Attacking)} at t={f.Sim.Time}");
        Assert.Equal(5, seen.Count);
        Assert.False(enteredWall, "an enemy walked through the wall");
        Assert.True(wentRound.Count >= 3, $"{wentRound.Count} enemies went round the wall's ends");

        // Those attacking stand within reach of the player, on the player's side of the wall.
        foreach (var o in f.Spawner.CurrentEnemies)
        {
            var e = o.GetComponent<Enemy>()!;
            if (e.state != EnemyState.Attacking) continue;
            Assert.InRange(Vector3.Distance(o.Transform.Position, PlayerAt), 0, e.ai.attackDistance);
            Assert.True(o.Transform.Position.Z < Wall.Center.Y, "attacker is on the player's side");
        }

        // The player stood still and took whole attacks of the kinds that reached it.
        Assert.Equal(PlayerAt, f.Player.Transform.Position);
        var lost = f.Player.maxHp - f.Player.curHp;
        Assert.True(lost > 0);
        // Chasers hit for 10, runners for 5: whole attacks only.
        Assert.Equal(0, lost % ShippedEnemies.Definition(ShippedEnemies.Runner).attack.damage);
        Assert.Equal(1, f.Game.curWave);
        Assert.True(f.Game.waveInProgress);
    }
}
