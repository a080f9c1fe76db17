/*
 * Builds a small playable level for the player tests: services, a floor, a joystick and a player
 * made from its template. The constructor starts a new weapon run, defines three weapons and calls
 * Load, which fills a new scene and runs one frame. Load can be called again to imitate a level
 * reload: the simulation, arsenal and weapon records stay, while Scene, Player and Joystick are
 * replaced.
 */
using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Players;

/// <summary>A level scene with the registry, the services the player calls, and the player from its template.</summary>
public sealed class PlayerFixture
{
    public readonly Simulation Sim;
    public readonly WeaponScriptableObject Pistol;
    public readonly WeaponScriptableObject Rifle;
    public readonly WeaponScriptableObject Shotgun;
    public readonly ObjectTemplate PlayerTemplate = Templates.PlayerTemplate.Create(TrailTemplate.Create());
    public readonly ObjectTemplate Impact = new("Impact", () => new SceneObject("Impact"));
    public readonly ObjectTemplate Blood = new("Blood", () => new SceneObject("Blood"));
    public readonly AudioClip DryFire = new("dry", new float[10]);
    /// <summary>
    /// These three are set by Load and replaced at each call, so a reference kept from before a
    /// reload points at the old level.
    /// </summary>
    public Scene Scene = null!;
    public Game.Player Player = null!;
    public Joystick Joystick = null!;

    private readonly List<WeaponScriptableObject> arsenal;
    private readonly WeaponScriptableObject starting;

    /// <summary>With the fixture's own three plain weapons, or with a given arsenal and starting weapon.</summary>
    public PlayerFixture(Action<Scene>? extra = null, IReadOnlyList<WeaponScriptableObject>? weapons = null,
        WeaponScriptableObject? startingWeapon = null, float frameTime = 1f / 60)
    {
        Sim = new Simulation(frameTime: frameTime);
        // Weapon records are reached through static members of WeaponManager, so every fixture
        // begins its own run. Load leaves this out, which lets records outlive a reload.
        WeaponManager.StartNewRun();
        Pistol = Definition("Pistol", 60, 12, new Vector3(0, 0, 0.2f), new Vector3(0, 0, 0));
        Rifle = Definition("Rifle", 90, 30, new Vector3(0.1f, 0, 0.3f), new Vector3(0, 0, 15));
        Shotgun = Definition("Shotgun", 24, 6, new Vector3(0, 0, 0.25f), new Vector3(0, 0, 0));
        // The given list is copied. With no starting weapon the first entry is used, so an empty
        // arsenal needs an explicit one.
        arsenal = weapons != null ? new List<WeaponScriptableObject>(weapons) : [Pistol, Rifle, Shotgun];
        starting = startingWeapon ?? arsenal[0];
        Load(extra);
    }

    public void Load(Action<Scene>? extra = null)
    {
        Scene = Sim.NewScene("level");
        var services = new SceneObject("Services");
        services.AddComponent<WeaponManager>().weaponScriptableObjects.AddRange(arsenal);
        services.AddComponent<Pool>();
        services.AddComponent<GameManager>();
        var particles = services.AddComponent<ParticleManager>();
        particles.environmentImpact = Impact;
        particles.bloodImpact = Blood;
        services.AddComponent<AudioManager>().dryFire = DryFire;
        Scene.Add(services);

        // The box is one unit high and centred at -0.5, which puts its top face at y = 0, the
        // height the tests treat as ground.
        var floor = new SceneObject("Floor");
        floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        Scene.Add(floor);

        var joy = new SceneObject("Joystick");
        Joystick = joy.AddComponent<Joystick>();
        Scene.Add(joy);

        // The caller's additions go in before the player is placed, and the closing frame then
        // runs with everything present.
        extra?.Invoke(Scene);
        Player = PlayerSetup.Place(Scene, PlayerTemplate, Vector3.Zero, starting, Joystick);
        Sim.Frame();
    }

    /// <summary>
    /// Gives the run's record, which carries the changing ammo and visual, not the definition
    /// passed in. The definition should belong to the arsenal, as a null result would only show at
    /// the caller's first use.
    /// </summary>
    public Weapon Record(WeaponScriptableObject def) => WeaponManager.GetWeapon(def)!;

    /// <summary>
    /// The templates hold factories, so each instance gets its own object. The names are built from
    /// the display name, and tests look objects up by them, such as "RiflePickup".
    /// </summary>
    private static WeaponScriptableObject Definition(string name, int total, int clip, Vector3 pos, Vector3 rot) => new()
    {
        name = name.ToLowerInvariant(),
        displayName = name,
        totalAmmo = total,
        clipSize = clip,
        visual = new ObjectTemplate(name + "Visual", () =>
        {
            var o = new SceneObject(name + "Visual");
            o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box });
            return o;
        }),
        droppedPickup = new ObjectTemplate(name + "Pickup", () =>
        {
            var o = new SceneObject(name + "Pickup");
            o.AddComponent<Pickup>();
            return o;
        }),
        offsets = new WeaponOffsets { positionOffset = pos, rotationOffset = rot },
    };
}
