namespace Holdout.Game.Content;

/// <summary>
/// Projectile definitions from content/projectiles/NAME.json: the shot's form, damage, spread, trail and the hit
/// effects it carries (by effect asset name). A physical projectile must name its object template.
/// </summary>
public sealed class ProjectileContent : ContentKind<ProjectileScriptableObject>
{
    public const string FolderName = "projectiles";

    public override string Folder => FolderName;

    protected override void Read(ProjectileScriptableObject p, string assetName, ContentReader json)
    {
        p.name = assetName;
        p.type = json.Enum(nameof(p.type), p.type);
        p.damage = json.Int(nameof(p.damage), p.damage);
        p.speed = json.Float(nameof(p.speed), p.speed);
        p.destroyTime = json.Float(nameof(p.destroyTime), p.destroyTime);
        p.raycastLength = json.Float(nameof(p.raycastLength), p.raycastLength);
        p.shootMultipleProjectiles = json.Bool(nameof(p.shootMultipleProjectiles), p.shootMultipleProjectiles);
        json.Object(nameof(p.multipleProjectiles), p.multipleProjectiles, static (r, m) =>
        {
            m.projectileCount = r.Int(nameof(m.projectileCount), m.projectileCount);
            m.projectileSpreadAngle = r.Float(nameof(m.projectileSpreadAngle), m.projectileSpreadAngle);
            if (m.projectileCount is < 2 or > 12) r.Problem(nameof(m.projectileCount), $"must be from 2 to 12, not {m.projectileCount}");
            if (!(m.projectileSpreadAngle is >= 1 and <= 45))
                r.Problem(nameof(m.projectileSpreadAngle), $"must be from 1 to 45 degrees, not {m.projectileSpreadAngle}");
        });
        var hadTemplate = json.Has(nameof(p.projectilePrefab));
        p.projectilePrefab = json.Template(nameof(p.projectilePrefab));
        p.drawTrail = json.Bool(nameof(p.drawTrail), p.drawTrail);
        json.Object(nameof(p.trail), p.trail, static (r, t) => t.trailColor = ContentValues.Color(r, nameof(t.trailColor), t.trailColor));
        p.applyEffects = json.Bool(nameof(p.applyEffects), p.applyEffects);

        var names = json.Names(nameof(p.effectsToApply));
        var effects = new List<EffectScriptableObject>(names.Length);
        json.ResolveNames(nameof(p.effectsToApply), names, effects);
        p.effectsToApply = effects.ToArray();

        if (!(p.destroyTime >= 0)) json.Problem(nameof(p.destroyTime), $"seconds of flight must be 0 or more, not {p.destroyTime}");
        if (!(p.raycastLength > 0)) json.Problem(nameof(p.raycastLength), $"must be greater than 0, not {p.raycastLength}");
        if (p.type == ProjectileType.Projectile)
        {
            // Firing hands the shot its values through its Projectile component, so the template must carry one.
            if (!hadTemplate) json.Problem(nameof(p.projectilePrefab), "a physical projectile needs its object template");
            else if (p.projectilePrefab != null && !json.Context.TemplateCarries<Projectile>(p.projectilePrefab))
                json.Problem(nameof(p.projectilePrefab), $"template '{p.projectilePrefab.Name}' has no Projectile component");
            if (!(p.speed > 0)) json.Warning(nameof(p.speed), "a projectile without speed stays where it was fired");
        }
    }
}
