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

    internal static readonly ContentRange Duration = new(0, 600, "seconds");
    internal static readonly ContentRange Damage = new(0, 100_000, "health");
    internal static readonly ContentRange TickRate = new(0, 60, "seconds between two ticks");
    internal static readonly ContentRange TickRateInUse = new(0.01, 60, "seconds between two ticks");
    internal static readonly ContentRange BlastRange = new(0, 50, "units");
    // A push of more than about 10 units a second on the lightest enemy throws it over the walls, and its wave never ends.
    internal static readonly ContentRange BlastForce = new(0, 100);
    internal static readonly ContentRange StatFactor = new(0, 20);
    internal static readonly ContentRange StatFactorInUse = new(0.01, 20);

    protected override void Read(EffectScriptableObject e, string assetName, ContentReader json)
    {
        e.name = assetName;
        e.effectType = json.Enum(nameof(e.effectType), e.effectType);
        e.displayName = json.String(nameof(e.displayName), e.displayName);
        e.description = json.String(nameof(e.description), e.description);
        e.duration = json.Float(nameof(e.duration), e.duration, Duration);
        e.damageOverTime = json.Bool(nameof(e.damageOverTime), e.damageOverTime);
        json.Object(nameof(e.damageOverTimeOptions), e.damageOverTimeOptions, ReadDamageOverTime);
        e.explosive = json.Bool(nameof(e.explosive), e.explosive);
        json.Object(nameof(e.explosiveOptions), e.explosiveOptions, ReadExplosive);
        e.tempStatChange = json.Bool(nameof(e.tempStatChange), e.tempStatChange);
        json.Object(nameof(e.tempStatChangeOptions), e.tempStatChangeOptions, ReadStatChange);
        e.effectParticle = json.Template(nameof(e.effectParticle));

        // Only an effect that ticks divides its duration by the rate, and only one that changes a stat divides by the
        // factor to undo it, so the stricter lower ends hold only for the parts in use.
        var rateField = nameof(e.damageOverTimeOptions) + "." + nameof(DamageOverTime.damageRate);
        var rate = e.damageOverTimeOptions.damageRate;
        if (e.damageOverTime && !TickRateInUse.Contains(rate) && !json.HasProblem(rateField))
            json.Problem(rateField, $"must be {TickRateInUse} for an effect that ticks, not {ContentRange.Format(rate)}");
        var factorField = nameof(e.tempStatChangeOptions) + "." + nameof(TempStatChange.statModifier);
        var modifier = e.tempStatChangeOptions.statModifier;
        if (e.tempStatChange && !StatFactorInUse.Contains(modifier) && !json.HasProblem(factorField))
            json.Problem(factorField, $"must be {StatFactorInUse} for an effect that changes a stat (the change is undone by dividing by it), not {ContentRange.Format(modifier)}");
    }

    private static void ReadDamageOverTime(ContentReader json, DamageOverTime d)
    {
        d.damage = json.Int(nameof(d.damage), d.damage, Damage);
        d.damageRate = json.Float(nameof(d.damageRate), d.damageRate, TickRate);
    }

    private static void ReadExplosive(ContentReader json, ExplosiveOptions x)
    {
        x.explosiveDamage = json.Int(nameof(x.explosiveDamage), x.explosiveDamage, Damage);
        x.explosiveRange = json.Float(nameof(x.explosiveRange), x.explosiveRange, BlastRange);
        x.explosiveForce = json.Float(nameof(x.explosiveForce), x.explosiveForce, BlastForce);
        x.explosiveDamageDropOff = json.Bool(nameof(x.explosiveDamageDropOff), x.explosiveDamageDropOff);
    }

    private static void ReadStatChange(ContentReader json, TempStatChange s)
    {
        s.statToChange = json.Enum(nameof(s.statToChange), s.statToChange);
        s.statModifier = json.Float(nameof(s.statModifier), s.statModifier, StatFactor);
    }
}
