/*
 * Plays a chain reaction in a LevelRun: the first barrel of a row is shot, and the other four must
 * be set off by the blasts of their neighbours. Frame by frame the test notes when a barrel is
 * gone and how many enemies are dead, and writes both to the test output. At the end it checks
 * that the barrels went one fuse apart, that the enemies died and that the player was paid for
 * them.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game;
using Holdout.Game.Templates;
using Holdout.Game.Tests.Economy;
using Xunit.Abstractions;

namespace Holdout.Game.Tests.Combat;

/// <summary>Explosions in a real level: its props, its enemies, its services.</summary>
public class ExplosionInLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void ShotBarrel_SetsOffTheRow_AndTheBlastsKillTheEnemiesAroundIt()
    {
        var run = new LevelRun();
        var barrels = new List<Damageable>();
        for (var i = 0; i < 5; i++)
            barrels.Add(run.Scene.Instantiate(PropTemplates.ExplosiveBarrel, new Vector3(-10 + 3 * i, 0, 16.5f), Quaternion.Identity).GetComponent<Damageable>()!);
        var enemies = new List<Enemy>();
        for (var i = 0; i < 5; i++)
        {
            // One enemy stands 2 units behind each barrel, the other 1.7 in front of it and 1.5 to
            // the side.
            enemies.Add(run.Release(new Vector3(-10 + 3 * i, 0, 18.5f)));
            enemies.Add(run.Release(new Vector3(-8.5f + 3 * i, 0, 14.8f)));
        }
        run.Sim.Frame();
        // Read before the shot, so the difference at the end is the kill money, paid once per
        // enemy even if several blasts reach it.
        var money = run.Player.money;

        // A ray hit, as the firing code delivers it.
        barrels[0].TakeDamage(100);

        var gone = new float[barrels.Count];
        var deaths = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            run.Sim.Frame();
            for (var i = 0; i < barrels.Count; i++)
                if (gone[i] == 0 && barrels[i].SceneObject.IsDestroyed)
                {
                    gone[i] = run.Sim.Time;
                    output.WriteLine($"t={run.Sim.Time:0.000} barrel {i} at x={barrels[i].Transform.Position.X:0} burst");
                }
            var dead = enemies.Count(e => e.state == EnemyState.Dead);
            if (dead != deaths) output.WriteLine($"t={run.Sim.Time:0.000} {dead} of {enemies.Count} enemies dead");
            deaths = dead;
        }

        // Has to come before the gaps: a barrel that never burst still holds 0 and would make them
        // meaningless.
        Assert.All(gone, t => Assert.True(t > 0));
        for (var i = 1; i < gone.Length; i++)
            Assert.Equal(Explosion.FuseSeconds, gone[i] - gone[i - 1], 0.02f);
        Assert.All(enemies, e => Assert.Equal(EnemyState.Dead, e.state));
        Assert.Equal(money + enemies.Sum(e => e.moneyGivenOnDeath), run.Player.money);
    }
}
