using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// An enemy's health, speed, attack values and state: how it takes damage, dies, pays the player and leaves the
/// field, and the two timed effects weapons put on it. Pooled, so <see cref="Initialize"/> starts each new life.
/// </summary>
public sealed class Enemy : Component
{
    public const string ModelChildName = "EnemyModel";
    public const string MovingBool = "Moving";
    public const string AttackTrigger = "Attack";
    public const string DieTrigger = "Die";
    public const string RespawnTrigger = "Respawn";
    public const string HitTrigger = "Hit";

    /// <summary>Seconds a dead enemy lies on the ground before it goes back to the pool.</summary>
    public const float CorpseSeconds = 0.5f;

    /// <summary>Height under which a sinking enemy has left the arena.</summary>
    public const float SinkDepth = -2f;

    private static readonly Vector3 ModelRestEuler = new(0, 90, 0);

    public int curHp;
    public int maxHp;
    public float moveSpeed
    {
        get => Stats.MoveSpeed;
        set => Stats.MoveSpeed = value;
    }

    public EnemyState state
    {
        get => Stats.State;
        set => Stats.State = value;
    }

    public int moneyGivenOnDeath;
    public int attackDamage;
    public float attackRate
    {
        get => Stats.AttackRate;
        set => Stats.AttackRate = value;
    }

    public bool canMove
    {
        get => Stats.CanMove;
        set => Stats.CanMove = value;
    }

    public bool canAttack
    {
        get => Stats.CanAttack;
        set => Stats.CanAttack = value;
    }

    // Where the values above live: in the horde's array while it walks this enemy, here otherwise.
    private EnemyStats own;

    internal ref EnemyStats Stats
    {
        get
        {
            var walker = ai;
            if (walker != null && walker.hordeSlot >= 0 && ReferenceEquals(walker.enemy, this)) return ref walker.horde!.StatsAt(walker.hordeSlot);
            return ref own;
        }
    }

    /// <summary>Takes the values back from the horde that stops walking this enemy.</summary>
    internal void KeepStats(in EnemyStats stats) => own = stats;
    private bool hasDamageOverTimeEffect;
    public RigidBody rig = null!;
    public EnemyAI ai = null!;
    public AudioSource audioSource = null!;
    public Animator anim = null!;
    public MeshSetter meshSetter = null!;

    /// <summary>This kind's own hit and death sounds; when unset the scene's common enemy sounds play.</summary>
    public AudioClip[]? impactSFX, deathSFX;

    // What an interrupted effect leaves behind, shed when the enemy leaves the field (see OnDeactivate).
    private readonly List<float> pendingSpeedModifiers = new(2);
    private SceneObject? damageOverTimeVisual;
    private Transform? model;

    /// <summary>Whether a damage-over-time effect is running (a second one is dropped).</summary>
    public bool HasDamageOverTimeEffect => hasDamageOverTimeEffect;

    // Initialize may run before the first frame (the spawner readies a copy the moment it is handed out).
    protected override void OnCreate()
    {
        rig ??= GetComponent<RigidBody>()!;
    }

    protected override void BeforeFirstFrame()
    {
        rig ??= GetComponent<RigidBody>()!;
        ai ??= GetComponent<EnemyAI>()!;
        audioSource ??= GetComponent<AudioSource>()!;
        meshSetter ??= GetComponent<MeshSetter>()!;
        anim ??= Model?.SceneObject.GetComponent<Animator>()!;
    }

    private Transform? Model => model ??= Transform.Find(ModelChildName);

    /// <summary>A new life: chasing, full health, dynamic body, the respawn animation, aimed at the player.</summary>
    public void Initialize()
    {
        canMove = true;
        canAttack = true;
        state = EnemyState.Chasing;
        anim?.SetBool(MovingBool, true);
        if (anim != null) anim.GroundSpeed = moveSpeed;
        var m = Model;
        if (m != null)
        {
            m.LocalPosition = Vector3.Zero;
            m.LocalRotation = EulerMath.FromEuler(ModelRestEuler);
        }
        anim?.SetTrigger(RespawnTrigger);
        if (ai != null)
        {
            ai.target = Player.inst.In(this)?.SceneObject;
            ai.JoinHorde();
        }
        meshSetter?.SetDefaultMaterial();
        curHp = maxHp;
        SetKinematic(false);
    }

    public void TakeDamage(int damage)
    {
        var wasAlive = state != EnemyState.Dead;
        ApplyDamage(damage);
        SpawnBlood(Transform.Position, Vector3.Zero);
        if (wasAlive) LevelEvents.EnemyHit(this, damage, Transform.Position);
    }

    /// <summary>A located hit: blood at the impact facing <paramref name="forward"/>, and an impact sound.</summary>
    public void TakeDamage(int damage, Vector3 impactPos, Vector3 forward)
    {
        var wasAlive = state != EnemyState.Dead;
        ApplyDamage(damage);
        SpawnBlood(impactPos, forward);
        if (wasAlive) LevelEvents.EnemyHit(this, damage, impactPos);
        PlayRandom(impactSFX ?? AudioManager.inst.In(this)?.enemyImpactSFX);
    }

    private void ApplyDamage(int damage)
    {
        if (curHp - damage > 0)
        {
            curHp -= damage;
            anim?.SetTrigger(HitTrigger);
        }
        else if (state != EnemyState.Dead) Die();
    }

    public void Die()
    {
        if (state == EnemyState.Dead) return;
        curHp = 0;
        state = EnemyState.Dead;
        // The dead do nothing: the horde stops walking this one until its next life.
        ai?.LeaveHorde();
        anim?.SetTrigger(DieTrigger);
        Player.inst.In(this)?.AddMoney(moneyGivenOnDeath);
        LevelEvents.KillPaid(this, moneyGivenOnDeath, Transform.Position);
        LevelEvents.EnemyDied(this);
        var spawner = EnemySpawner.inst.In(this);
        if (spawner != null) spawner.remainingEnemies--;
        PlayRandom(deathSFX ?? AudioManager.inst.In(this)?.enemyDeathSFX);
        Pool.Destroy(SceneObject, CorpseSeconds);
    }

    public void DamageOverTime(int damage, float rate, float duration, ObjectTemplate? visual)
    {
        if (hasDamageOverTimeEffect) return;
        StartRoutine(DamageOverTimeTimer(damage, rate, duration, visual));
    }

    public void DamageOverTime(int damage, float rate, float duration) => DamageOverTime(damage, rate, duration, null);

    public void TempStatChange(StatType stat, float modifier, float duration) =>
        StartRoutine(StatChangeTimer(stat, modifier, duration));

    /// <summary>Sinks the body into the floor, then hands it back to the pool; the routine's body is this enemy's own, reused every life.</summary>
    public void SinkAndDestroy() => RunRoutine(sinking.Begin());

    private readonly Sinking sinking;

    public Enemy() => sinking = new Sinking(this);

    /// <summary>The sinking routine: kinematic, down by a unit a second to below the floor, back to the pool. Made once per enemy rather than at every wave's end.</summary>
    private sealed class Sinking(Enemy enemy) : IEnumerator
    {
        private bool started;

        public object? Current => null;

        public Sinking Begin()
        {
            started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                enemy.SetKinematic(true);
            }
            var t = enemy.Transform;
            if (t.Position.Y > SinkDepth)
            {
                t.Position -= new Vector3(0, enemy.Time.DeltaTime, 0);
                return true;
            }
            Pool.Destroy(enemy.SceneObject);
            return false;
        }

        public void Reset() => started = false;
    }

    public IEnumerator DamageOverTimeTimer(int damage, float rate, float duration, ObjectTemplate? visual)
    {
        // A tiny allowance so 0.3 s at 0.1 s counts three ticks despite float rounding; a rate of 0 ticks never.
        var ticks = rate > 0 ? (int)MathF.Floor(duration / rate + 1e-4f) : 0;
        hasDamageOverTimeEffect = true;
        if (visual != null) damageOverTimeVisual = Pool.Spawn(visual, Transform.Position, Quaternion.Identity, SceneObject);
        var wait = Wait.Seconds(rate);
        for (var i = 0; i < ticks; i++)
        {
            if (state == EnemyState.Dead) break;
            TakeDamage(damage);
            yield return wait;
        }
        ReturnDamageOverTimeVisual();
        hasDamageOverTimeEffect = false;
    }

    public IEnumerator StatChangeTimer(StatType stat, float modifier, float duration)
    {
        if (stat == StatType.MoveSpeed)
        {
            moveSpeed *= modifier;
            pendingSpeedModifiers.Add(modifier);
        }
        yield return Wait.Seconds(duration);
        if (stat == StatType.MoveSpeed)
        {
            moveSpeed /= modifier;
            pendingSpeedModifiers.Remove(modifier);
        }
    }

    /// <summary>
    /// Leaving the field stops this enemy's routines mid-wait, so undo what they would have undone: the speed
    /// change, the damage-over-time flag and its visual. The next life starts clean.
    /// </summary>
    protected override void OnDeactivate()
    {
        for (var i = 0; i < pendingSpeedModifiers.Count; i++) moveSpeed /= pendingSpeedModifiers[i];
        pendingSpeedModifiers.Clear();
        hasDamageOverTimeEffect = false;
        // While the scene is torn down the pool goes too: leave the visual to the teardown.
        if (!SceneObject.IsDestroyed) ReturnDamageOverTimeVisual();
        else damageOverTimeVisual = null;
    }

    private void ReturnDamageOverTimeVisual()
    {
        var visual = damageOverTimeVisual;
        damageOverTimeVisual = null;
        if (visual != null && !visual.IsDestroyed) Pool.Destroy(visual);
    }

    private void SpawnBlood(Vector3 position, Vector3 forward)
    {
        var blood = ParticleManager.inst.In(this)?.bloodImpact;
        if (blood == null || Pool.inst.In(this) == null) return;
        var copy = Pool.Spawn(blood, position, Quaternion.Identity);
        if (forward.LengthSquared() > 1e-12f) copy.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    private void PlayRandom(AudioClip[]? clips)
    {
        if (clips == null || clips.Length == 0 || audioSource == null) return;
        AudioManager.inst!.Play(audioSource, clips[Random.Range(0, clips.Length)]);
    }

    private void SetKinematic(bool kinematic)
    {
        if (rig != null) rig.IsKinematic = kinematic;
    }
}
