/*
 * Checks how WeaponManager turns lists of weapon definitions into shared records and finds them
 * again by id or by definition. The records are reached through static members and outlive a
 * scene, so the constructor starts a new run before each test. Tests that need records open a
 * scene first, then call Registry, then use the static lookups.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;

namespace Holdout.Game.Tests.Combat;

public sealed class WeaponManagerTests
{
    private readonly Simulation sim = new();
    private readonly WeaponScriptableObject pistol = new() { displayName = "Pistol", totalAmmo = 60, clipSize = 12 };
    private readonly WeaponScriptableObject rifle = new() { displayName = "Rifle", totalAmmo = 90, clipSize = 30, upgrades = [new WeaponUpgrade { clipSize = 40 }] };
    private readonly WeaponScriptableObject shotgun = new() { displayName = "Shotgun", totalAmmo = 24, clipSize = 6 };

    /// <summary>
    /// Without this, records left by an earlier test would shift the ids and counts that the tests
    /// expect to start from zero.
    /// </summary>
    public WeaponManagerTests() => WeaponManager.StartNewRun();

    /// <summary>
    /// Needs an open scene, because it adds to sim.Scene. The definitions go in before the object
    /// is added, and callers look records up straight afterwards without running a frame.
    /// </summary>
    private WeaponManager Registry(params WeaponScriptableObject[] defs)
    {
        var o = new SceneObject("Weapons");
        var m = o.AddComponent<WeaponManager>();
        m.weaponScriptableObjects.AddRange(defs);
        sim.Scene.Add(o);
        return m;
    }

    [Fact]
    public void Registry_NumbersRecordsInListOrder_AndBothLookupsGiveTheSameRecord()
    {
        sim.NewScene();
        Registry(pistol, rifle, shotgun);

        Assert.Equal([0, 1, 2], WeaponManager.baseWeapons.Select(w => w.id));
        Assert.Equal(["Pistol", "Rifle", "Shotgun"], WeaponManager.baseWeapons.Select(w => w.displayName));
        Assert.Same(WeaponManager.GetWeapon(1), WeaponManager.GetWeapon(rifle));
        // Three records take ids 0 to 2, so 3 is the first id out of range; it gives null and does
        // not throw.
        Assert.Null(WeaponManager.GetWeapon(3));
    }

    [Fact]
    public void UpgradeThroughOneHolder_IsSeenThroughAnotherLookup()
    {
        sim.NewScene();
        Registry(pistol, rifle);
        WeaponManager.GetWeapon(rifle)!.Upgrade();
        // The upgrade's 40 replaces the definition's 30, and a second lookup sees it because both
        // return one record.
        Assert.Equal(40, WeaponManager.GetWeapon(rifle)!.clipSize);
    }

    [Fact]
    public void DefinitionTheLiveRegistryDoesNotList_YieldsNone()
    {
        sim.NewScene();
        Registry(pistol);
        Assert.Null(WeaponManager.GetWeapon(rifle));
    }

    [Fact]
    public void SecondLevel_AppendsNewRecords_ButLookupsKeepHandingOutTheFirstLevels()
    {
        sim.NewScene("first");
        Registry(pistol, rifle);
        var first = WeaponManager.GetWeapon(rifle)!;
        // Marks the first level's record with state that a fresh record would not have: a
        // part-used clip and one upgrade taken.
        first.curAmmoInClip = 3;
        first.Upgrade();

        sim.NewScene("second");
        Registry(pistol, rifle);

        // Two records from each level: the second registry adds to the list and does not replace
        // it.
        Assert.Equal(4, WeaponManager.baseWeapons.Count);
        Assert.Same(first, WeaponManager.GetWeapon(rifle));
        Assert.Same(first, WeaponManager.GetWeapon(1));
        // Ammunition and upgrades therefore carry over between levels: 3 rounds left, clip size
        // 40, one step taken.
        Assert.Equal((3, 40, 1), (first.curAmmoInClip, first.clipSize, first.nextUpgradeIndex));
    }

    [Fact]
    public void DefinitionListedTwice_GetsTwoRecords_AndLookupReturnsTheFirst()
    {
        sim.NewScene();
        Registry(pistol, pistol);
        Assert.Equal(2, WeaponManager.baseWeapons.Count);
        Assert.Equal(0, WeaponManager.GetWeapon(pistol)!.id);
    }

    [Fact]
    public void WeaponsAreTheSame_ComparesIds()
    {
        var a = new Weapon(pistol, 2);
        // Only the id counts: different definitions with id 2 match, while one definition under
        // ids 2 and 3 does not.
        Assert.True(WeaponManager.WeaponsAreTheSame(a, new Weapon(rifle, 2)));
        Assert.False(WeaponManager.WeaponsAreTheSame(a, new Weapon(pistol, 3)));
    }
}
