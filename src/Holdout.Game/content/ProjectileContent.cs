using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>Loads the projectile definitions, one JSON file each under <c>projectiles/</c>, named by file.</summary>
public static class ProjectileContent
{
    public const string Folder = "projectiles";

    public static Dictionary<string, ProjectileScriptableObject> LoadAll(string contentDir, WeaponContentRefs refs, ContentProblems problems)
    {
        var result = new Dictionary<string, ProjectileScriptableObject>(StringComparer.Ordinal);
        var dir = System.IO.Path.Combine(contentDir, Folder);
        if (!Directory.Exists(dir))
        {
            problems.Error(Folder, "", "folder is missing");
            return result;
        }
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            var display = $"{Folder}/{name}.json";
            var fields = AssetFields.Open(path, display, problems);
            if (fields == null) continue;
            result[name] = Read(fields, name, refs);
        }
        return result;
    }

    public static ProjectileScriptableObject Read(AssetFields f, string name, WeaponContentRefs refs)
    {
        var p = new ProjectileScriptableObject { name = name };
        p.type = f.Enum("type", p.type);
        p.damage = f.Int("damage", p.damage);
        p.speed = f.Float("speed", p.speed);
        p.destroyTime = f.Float("destroyTime", p.destroyTime);
        p.raycastLength = f.Float("raycastLength", p.raycastLength);
        p.shootMultipleProjectiles = f.Bool("shootMultipleProjectiles", p.shootMultipleProjectiles);
        if (f.Record("multipleProjectiles") is { } multi)
        {
            p.multipleProjectiles.projectileCount = multi.Int("projectileCount", p.multipleProjectiles.projectileCount);
            p.multipleProjectiles.projectileSpreadAngle = multi.Float("projectileSpreadAngle", p.multipleProjectiles.projectileSpreadAngle);
            if (p.multipleProjectiles.projectileCount is < 2 or > 12) multi.Error("projectileCount", "must be from 2 to 12");
            if (p.multipleProjectiles.projectileSpreadAngle is < 1 or > 45) multi.Error("projectileSpreadAngle", "must be from 1 to 45 degrees");
            multi.RejectUnknownFields();
        }
        p.projectilePrefab = Template(f, "projectilePrefab", refs);
        p.drawTrail = f.Bool("drawTrail", p.drawTrail);
        if (f.Record("trail") is { } trail)
        {
            p.trail.trailColor = trail.Color("trailColor", p.trail.trailColor);
            trail.RejectUnknownFields();
        }
        p.applyEffects = f.Bool("applyEffects", p.applyEffects);
        var effects = new List<EffectScriptableObject>();
        var names = f.Names("effectsToApply");
        for (var i = 0; i < names.Count; i++)
        {
            var e = refs.Effect(names[i]);
            if (e == null) f.Error($"effectsToApply[{i}]", $"no effect named '{names[i]}'");
            else effects.Add(e);
        }
        p.effectsToApply = effects.ToArray();
        f.RejectUnknownFields();

        if (p.destroyTime < 0) f.Error("destroyTime", "must not be negative");
        if (p.raycastLength <= 0) f.Error("raycastLength", "must be greater than 0");
        if (p.type == ProjectileType.Projectile)
        {
            if (p.projectilePrefab == null && !f.Has("projectilePrefab")) f.Error("projectilePrefab", "a projectile needs its object template");
            if (p.speed <= 0) f.Warning("speed", "a projectile with no speed stays where it was fired");
        }
        return p;
    }

    private static ObjectTemplate? Template(AssetFields f, string field, WeaponContentRefs refs)
    {
        var name = f.String(field, "");
        if (name.Length == 0) return null;
        var t = refs.Template(name);
        if (t == null) f.Error(field, $"no template named '{name}'");
        return t;
    }
}
