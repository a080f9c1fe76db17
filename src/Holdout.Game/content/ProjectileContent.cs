/*
 * Fills a ProjectileScriptableObject from JSON, key by key, each key spelled like the field it
 * sets because nameof supplies it. Most reads pass the field's present value along, and the
 * numeric ones also a ContentRange. Faults go to the ContentReader and reading carries on, so one
 * pass can report several. The checks that depend on the shot's type come last, once type,
 * template and speed have been set.
 */
namespace Holdout.Game.Content;

/// <summary>
/// Projectile definitions from content/projectiles/NAME.json: the shot's form, damage, spread, trail and the hit
/// effects it carries (by effect asset name). A physical projectile must name its object template.
/// </summary>
public sealed class ProjectileContent : ContentKind<ProjectileScriptableObject>
{
    public const string FolderName = "projectiles";

    public override string Folder => FolderName;

    internal static readonly ContentRange Damage = new(1, 100_000, "health");
    internal static readonly ContentRange Speed = new(0, 500, "units a second");
    internal static readonly ContentRange FlightTime = new(0, 60, "seconds");
    internal static readonly ContentRange RayLength = new(0.1, 1000, "units");
    /// <summary>
    /// Starts at 2 because a single shot is written as shootMultipleProjectiles false;
    /// WeaponStats.Damage then counts 1 and ignores projectileCount.
    /// </summary>
    internal static readonly ContentRange Count = new(2, 12, "projectiles");
    internal static readonly ContentRange Spread = new(1, 45, "degrees");

    protected override void Read(ProjectileScriptableObject p, string assetName, ContentReader json)
    {
        p.name = assetName;
        p.type = json.Enum(nameof(p.type), p.type);
        // A shot without damage would never kill, and a level could then never end.
        if (!json.Has(nameof(p.damage))) json.Problem(nameof(p.damage), $"a projectile needs its damage, {Damage}");
        p.damage = json.Int(nameof(p.damage), p.damage, Damage);
        p.speed = json.Float(nameof(p.speed), p.speed, Speed);
        p.destroyTime = json.Float(nameof(p.destroyTime), p.destroyTime, FlightTime);
        p.raycastLength = json.Float(nameof(p.raycastLength), p.raycastLength, RayLength);
        p.shootMultipleProjectiles = json.Bool(nameof(p.shootMultipleProjectiles), p.shootMultipleProjectiles);
        // Count and spread are read and range-checked even when shootMultipleProjectiles is off.
        // The static callback cannot capture p or json, so its keys come from the nested reader r.
        json.Object(nameof(p.multipleProjectiles), p.multipleProjectiles, static (r, m) =>
        {
            m.projectileCount = r.Int(nameof(m.projectileCount), m.projectileCount, Count);
            m.projectileSpreadAngle = r.Float(nameof(m.projectileSpreadAngle), m.projectileSpreadAngle, Spread);
        });
        // Kept apart from the result so the check below can tell a missing key from a named
        // template that came back null; the second case gets no further problem here.
        var hadTemplate = json.Has(nameof(p.projectilePrefab));
        p.projectilePrefab = json.Template(nameof(p.projectilePrefab));
        p.drawTrail = json.Bool(nameof(p.drawTrail), p.drawTrail);
        json.Object(nameof(p.trail), p.trail, static (r, t) => t.trailColor = ContentValues.Color(r, nameof(t.trailColor), t.trailColor));
        p.applyEffects = json.Bool(nameof(p.applyEffects), p.applyEffects);

        var names = json.Names(nameof(p.effectsToApply));
        var effects = new List<EffectScriptableObject>(names.Length);
        json.ResolveNames(nameof(p.effectsToApply), names, effects);
        // ToArray copies the list, so it has to follow ResolveNames: an effect added later would
        // not reach the projectile.
        p.effectsToApply = effects.ToArray();

        // A Raycast shot skips these checks, since WeaponStats.Reach takes its range from
        // raycastLength and not from speed.
        if (p.type == ProjectileType.Projectile)
        {
            // Firing hands the shot its values through its Projectile component, so the template must carry one.
            if (!hadTemplate) json.Problem(nameof(p.projectilePrefab), "a physical projectile needs its object template");
            else if (p.projectilePrefab != null && !json.Context.TemplateCarries<Projectile>(p.projectilePrefab))
                json.Problem(nameof(p.projectilePrefab), $"template '{p.projectilePrefab.Name}' has no Projectile component");
            // Reach is speed times destroyTime: 20 units a second for 2 seconds gives 40, while
            // speed 0 gives 0 whatever the flight time.
            if (!(p.speed > 0)) json.Warning(nameof(p.speed), "a projectile without speed stays where it was fired");
        }
    }
}
