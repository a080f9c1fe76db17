/*
 * Follows single enemies from release to their return to the pool: hits, death, damage over time,
 * slows, sinking and materials. Each test releases an enemy through the fixture, acts on it
 * directly and then steps the simulation by chosen times. Some effects must show before another
 * frame has run, so several tests assert both right after the call and once the time has passed.
 */
using System.Numerics;
using Holdout.Engine.Physics;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case sees the health, money or
    /// pool of another.
    /// </summary>
    private readonly EnemyFixture f = new();

    [Fact]
    public void Release_StartsANewLife_ChasingAtFullHealthOnADynamicBody()
    {
        var e = f.Release();
        Assert.Equal((EnemyState.Chasing, ShippedEnemies.Definition(ShippedEnemies.Chaser).health, true, true), (e.state, e.curHp, e.canMove, e.canAttack));
        Assert.False(e.rig.IsKinematic);
        Assert.Same(f.Player.SceneObject, e.ai.target);
        Assert.True(e.anim.GetBool(Enemy.MovingBool));
        var model = e.Transform.Find(Enemy.ModelChildName)!;
        Assert.Equal(90f, model.LocalEulerAngles.Y, 0.01f);
        Assert.Equal("Enemy", e.SceneObject.Tag);
        Assert.NotNull(e.SceneObject.GetComponent<CapsuleCollider>());
    }

    /// <summary>
    /// The rows imply a health of 40: 39 leaves 1, 40 kills, 55 stops at 0 instead of -15, and -5
    /// heals to 45, above the starting value.
    /// </summary>
    [Theory]
    [InlineData(39, 1, EnemyState.Chasing)]
    [InlineData(40, 0, EnemyState.Dead)]
    [InlineData(55, 0, EnemyState.Dead)]
    [InlineData(-5, 45, EnemyState.Chasing)]
    public void Damage_LowersHealth_AndKillsWhenNothingWouldRemain(int damage, int hpLeft, EnemyState state)
    {
        var e = f.Release();
        e.TakeDamage(damage);
        Assert.Equal((hpLeft, state), (e.curHp, e.state));
    }

    [Fact]
    public void Death_PaysOnceCountsOnce_AndReturnsToThePoolHalfASecondLater()
    {
        var e = f.Release();
        // No wave has run, so the count is set by hand; three hits must take it from 3 to 2 only.
        f.Spawner.remainingEnemies = 3;
        var money = f.Player.money;

        e.TakeDamage(100, e.Transform.Position + Vector3.UnitY, Vector3.UnitX);
        f.Sim.Frame();
        var sounds = e.audioSource.PlayCount;
        e.TakeDamage(100, e.Transform.Position, -Vector3.UnitZ);
        e.TakeDamage(100);

        Assert.Equal(money + ShippedEnemies.Definition(ShippedEnemies.Chaser).pay, f.Player.money);
        Assert.Equal(2, f.Spawner.remainingEnemies);
        Assert.Equal(3, f.HandoutsOf("Blood"));
        // The dead enemy still sounds when hit.
        Assert.Equal(sounds + 1, e.audioSource.PlayCount);
        Assert.Equal(1, e.anim.TriggerCount(Enemy.DieTrigger));

        // With the frame already stepped this is about 0.47 s after death, and the next step
        // brings it to about 0.57 s, either side of the half second.
        f.Sim.Seconds(0.45f);
        Assert.True(e.SceneObject.ActiveInHierarchy);
        f.Sim.Seconds(0.1f);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LocatedHit_BleedsAtTheImpactFacingTheShot()
    {
        var e = f.Release();
        var at = new Vector3(0.3f, 1.2f, 0);
        // One point of damage leaves the enemy alive. The direction is longer than 1, so the
        // blood's forward must match its unit form, about (0.71, 0, 0.71).
        e.TakeDamage(1, at, new Vector3(1, 0, 1));
        var blood = Pool.inst.FindContainer("Blood")!.allInstances.Single(o => o.ActiveSelf);
        Assert.Equal(at, blood.Transform.Position);
        var expected = Vector3.Normalize(new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(expected, blood.Transform.Forward) < 1e-3f, $"blood faces {blood.Transform.Forward}");
    }

    [Fact]
    public void EmptySoundLists_PlayNothing()
    {
        f.Audio.enemyImpactSFX = [];
        f.Audio.enemyDeathSFX = [];
        var e = f.Release();
        e.TakeDamage(100, e.Transform.Position, Vector3.UnitZ);
        Assert.Equal(EnemyState.Dead, e.state);
        Assert.Equal(0, e.audioSource.PlayCount);
    }

    [Fact]
    public void AKindWithSoundsOfItsOwn_PlaysThem_InsteadOfTheScenes()
    {
        var own = new Engine.Audio.AudioClip("own death", new float[441]);
        var kind = new EnemyDefinition { name = "Enemy_Loud", deathSounds = [own] };
        var e = f.Release(EnemyTemplates.Make(kind));

        e.Die();
        Assert.Same(own, e.audioSource.LastClip);

        // No hit sounds of its own: the scene's play.
        e.TakeDamage(1, e.Transform.Position, Vector3.UnitZ);
        Assert.Contains(e.audioSource.LastClip, f.Audio.enemyImpactSFX);
    }

    /// <summary>
    /// The first tick falls at time zero: 2.5 / 1 gives ticks at 0 and 1, while 0.5 / 1 gives none
    /// and starts no effect. The 0.3 / 0.1 row must reach 3, though the same division in doubles
    /// falls just short of it.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3)]
    [InlineData(2.5f, 1f, 2)]
    [InlineData(0.5f, 1f, 0)]
    [InlineData(0.3f, 0.1f, 3)]
    public void DamageOverTime_TicksAtOnceThenEveryRate_DurationOverRateRoundedDown(float duration, float rate, int ticks)
    {
        var e = f.Release();
        e.maxHp = e.curHp = 1000;
        e.DamageOverTime(10, rate, duration, f.Burning);
        Assert.Equal(1000 - (ticks > 0 ? 10 : 0), e.curHp);
        Assert.Equal(ticks > 0, e.HasDamageOverTimeEffect);

        f.Sim.Seconds(duration + 0.05f);
        Assert.Equal(1000 - 10 * ticks, e.curHp);
        Assert.False(e.HasDamageOverTimeEffect);
        // The visual followed the enemy and went back when the effect ended.
        var visual = f.Handouts.Last(h => h.name == "Burning");
        // Last throws when nothing matches, so even the row without ticks needs the visual to have
        // been handed out once.
        Assert.NotNull(visual.name);
        Assert.All(Pool.inst.FindContainer("Burning")!.allInstances, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void DamageOverTime_TicksAtZeroOneAndTwoSeconds_AndASecondEffectIsDropped()
    {
        var e = f.Release();
        e.maxHp = e.curHp = 1000;
        e.DamageOverTime(10, 1f, 3f);
        // Were it accepted, its first tick would take 500 at once and leave 490.
        e.DamageOverTime(500, 0.1f, 3f);
        Assert.Equal(990, e.curHp);
        f.Sim.Seconds(0.99f);
        Assert.Equal(990, e.curHp);
        f.Sim.Seconds(0.03f);
        Assert.Equal(980, e.curHp);
        f.Sim.Seconds(1f);
        Assert.Equal(970, e.curHp);
        // The third and last tick has fallen at 2 s, yet the effect holds until its full 3 s are
        // over.
        Assert.True(e.HasDamageOverTimeEffect);
        f.Sim.Seconds(1f);
        Assert.Equal(970, e.curHp);
        Assert.False(e.HasDamageOverTimeEffect);
    }

    [Fact]
    public void TwoOverlappingSlows_GiveAQuarter_ThenAHalf_ThenFullSpeed()
    {
        var e = f.Release();
        var full = e.moveSpeed;
        e.TempStatChange(StatType.MoveSpeed, 0.5f, 1f);
        f.Sim.Seconds(0.5f);
        // Started half a second after the first, this slow ends at 1.5 s and the first at 1 s; the
        // checks fall at 0.5, 1.05 and 1.55 s. The quarter shows before another frame, because the
        // routine applies its factor as it starts.
        e.StartRoutine(e.StatChangeTimer(StatType.MoveSpeed, 0.5f, 1f));
        Assert.Equal(full * 0.25f, e.moveSpeed, 0.0001f);
        f.Sim.Seconds(0.55f);
        Assert.Equal(full * 0.5f, e.moveSpeed, 0.0001f);
        f.Sim.Seconds(0.5f);
        Assert.Equal(full, e.moveSpeed, 0.0001f);
    }

    [Fact]
    public void EnemyReturnedMidEffect_StartsItsNextLifeClean()
    {
        var e = f.Release();
        var full = e.moveSpeed;
        e.maxHp = e.curHp = 1000;
        e.TempStatChange(StatType.MoveSpeed, 0.5f, 10f);
        e.DamageOverTime(1, 1f, 10f, f.Burning);
        f.Sim.Seconds(1.5f);

        Pool.Destroy(e.SceneObject);
        var again = f.Release();

        Assert.Same(e, again);
        Assert.Equal(full, again.moveSpeed, 0.0001f);
        Assert.False(again.HasDamageOverTimeEffect);
        Assert.Null(again.Transform.Find("Burning"));
        again.DamageOverTime(5, 1f, 1f);
        // maxHp keeps the 1000 set above and the new life refills to it, so one tick of 5 leaves
        // 995. An effect left over from the first life would have caused this one to be dropped.
        Assert.Equal(995, again.curHp);
    }

    [Fact]
    public void Sink_LowersTheEnemyOneUnitASecond_OnAKinematicBody_ThenReturnsIt()
    {
        var e = f.Release();
        f.Sim.Seconds(0.5f);
        var start = e.Transform.Position.Y;
        e.SinkAndDestroy();
        Assert.True(e.rig.IsKinematic);
        f.Sim.Seconds(1f);
        Assert.Equal(start - 1f, e.Transform.Position.Y, 0.05f);
        f.Sim.RunUntil(() => !e.SceneObject.ActiveSelf, 3);
        Assert.True(e.Transform.Position.Y <= Enemy.SinkDepth);
        Assert.Contains(e.SceneObject, Pool.inst.FindContainer(ShippedEnemies.Chaser)!.usableInstances);
    }

    [Fact]
    public void MeshSetter_PutsTheAccentOnTorsoPartsAndTheDefaultOnTheRest()
    {
        var e = f.Release();
        var setter = e.meshSetter;
        // A fresh material goes on each renderer first, so a part the setter passed over would
        // show.
        foreach (var r in setter.MeshRenderers) r.Material = new Holdout.Engine.Rendering.Material();
        setter.SetDefaultMaterial();
        Assert.All(setter.MeshRenderers, r =>
            Assert.Same(r.SceneObject.Name.Contains("Torso") ? setter.accentMaterial : setter.defaultMaterial, r.Material));
        // Keeps the check above from passing on a figure with no torso part.
        Assert.Contains(setter.MeshRenderers, r => r.SceneObject.Name == "Torso");
    }
}
