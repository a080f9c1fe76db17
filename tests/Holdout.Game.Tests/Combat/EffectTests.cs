/*
 * Applies effects to an enemy or a wall and follows damage, speed, blasts and particles over time.
 * Definition builds an effect whose three parts are switched on by separate flags. Constructing an
 * Effect from it and a target is what applies it, so the tests discard the new object and then run
 * the simulation. The arena's enemies begin with 1000 health and a speed of 4, from which the
 * expected numbers follow.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game;

namespace Holdout.Game.Tests.Combat;

public class EffectTests
{
    private readonly CombatArena arena = new();

    /// <summary>
    /// The options are filled in even for parts that are off, so a part that ran without its flag
    /// would show in the results. With 5 damage, a duration of 3 and a rate of 1, damage over time
    /// lands three ticks, 15 in all.
    /// </summary>
    private static EffectScriptableObject Definition(bool dot = false, bool explosive = false, bool slow = false,
        EffectType type = EffectType.DamageOverTime, ObjectTemplate? particle = null, int dotDamage = 5) => new()
    {
        name = "test",
        effectType = type,
        duration = 3f,
        damageOverTime = dot,
        damageOverTimeOptions = { damage = dotDamage, damageRate = 1f },
        explosive = explosive,
        explosiveOptions = { explosiveDamage = 50, explosiveRange = 3f },
        tempStatChange = slow,
        tempStatChangeOptions = { statToChange = StatType.MoveSpeed, statModifier = 0.5f },
        effectParticle = particle,
    };

    [Fact]
    public void AllThreeParts_TickSlowAndExplode_OnAnEnemy()
    {
        var enemy = arena.Enemy(new Vector3(2, 0, 0));
        arena.Sim.Frame();

        _ = new Effect(Definition(dot: true, explosive: true, slow: true), enemy.SceneObject);

        // The first tick lands and the speed is halved inside the constructor, before a frame
        // runs. The blast still waits for its fuse.
        Assert.Equal(995, enemy.curHp);
        Assert.Equal(2f, enemy.moveSpeed);
        Assert.Empty(arena.Blasts);

        arena.Sim.Seconds(0.1f);
        Assert.Equal(945, enemy.curHp);
        var blast = Assert.Single(arena.Blasts);
        Assert.Equal(new Vector3(2, 0, 0), blast.position);

        arena.Sim.Seconds(3f);
        // The blast took its full 50, from 995 to 945, and two more ticks of 5 have followed. The
        // duration is over, so the speed is back too.
        Assert.Equal(935, enemy.curHp);
        Assert.Equal(4f, enemy.moveSpeed);
    }

    [Theory]
    [InlineData(EffectType.Explosive)]
    [InlineData(EffectType.DamageOverTime)]
    [InlineData(EffectType.TempStatChange)]
    public void TheTypeAlone_DoesNothing_WithoutItsFlag(EffectType type)
    {
        var enemy = arena.Enemy(Vector3.Zero);
        arena.Sim.Frame();

        _ = new Effect(Definition(type: type), enemy.SceneObject);
        arena.Sim.Seconds(1);

        Assert.Empty(arena.Blasts);
        Assert.Equal(1000, enemy.curHp);
        Assert.Equal(4f, enemy.moveSpeed);
    }

    [Fact]
    public void ExplosiveHit_OnALayerTenWall_ExplodesAtTheWallsOwnPosition()
    {
        var wall = arena.Wall(new Vector3(12, 1.5f, -4));
        arena.Sim.Frame();

        // The wall has no Enemy component, so the ticking and slowing parts have nothing to act
        // on, and they must not keep the blast from going off.
        _ = new Effect(Definition(dot: true, explosive: true, slow: true), wall);
        arena.Sim.Seconds(0.5f);

        Assert.Equal(new Vector3(12, 1.5f, -4), Assert.Single(arena.Blasts).position);
    }

    [Fact]
    public void SecondDamageOverTime_IsIgnored_WhileTheFirstRuns()
    {
        var enemy = arena.Enemy(Vector3.Zero);
        arena.Sim.Frame();
        var weak = Definition(dot: true);
        var strong = Definition(dot: true, dotDamage: 100);

        _ = new Effect(weak, enemy.SceneObject);
        _ = new Effect(strong, enemy.SceneObject);
        arena.Sim.Seconds(3.5f);

        // Three ticks of the weak effect: 1000 - 15. Had the strong one run as well, its ticks
        // would have cost another 300.
        Assert.Equal(985, enemy.curHp);
    }

    [Fact]
    public void DamageOverTime_ShowsItsParticleOnTheEnemy_ForItsDuration()
    {
        var enemy = arena.Enemy(Vector3.Zero);
        arena.Sim.Frame();
        var burning = new ObjectTemplate("Burning", () => new SceneObject());

        _ = new Effect(Definition(dot: true, particle: burning), enemy.SceneObject);
        Assert.NotNull(enemy.Transform.Find("Burning"));
        Assert.True(enemy.Transform.Find("Burning")!.SceneObject.ActiveInHierarchy);

        arena.Sim.Seconds(3.5f);
        var left = enemy.Transform.Find("Burning");
        // Three endings are accepted: the particle is no longer under the enemy, is switched off
        // or is destroyed.
        Assert.True(left == null || !left.SceneObject.ActiveInHierarchy || left.SceneObject.IsDestroyed);
    }
}
