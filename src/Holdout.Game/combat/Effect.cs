using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// One application of an effect definition to one hit object. Constructing it applies it; what lasts (ticks,
/// slow-downs, the pending explosion) lives on the enemy or in the explosion service, never here.
/// </summary>
public sealed class Effect
{
    public EffectType effectType;
    public string displayName;
    public string description;
    public float duration;
    public bool damageOverTime;
    public DamageOverTime damageOverTimeOptions;
    public bool explosive;
    public ExplosiveOptions explosiveOptions;
    public bool tempStatChange;
    public TempStatChange tempStatChangeOptions;
    public ObjectTemplate? effectParticle;
    private readonly SceneObject hitEntity;

    public Effect(EffectScriptableObject effect, SceneObject hitEntity)
    {
        effectType = effect.effectType;
        displayName = effect.displayName;
        description = effect.description;
        duration = effect.duration;
        damageOverTime = effect.damageOverTime;
        damageOverTimeOptions = effect.damageOverTimeOptions;
        explosive = effect.explosive;
        explosiveOptions = effect.explosiveOptions;
        tempStatChange = effect.tempStatChange;
        tempStatChangeOptions = effect.tempStatChangeOptions;
        effectParticle = effect.effectParticle;
        this.hitEntity = hitEntity;

        if (damageOverTime) DamageOverTime();
        if (explosive) Explode();
        if (tempStatChange) TempStatChange();
    }

    public void DamageOverTime()
    {
        if (!hitEntity.CompareTag(Projectile.EnemyTag)) return;
        hitEntity.GetComponent<Enemy>()!.DamageOverTime(
            damageOverTimeOptions.damage, damageOverTimeOptions.damageRate, duration, effectParticle);
    }

    /// <summary>Centred on the hit object's own origin, not the impact point, whatever was hit.</summary>
    public void Explode() => Explosion.Explode(explosiveOptions, hitEntity.Transform.Position);

    public void TempStatChange()
    {
        if (!hitEntity.CompareTag(Projectile.EnemyTag)) return;
        hitEntity.GetComponent<Enemy>()!.TempStatChange(tempStatChangeOptions.statToChange, tempStatChangeOptions.statModifier, duration);
    }
}
