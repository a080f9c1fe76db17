using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Game;

/// <summary>
/// A physical shot taken from the pool: carries its damage, knockback and effects, goes back to the pool when its
/// lifetime ends, and hits enemies, damageable props and anything on the wall layer.
/// </summary>
public sealed class Projectile : Component
{
    public const string EnemyTag = "Enemy";
    public const string DamageableTag = Damageable.DamageableTag;

    /// <summary>Objects on this layer stop projectiles (walls and scenery).</summary>
    public const int StopLayer = 10;

    /// <summary>Lifetime of a projectile handed out without <see cref="SetValues"/>.</summary>
    public const float DefaultLifetime = 1f;

    public int damage;

    /// <summary>The game time at which the projectile goes back to the pool (absolute, not a duration).</summary>
    public float destroyTime;

    public float knockback;
    public EffectScriptableObject[] effects = [];

    protected override void OnActivate() => destroyTime = Time.Time + DefaultLifetime;

    public void SetValues(ProjectileScriptableObject data)
    {
        damage = data.damage;
        destroyTime = Time.Time + data.destroyTime;
        // The weapon current at firing, so a weapon change before the hit does not change the push.
        knockback = Player.inst.In(this)?.curWeapon?.enemyKnockback ?? 0f;
        // Projectiles apply their effects whatever the definition's applyEffects says.
        effects = data.effectsToApply;
    }

    protected override void FixedStep()
    {
        if (Time.Time > destroyTime) Pool.Destroy(SceneObject);
    }

    protected override void OnTriggerContact(Collider other)
    {
        // A hit already sent this projectile back in this step; later contacts of the same step are not hits.
        if (!SceneObject.ActiveInHierarchy) return;
        var hit = other.SceneObject;
        if (hit.CompareTag(EnemyTag))
        {
            var position = Transform.Position;
            var player = Player.inst.In(this);
            var facing = player != null ? -player.Transform.Forward : -Transform.Forward;
            hit.GetComponent<Enemy>()?.TakeDamage(damage, position, facing);
            LevelEvents.ShotLanded(this);
            var n = hit.Transform.Position - position;
            if (n.LengthSquared() > 0) other.AttachedRigidBody?.AddForce(Vector3.Normalize(n) * knockback, ForceMode.Impulse);
        }
        else if (hit.CompareTag(DamageableTag))
        {
            hit.GetComponent<Damageable>()?.TakeDamage(damage);
        }
        else if (hit.Layer != StopLayer)
        {
            return;
        }
        ApplyEffects(hit);
        Pool.Destroy(SceneObject);
    }

    private void ApplyEffects(SceneObject hit)
    {
        for (var i = 0; i < effects.Length; i++) _ = new Effect(effects[i], hit);
    }
}
