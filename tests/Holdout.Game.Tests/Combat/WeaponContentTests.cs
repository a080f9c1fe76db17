/*
 * Loads a private copy of four shipped content folders through GameContent.Load and checks both
 * the objects that come out and the report beside them. The constructor fills the template
 * registry and copies the JSON files, and a test may then add or replace a file with Write. Writes
 * have to come before Load, which reads the directory as it stands at that moment. xUnit builds a
 * new instance for each test, so a change made by one test is not seen by another, and Dispose
 * deletes the copy.
 */
using Holdout.Engine.Core;
using Holdout.Game;
using Holdout.Game.Content;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

/// <summary>The shipped weapons, projectiles and arsenal load cleanly; bad files are reported by file and field.</summary>
public sealed class WeaponContentTests : IDisposable
{
    /// <summary>
    /// The four kinds refer to one another by name: the arsenal lists weapons, a weapon names its
    /// projectile, and a projectile lists effects. Leaving a folder out would turn sound references
    /// into reported problems.
    /// </summary>
    private static readonly string[] Folders = [WeaponContent.FolderName, ProjectileContent.FolderName, ArsenalContent.FolderName, EffectContent.FolderName];
    private readonly string dir = Directory.CreateTempSubdirectory("holdout-weapons-").FullName;
    /// <summary>
    /// Passed to each Load and also queried by the tests, so a template found here can be compared
    /// by reference with the one a weapon holds.
    /// </summary>
    private readonly TemplateRegistry templates = new();

    public WeaponContentTests()
    {
        // Templates are registered before any load because weapon files name their visuals, and
        // projectile files their bodies, by template name.
        Holdout.Game.Scenes.GameTemplates.Register(templates);
        var shipped = GameContent.FindDefaultDirectory();
        foreach (var folder in Folders)
        {
            // File.Copy does not create folders, so each one is made before its files are copied.
            Directory.CreateDirectory(Path.Combine(dir, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder), "*.json"))
                File.Copy(file, Path.Combine(dir, folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private ContentLoadResult Load() => GameContent.Load(dir, templates);

    /// <summary>
    /// Replaces the whole file when the name exists: a field left out of the JSON is absent, not
    /// kept from the shipped version.
    /// </summary>
    private void Write(string folder, string name, string json) => File.WriteAllText(Path.Combine(dir, folder, name + ".json"), json);

    [Fact]
    public void ShippedWeapons_LoadWithoutProblems_AndTheArsenalHoldsEveryKindOfWeapon()
    {
        var result = Load();
        // The report's text is the failure message, so a failing run shows which file and field
        // were refused.
        Assert.True(result.Succeeded, result.Report.Describe());
        Assert.Empty(result.Report.Warnings);

        var arsenal = result.Content.Get<WeaponArsenal>().Find(ArsenalContent.DefaultName)!;
        Assert.Equal("pistol", arsenal.weapons[0].name);
        var pistol = arsenal.weapons[0];
        // The default arsenal opens with a plain pistol: single shots, ray-cast, one projectile at
        // a time.
        Assert.Equal((WeaponType.SingleShot, ProjectileType.Raycast, false),
            (pistol.typeOfWeapon, pistol.projectile!.type, pistol.projectile.shootMultipleProjectiles));
        Assert.NotNull(pistol.visual);
        Assert.NotNull(pistol.shootSFX);
        // Both conditions must hold for one and the same weapon; an automatic weapon and a
        // separate ray-cast weapon would not do.
        Assert.Contains(arsenal.weapons, w => w.typeOfWeapon == WeaponType.Automatic && w.projectile!.type == ProjectileType.Raycast);
        Assert.Contains(arsenal.weapons, w => w.typeOfWeapon == WeaponType.Burst && w.burstAmount > 1);
        Assert.Contains(arsenal.weapons, w => w.projectile!.type == ProjectileType.Projectile && w.projectile.projectilePrefab != null);
        Assert.Contains(arsenal.weapons, w => w.projectile!.shootMultipleProjectiles);
        // Each names a painter of its own: no two icons alike, none left plain.
        Assert.Equal(arsenal.weapons.Count, arsenal.weapons.Select(w => w.uiIcon).Distinct().Count());
        // The null-conditional makes a missing icon count as a missing texture, so a weapon with
        // no icon fails here as well.
        Assert.DoesNotContain(arsenal.weapons, w => w.uiIcon == WeaponIcons.Plain || w.uiIcon?.Texture == null);
    }

    [Fact]
    public void EveryWeaponSoundVisualIconAndShotBody_IsNamedByAShippedFile()
    {
        var result = Load();
        var weapons = result.Content.Get<WeaponScriptableObject>().All;
        var shots = result.Content.Get<ProjectileScriptableObject>().All;
        // Separate registries keep visuals and shot bodies apart, so each Names list below holds
        // one kind; the shared registry resolves both.
        var visuals = new TemplateRegistry();
        WeaponVisualTemplates.Register(visuals);
        var bodies = new TemplateRegistry();
        ProjectileTemplates.Register(bodies);

        // Except keeps the registered names that no weapon uses, so empty means all of them are in
        // use. A weapon without a sound adds only a null on the right-hand side, which cannot
        // cause a failure.
        Assert.Empty(WeaponSounds.Names.Except(weapons.Select(w => w.shootSFX?.Name)));
        // An icon's own name carries a prefix that the registered name lacks, so "rifle" is
        // compared as "icon_rifle".
        Assert.Empty(WeaponIcons.Names.Select(n => "icon_" + n).Except(weapons.Select(w => w.uiIcon?.Name)));
        Assert.Empty(visuals.Names.Except(weapons.Select(w => w.visual?.Name)));
        Assert.Empty(bodies.Names.Except(shots.Select(p => p.projectilePrefab?.Name)));
    }

    [Fact]
    public void NewWeapon_IsContentAlone_ItsSoundVisualAndIconNamedInItsFile()
    {
        // The new round exists only as this file; the weapons below refer to it by its file name
        // without the extension.
        Write(ProjectileContent.FolderName, "marksman_round", """{ "type": "Raycast", "damage": 60, "raycastLength": 22 }""");
        Write(WeaponContent.FolderName, "marksman", """
            {
              "displayName": "Marksman Rifle", "typeOfWeapon": "SingleShot", "totalAmmo": 40, "clipSize": 5,
              "projectile": "marksman_round", "shootSFX": "rifle_shot", "visual": "Rifle_Visual", "uiIcon": "rifle",
              "purchaseCost": 900
            }
            """);
        // Names no sound, visual or icon, to show that these may be left out and that the icon
        // then falls back to the plain one.
        Write(WeaponContent.FolderName, "plain", """{ "displayName": "Plain", "projectile": "marksman_round" }""");
        // Replaces the shipped list, which fixes the positions used below: pistol 0, marksman 1,
        // plain 2. Shipped weapons no longer listed can add warnings, so the test asserts
        // Succeeded and not an empty warning list.
        Write(ArsenalContent.FolderName, ArsenalContent.DefaultName, """{ "weapons": ["pistol", "marksman", "plain"] }""");

        var result = Load();

        Assert.True(result.Succeeded, result.Report.Describe());
        var arsenal = result.Content.Get<WeaponArsenal>().Find(ArsenalContent.DefaultName)!;
        var marksman = arsenal.weapons[1];
        Assert.Equal(("Marksman Rifle", 60), (marksman.displayName, marksman.projectile!.damage));
        // Compared by reference: the name in the file has to lead to the one registered object,
        // not to an equal copy.
        Assert.Same(WeaponSounds.Find(WeaponSounds.RifleShot), marksman.shootSFX);
        Assert.Same(templates.Find(WeaponVisualTemplates.Rifle), marksman.visual);
        Assert.Same(WeaponIcons.Find("rifle"), marksman.uiIcon);
        Assert.Same(WeaponIcons.Plain, arsenal.weapons[2].uiIcon);
    }

    [Fact]
    public void ProjectileDefaults_MatchTheDesignersExpectations()
    {
        // The only field written switches on multiple projectiles, so the values checked below
        // come from defaults. Succeeded is not asserted; the record is read from the result
        // whatever the report says about fields left out.
        Write(ProjectileContent.FolderName, "plain", """{ "shootMultipleProjectiles": true }""");
        var p = Load().Content.Get<ProjectileScriptableObject>().Find("plain")!;
        Assert.Equal((ProjectileType.Raycast, 2f, 10f), (p.type, p.destroyTime, p.raycastLength));
        Assert.Equal((2, 30f), (p.multipleProjectiles.projectileCount, p.multipleProjectiles.projectileSpreadAngle));
        // The colour is 255, 235, 4 in bytes: 235 / 255 = 0.92156863 and 4 / 255 = 0.015686275,
        // with full alpha.
        Assert.Equal(new Engine.Rendering.Color(1, 0.92156863f, 0.015686275f, 1), p.trail.trailColor);
    }

    /// <summary>
    /// Each row overwrites one shipped file, chosen by folder and name, and gives the file and
    /// field path the report must carry. Field names are case-sensitive, so "clipsize" is refused
    /// as a field of its own. List positions count from zero: the bad clip size in the second
    /// upgrade is reported at upgrades[1]. A field that is missing but needed is named too, as with
    /// a Projectile type that has no projectilePrefab.
    /// </summary>
    [Theory]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "nope" }""", "weapons/pistol.json", "projectile")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "clipSize": -1 }""", "weapons/pistol.json", "clipSize")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "clipsize": 8 }""", "weapons/pistol.json", "clipsize")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "accuracy": 9 }""", "weapons/pistol.json", "accuracy")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "visual": "NoSuchGun" }""", "weapons/pistol.json", "visual")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "shootSFX": "boom" }""", "weapons/pistol.json", "shootSFX")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "uiIcon": "laser" }""", "weapons/pistol.json", "uiIcon")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "offsets": { "positionOffset": { "x": "left" } } }""", "weapons/pistol.json", "offsets.positionOffset.x")]
    [InlineData("weapons", "pistol", """{ "displayName": "P", "projectile": "pistol_round", "upgrades": [ {}, { "clipSize": -4 } ] }""", "weapons/pistol.json", "upgrades[1].clipSize")]
    [InlineData("projectiles", "pistol_round", """{ "type": "Projectile" }""", "projectiles/pistol_round.json", "projectilePrefab")]
    [InlineData("projectiles", "pistol_round", """{ "type": "Laser" }""", "projectiles/pistol_round.json", "type")]
    [InlineData("projectiles", "pistol_round", """{ "multipleProjectiles": { "projectileCount": 13 } }""", "projectiles/pistol_round.json", "multipleProjectiles.projectileCount")]
    [InlineData("projectiles", "pistol_round", """{ "trail": { "trailColor": { "r": 2 } } }""", "projectiles/pistol_round.json", "trail.trailColor.r")]
    [InlineData("projectiles", "pistol_round", """{ "effectsToApply": ["fire"] }""", "projectiles/pistol_round.json", "effectsToApply[0]")]
    [InlineData("arsenal", "arsenal", """{ "weapons": ["pistol", "laser"] }""", "arsenal/arsenal.json", "weapons[1]")]
    public void BadContent_IsReportedWithItsFileAndField(string folder, string name, string json, string file, string field)
    {
        Write(folder, name, json);
        var result = Load();
        Assert.False(result.Succeeded);
        // Looks for the expected pair only, since a row's short JSON may raise other problems
        // beside it.
        Assert.True(result.Report.Has(file, field), result.Report.Describe());
    }

    [Fact]
    public void TotalBelowClip_IsAWarning_AndTheWeaponStillLoads()
    {
        // A total of 4 is less than one clip of 12, yet each number is acceptable by itself, so
        // the pair earns a warning and not a refusal.
        Write(WeaponContent.FolderName, "pistol", """{ "displayName": "P", "projectile": "pistol_round", "totalAmmo": 4, "clipSize": 12 }""");
        var result = Load();
        Assert.True(result.Succeeded, result.Report.Describe());
        // Single also proves that nothing else in the copied content warns.
        var warning = Assert.Single(result.Report.Warnings);
        Assert.Equal(("weapons/pistol.json", "totalAmmo"), (warning.File, warning.Field));
        // A new weapon starts with a full clip and keeps the rest in reserve: 4 - 12 = -8, with no
        // clamp at zero.
        Assert.Equal(-8, new Weapon(result.Content.Get<WeaponScriptableObject>().Find("pistol")!, 0).curAmmo);
    }

    [Fact]
    public void WeaponMissingFromTheArsenal_IsAWarning()
    {
        // The file is valid but the arsenal is left as shipped, so nothing lists this weapon.
        Write(WeaponContent.FolderName, "spare", """{ "displayName": "Spare", "projectile": "pistol_round" }""");
        var result = Load();
        Assert.True(result.Succeeded, result.Report.Describe());
        // The warning is matched by the quoted weapon name in its message.
        Assert.Contains(result.Report.Warnings, w => w.Message.Contains("'spare'"));
    }
}
