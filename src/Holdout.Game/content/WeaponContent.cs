using Holdout.Engine.Core;

namespace Holdout.Game.Content;

/// <summary>
/// Loads the weapon definitions, one JSON file each under <c>weapons/</c>, named by file, and the registry's
/// list in <c>weapons/registry.json</c>: the definitions a level's registry holds, in id order.
/// </summary>
public static class WeaponContent
{
    public const string Folder = "weapons";
    public const string RegistryFile = "registry";

    public sealed record Result(Dictionary<string, WeaponScriptableObject> Definitions, List<WeaponScriptableObject> Registry);

    public static Result LoadAll(string contentDir, IReadOnlyDictionary<string, ProjectileScriptableObject> projectiles,
        WeaponContentRefs refs, ContentProblems problems)
    {
        var defs = new Dictionary<string, WeaponScriptableObject>(StringComparer.Ordinal);
        var registry = new List<WeaponScriptableObject>();
        var dir = System.IO.Path.Combine(contentDir, Folder);
        if (!Directory.Exists(dir))
        {
            problems.Error(Folder, "", "folder is missing");
            return new Result(defs, registry);
        }

        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (name == RegistryFile) continue;
            var fields = AssetFields.Open(path, $"{Folder}/{name}.json", problems);
            if (fields == null) continue;
            defs[name] = Read(fields, name, projectiles, refs);
        }

        var regDisplay = $"{Folder}/{RegistryFile}.json";
        var regPath = System.IO.Path.Combine(dir, RegistryFile + ".json");
        if (!File.Exists(regPath))
        {
            problems.Error(regDisplay, "", "file is missing: it lists the weapons a level holds, in order");
            return new Result(defs, registry);
        }
        var reg = AssetFields.Open(regPath, regDisplay, problems);
        if (reg != null)
        {
            var names = reg.Names("weapons");
            reg.RejectUnknownFields();
            if (names.Count == 0) reg.Error("weapons", "lists no weapon");
            for (var i = 0; i < names.Count; i++)
            {
                if (defs.TryGetValue(names[i], out var d)) registry.Add(d);
                else reg.Error($"weapons[{i}]", $"no weapon named '{names[i]}'");
            }
            foreach (var (name, _) in defs)
                if (!names.Contains(name)) problems.Warning(regDisplay, "weapons", $"'{name}' is not listed, so no level can hand it out");
        }
        return new Result(defs, registry);
    }

    public static WeaponScriptableObject Read(AssetFields f, string name,
        IReadOnlyDictionary<string, ProjectileScriptableObject> projectiles, WeaponContentRefs refs)
    {
        var w = new WeaponScriptableObject { name = name };
        w.displayName = f.String("displayName", w.displayName);
        w.typeOfWeapon = f.Enum("typeOfWeapon", w.typeOfWeapon);
        w.totalAmmo = f.Int("totalAmmo", w.totalAmmo);
        w.clipSize = f.Int("clipSize", w.clipSize);
        w.reloadTime = f.Float("reloadTime", w.reloadTime);
        w.shootFrequency = f.Float("shootFrequency", w.shootFrequency);
        w.accuracy = f.Float("accuracy", w.accuracy);
        w.burstAmount = f.Int("burstAmount", w.burstAmount);
        w.playerKnockback = f.Float("playerKnockback", w.playerKnockback);
        w.enemyKnockback = f.Float("enemyKnockback", w.enemyKnockback);

        var projectile = f.String("projectile", "");
        if (projectile.Length == 0) f.Error("projectile", "a weapon needs a projectile");
        else if (!projectiles.TryGetValue(projectile, out var p)) f.Error("projectile", $"no projectile named '{projectile}'");
        else w.projectile = p;

        var sfx = f.String("shootSFX", "");
        if (sfx.Length > 0)
        {
            w.shootSFX = refs.Clip(sfx);
            if (w.shootSFX == null) f.Error("shootSFX", $"no sound named '{sfx}'");
        }
        w.visual = Template(f, "visual", refs);
        w.droppedPickup = Template(f, "droppedPickup", refs);

        if (f.Record("offsets") is { } o)
        {
            w.offsets.positionOffset = o.Vector("positionOffset", w.offsets.positionOffset);
            w.offsets.rotationOffset = o.Vector("rotationOffset", w.offsets.rotationOffset);
            o.RejectUnknownFields();
        }
        w.purchaseCost = f.Int("purchaseCost", w.purchaseCost);

        var upgrades = new List<WeaponUpgrade>();
        foreach (var u in f.Records("upgrades"))
        {
            var step = new WeaponUpgrade
            {
                cost = u.Int("cost", 0),
                reloadTime = u.Float("reloadTime", 0),
                shootFrequency = u.Float("shootFrequency", 0),
                accuracy = u.Float("accuracy", 0),
                burstAmount = u.Int("burstAmount", 0),
                clipSize = u.Int("clipSize", 0),
                playerKnockback = u.Float("playerKnockback", 0),
                enemyKnockback = u.Float("enemyKnockback", 0),
            };
            u.RejectUnknownFields();
            if (step.cost < 0) u.Error("cost", "must not be negative");
            if (step.clipSize < 0) u.Error("clipSize", "must not be negative");
            if (step.reloadTime < 0) u.Error("reloadTime", "must not be negative");
            if (step.shootFrequency < 0) u.Error("shootFrequency", "must not be negative");
            upgrades.Add(step);
        }
        w.upgrades = upgrades.ToArray();
        f.RejectUnknownFields();

        if (w.displayName.Length == 0) f.Error("displayName", "a weapon needs a name");
        if (w.clipSize < 0) f.Error("clipSize", "must not be negative");
        if (w.totalAmmo < 0) f.Error("totalAmmo", "must not be negative");
        else if (w.clipSize >= 0 && w.totalAmmo < w.clipSize)
            f.Warning("totalAmmo", $"{w.totalAmmo} is less than clipSize {w.clipSize}: the reserve starts negative");
        if (w.reloadTime < 0) f.Error("reloadTime", "must not be negative");
        if (w.shootFrequency < 0) f.Error("shootFrequency", "must not be negative");
        if (w.accuracy is < 0 or > 5) f.Error("accuracy", "must be from 0 to 5 degrees");
        if (w.burstAmount < 0) f.Error("burstAmount", "must not be negative");
        if (w.purchaseCost < 0) f.Error("purchaseCost", "must not be negative");
        return w;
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
