using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// A destructible prop (crate, barrel). Its object carries the tag "Damageable" so shots and explosions find it.
/// Dying does not guard against a second call: a prop hit twice before its destruction takes effect dies twice,
/// and an explosive one goes off twice. Barrels hit by several pellets at once are meant to be that violent.
/// </summary>
public sealed class Damageable : Component
{
    public const string DamageableTag = "Damageable";

    public int health;
    public bool explosive;
    public ExplosiveOptions explosiveData = new();
    public ObjectTemplate? destroyParticle;
    public AudioClip? destroySFX;

    /// <summary>
    /// Every prop may break in the same fight: each has the pool make a copy of what its breaking shows and plays, with
    /// the level, rather than the first crate to go building them in the middle of a wave.
    /// </summary>
    protected override void BeforeFirstFrame()
    {
        if (Pool.inst.In(this) is not { } pool) return;
        if (destroyParticle != null) pool.SpawnSetOfPoolObjects(destroyParticle, 1);
        if (destroySFX != null && AudioManager.inst.In(this)?.audioSourcePrefab is { } source) pool.SpawnSetOfPoolObjects(source, 1);
        // A blast shows its sphere.
        if (explosive && ParticleManager.inst.In(this)?.explosion is { } blast) pool.SpawnSetOfPoolObjects(blast, 1);
    }

    public void TakeDamage(int damage)
    {
        if (health - damage >= 1) health -= damage;
        else Die();
    }

    public void Die()
    {
        health = 0;
        var position = Transform.Position;
        if (explosive) Explosion.Explode(explosiveData, position);
        if (destroySFX != null) AudioManager.inst.PlayWithExternalAudioSource(destroySFX, position);
        if (destroyParticle != null) Pool.Spawn(destroyParticle, position, System.Numerics.Quaternion.Identity);
        Destroy(SceneObject);
    }
}
