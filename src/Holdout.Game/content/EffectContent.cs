namespace Holdout.Game.Content;

/// <summary>
/// Hit effects from content/effects/NAME.json, named by file so projectiles can list them. The enemy divides by
/// two of their values (the duration by the tick rate, the slowed stat by the modifier to undo it), so an effect
/// that ticks needs a rate above 0 and one that changes a stat needs a modifier other than 0.
/// </summary>
public sealed class EffectContent : ContentKind<EffectScriptableObject>
{
    public const string FolderName = "effects";

    public override string Folder => FolderName;

    protected override void Read(EffectScriptableObject e, string assetName, ContentReader json)
    {
        e.name = assetName;
        e.effectType = json.Enum(nameof(e.effectType), e.effectType);
        e.displayName = json.String(nameof(e.displayName), e.displayName);
        e.description = json.String(nameof(e.description), e.description);
        e.duration = json.Float(nameof(e.duration), e.duration);
        e.damageOverTime = json.Bool(nameof(e.damageOverTime), e.damageOverTime);
        json.Object(nameof(e.damageOverTimeOptions), e.damageOverTimeOptions, ReadDamageOverTime);
        e.explosive = json.Bool(nameof(e.explosive), e.explosive);
        json.Object(nameof(e.explosiveOptions), e.explosiveOptions, ReadExplosive);
        e.tempStatChange = json.Bool(nameof(e.tempStatChange), e.tempStatChange);
        json.Object(nameof(e.tempStatChangeOptions), e.tempStatChangeOptions, ReadStatChange);
        e.effectParticle = json.Template(nameof(e.effectParticle));

        var rate = e.damageOverTimeOptions.damageRate;
        if (e.damageOverTime && !(rate > 0 && float.IsFinite(rate)))
            json.Problem(nameof(e.damageOverTimeOptions) + "." + nameof(DamageOverTime.damageRate),
                $"seconds between two ticks must be greater than 0, not {rate}");
        var modifier = e.tempStatChangeOptions.statModifier;
        if (e.tempStatChange && !(modifier != 0 && float.IsFinite(modifier)))
            json.Problem(nameof(e.tempStatChangeOptions) + "." + nameof(TempStatChange.statModifier),
                $"the factor must not be 0 (the change is undone by dividing by it), not {modifier}");
    }

    private static void ReadDamageOverTime(ContentReader json, DamageOverTime d)
    {
        d.damage = json.Int(nameof(d.damage), d.damage);
        d.damageRate = json.Float(nameof(d.damageRate), d.damageRate);
    }

    private static void ReadExplosive(ContentReader json, ExplosiveOptions x)
    {
        x.explosiveDamage = json.Int(nameof(x.explosiveDamage), x.explosiveDamage);
        x.explosiveRange = json.Float(nameof(x.explosiveRange), x.explosiveRange);
        x.explosiveForce = json.Float(nameof(x.explosiveForce), x.explosiveForce);
        x.explosiveDamageDropOff = json.Bool(nameof(x.explosiveDamageDropOff), x.explosiveDamageDropOff);
    }

    private static void ReadStatChange(ContentReader json, TempStatChange s)
    {
        s.statToChange = json.Enum(nameof(s.statToChange), s.statToChange);
        s.statModifier = json.Float(nameof(s.statModifier), s.statModifier);
    }
}
