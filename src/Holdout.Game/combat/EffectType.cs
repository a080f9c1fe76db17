namespace Holdout.Game;

/// <summary>What an effect is meant to be, for designers. Behaviour follows the effect's own flags, never this.</summary>
public enum EffectType
{
    DamageOverTime = 0,
    Explosive = 1,
    TempStatChange = 2,
}
