using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>An enemy's health, speed and state, how it takes damage and dies, and the timed effects weapons put on it.</summary>
public sealed class Enemy : Component
{
    public int curHp;
    public int maxHp;
    public float moveSpeed;
    public EnemyState state;
    private bool hasDamageOverTimeEffect;

    public void TakeDamage(int damage)
    {
        if (curHp - damage > 0) curHp -= damage;
        else if (state != EnemyState.Dead) Die();
    }

    public void Die()
    {
        if (state == EnemyState.Dead) return;
        curHp = 0;
        state = EnemyState.Dead;
    }

    public void DamageOverTime(int damage, float rate, float duration, ObjectTemplate? visual)
    {
        if (hasDamageOverTimeEffect) return;
        StartRoutine(DamageOverTimeTimer(damage, rate, duration, visual));
    }

    public void DamageOverTime(int damage, float rate, float duration) => DamageOverTime(damage, rate, duration, null);

    public void TempStatChange(StatType stat, float modifier, float duration) =>
        StartRoutine(StatChangeTimer(stat, modifier, duration));

    public IEnumerator DamageOverTimeTimer(int damage, float rate, float duration, ObjectTemplate? visual)
    {
        var ticks = (int)MathF.Floor(duration / rate);
        hasDamageOverTimeEffect = true;
        var copy = visual != null ? Pool.Spawn(visual, Transform.Position, System.Numerics.Quaternion.Identity, SceneObject) : null;
        var wait = Wait.Seconds(rate);
        for (var i = 0; i < ticks; i++)
        {
            if (state == EnemyState.Dead) break;
            TakeDamage(damage);
            yield return wait;
        }
        if (copy != null) Pool.Destroy(copy);
        hasDamageOverTimeEffect = false;
    }

    public IEnumerator StatChangeTimer(StatType stat, float modifier, float duration)
    {
        if (stat == StatType.MoveSpeed) moveSpeed *= modifier;
        yield return Wait.Seconds(duration);
        if (stat == StatType.MoveSpeed) moveSpeed /= modifier;
    }
}
