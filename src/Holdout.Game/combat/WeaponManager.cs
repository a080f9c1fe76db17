using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// The weapon registry: one <see cref="Weapon"/> record per definition, numbered in list order. The records live
/// in a class-level list for the whole run of the app, so ammunition and upgrades carry over between levels.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>The game's weapon definitions, in the order that gives the ids (and the shop's layout).</summary>
    public List<WeaponScriptableObject> weaponScriptableObjects = new();

    /// <summary>Every record made this run. Never cleared during play: each registry appends its own set.</summary>
    public static List<Weapon> baseWeapons = new();

    public static WeaponManager inst = null!;

    protected override void OnCreate()
    {
        inst = this;
        CreateBaseWeapons();
    }

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    public void CreateBaseWeapons()
    {
        for (var i = 0; i < weaponScriptableObjects.Count; i++)
            baseWeapons.Add(new Weapon(weaponScriptableObjects[i], i));
    }

    /// <summary>
    /// The registry's record for a definition the live registry lists (the record itself, not a copy);
    /// none for a definition it does not list.
    /// </summary>
    public static Weapon? GetWeapon(WeaponScriptableObject? weaponScriptableObject)
    {
        if (weaponScriptableObject == null || inst == null) return null;
        var defs = inst.weaponScriptableObjects;
        for (var i = 0; i < defs.Count; i++)
            if (ReferenceEquals(defs[i], weaponScriptableObject))
                return i < baseWeapons.Count ? baseWeapons[i] : null;
        return null;
    }

    /// <summary>The first record with that id, or none.</summary>
    public static Weapon? GetWeapon(int weaponId)
    {
        for (var i = 0; i < baseWeapons.Count; i++)
            if (baseWeapons[i].id == weaponId) return baseWeapons[i];
        return null;
    }

    public static bool WeaponsAreTheSame(Weapon weapon1, Weapon weapon2) => weapon1.id == weapon2.id;

    /// <summary>
    /// Forgets every record, as a fresh start of the app does. The game never calls it during a run;
    /// tests and tools that start several runs in one process do.
    /// </summary>
    public static void StartNewRun() => baseWeapons.Clear();
}
