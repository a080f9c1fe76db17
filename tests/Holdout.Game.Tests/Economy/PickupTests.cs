/*
 * Exercises pickups in a small simulated level: when a contact counts, what each kind gives and
 * which sound it plays. The constructor builds the weapon registry, a floor and a player parked at
 * Away, far from where the pickups are placed. Each test then instantiates a template, usually
 * lets the grace after creation run out, and moves the player onto it with Walk. Results are read
 * from the player's health, weapons and ammunition, and from whether the pickup's object was
 * destroyed. Time passes only through the sim calls, so their order decides each outcome.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Scenes;
using Holdout.Game;
using Holdout.Game.Templates;
using Holdout.Game.Tests.Presentation;

namespace Holdout.Game.Tests.Economy;

public class PickupTests
{
    // Frames as long as a fixed step, so a contact lands on a known time.
    private readonly Simulation sim = new(frameTime: 0.02f, seed: 2);
    /// <summary>
    /// Built again for each test case, since xUnit creates a new instance of the class per case.
    /// The weapon records, however, are reached through static calls on WeaponManager.
    /// </summary>
    private readonly Scene scene;
    private readonly Player player;
    private readonly WeaponScriptableObject pistol, rifle, shotgun;
    private static readonly Vector3 Away = new(-20, 0, -20);

    public PickupTests()
    {
        // Comes before the registry is filled, so the definitions added below belong to the new
        // run.
        WeaponManager.StartNewRun();
        pistol = Definition("Pistol");
        rifle = Definition("Rifle");
        shotgun = Definition("Shotgun");
        scene = sim.NewScene("level");
        var services = new SceneObject("Services");
        services.AddComponent<WeaponManager>().weaponScriptableObjects.AddRange([pistol, rifle, shotgun]);
        services.AddComponent<Pool>();
        // Disabled so that the game flow does not run waves while a test is stepping frames.
        services.AddComponent<GameManager>().Enabled = false;
        var floor = new SceneObject("Floor");
        // A box one unit high centred at -0.5 has its top at y = 0, the height at which the player
        // and the pickups are placed.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        scene.Add(floor);
        scene.Add(services);
        player = PlayerSetup.Place(scene, PlayerTemplate.Create(TrailTemplate.Create()), Away, pistol, null);
        // Half health leaves room for a heal to show: a health pickup takes 50 to 85, still below
        // the maximum of 100.
        player.curHp = 50;
        player.maxHp = 100;
        sim.Frames(3);
    }

    /// <summary>
    /// With 90 rounds in total and 30 in the clip, a new weapon holds 60 in reserve, the base
    /// figure in the ammunition tests.
    /// </summary>
    private static WeaponScriptableObject Definition(string name) => new()
    {
        name = name.ToLowerInvariant(), displayName = name, totalAmmo = 90, clipSize = 30,
    };

    /// <summary>
    /// Works only for definitions the constructor put in the registry. The record is shared, so the
    /// player's weapon and the one returned here can be compared by reference.
    /// </summary>
    private Weapon Record(WeaponScriptableObject def) => WeaponManager.GetWeapon(def)!;

    private Pickup Place(ObjectTemplate template, Vector3 at) => scene.Instantiate(template, at, Quaternion.Identity).GetComponent<Pickup>()!;

    /// <summary>The player steps onto the pickup and stays for a few frames.</summary>
    private void Walk(Vector3 to)
    {
        player.Transform.Position = to;
        sim.Frames(3);
    }

    private static bool Gone(Pickup p) => p.SceneObject.IsDestroyed;

    [Theory]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(30, true)]
    public void Contact_CountsOnlyFromTheGraceOnward(int framesAfterCreation, bool collected)
    {
        // Created while the player is at Away, so no contact exists until the player is moved.
        // Waiting 9 frames is 0.18 s and is too early, while 10 frames, 0.2 s, is enough.
        var pickup = Place(PickupTemplates.Health, new Vector3(5, 0, 5));
        sim.Frames(framesAfterCreation);
        // The contact is found in the physics step of the next frame.
        player.Transform.Position = new Vector3(5, 0, 5);
        sim.Frame();
        // The player stays on the pickup past the end of the grace. In the 9-frame case it still
        // must not be collected, because a contact that began too early is not counted later.
        sim.Frames(2);
        Assert.Equal(collected, Gone(pickup));
        Assert.Equal(collected ? 85 : 50, player.curHp);
    }

    [Fact]
    public void PickupDroppedAtThePlayersFeet_IsCollectedOnlyAfterLeavingAndComingBack()
    {
        // The player stands here before the pickup appears, so the contact begins inside the
        // grace.
        player.Transform.Position = new Vector3(3, 0, 3);
        sim.Frames(2);
        var pickup = Place(PickupTemplates.Health, new Vector3(3, 0, 3));
        sim.Seconds(1);
        Assert.False(Gone(pickup));

        // Leaving ends the old contact, and coming back starts a new one after the grace. Without
        // the walk away there would be no new contact to count.
        Walk(Away);
        Walk(new Vector3(3, 0, 3));
        Assert.True(Gone(pickup));
    }

    [Fact]
    public void ColliderWithoutThePlayerTag_NeverCollects()
    {
        var pickup = Place(PickupTemplates.Health, new Vector3(5, 0, 5));
        // Waits out the grace first, so only the tag can be the reason that the enemy collects
        // nothing.
        sim.Seconds(0.5f);
        var enemy = new SceneObject("Enemy") { Tag = "Enemy" };
        enemy.Transform.Position = new Vector3(5, 0, 5);
        // Capsule and rigid body make the enemy a real physics contact. The collider is centred
        // one unit up so that it stands on the floor instead of being half sunk in it.
        enemy.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        enemy.AddComponent<RigidBody>().FreezeRotation = true;
        scene.Add(enemy);
        sim.Seconds(0.5f);
        Assert.False(Gone(pickup));
        Assert.Equal(50, player.curHp);
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(2, 0)]
    public void SpreadAmmo_GivesEachWeaponAnEqualShare_RoundedDown(int rounds, int each)
    {
        // With the starting pistol this makes three weapons: 10 rounds give 3 each and the odd one
        // is lost, while 2 rounds give 0 each. The pickup is used up in both cases.
        player.GiveWeapon(Record(rifle));
        player.GiveWeapon(Record(shotgun));
        var pickup = Place(PickupTemplates.Ammo, new Vector3(5, 0, 5));
        pickup.ammoToGive = rounds;
        sim.Seconds(0.5f);

        Walk(new Vector3(5, 0, 5));

        Assert.True(Gone(pickup));
        Assert.All(player.weapons, w => Assert.Equal(60 + each, w.curAmmo));
    }

    [Fact]
    public void UnspreadAmmo_GoesToTheCurrentWeaponOnly()
    {
        // Giving a weapon also makes it the current one, so the rifle gets all 25 rounds (60 + 25
        // = 85) and the pistol keeps its 60.
        player.GiveWeapon(Record(rifle));
        var pickup = Place(PickupTemplates.Ammo, new Vector3(5, 0, 5));
        pickup.spreadAmmoAcrossAllWeapons = false;
        pickup.ammoToGive = 25;
        sim.Seconds(0.5f);

        Walk(new Vector3(5, 0, 5));

        Assert.Equal(85, Record(rifle).curAmmo);
        Assert.Equal(60, Record(pistol).curAmmo);
    }

    [Fact]
    public void WeaponPickup_GivesTheRegistrysOwnRecord_EvenIfAnotherWasSetAtCreation()
    {
        var pickup = Place(PickupTemplates.ForWeapon(rifle), new Vector3(5, 0, 5));
        // Tries to override the template's rifle with the shotgun. The rifle must still win, and
        // the shotgun must not reach the player.
        pickup.SetWeapon(Record(shotgun));
        sim.Seconds(0.5f);

        Walk(new Vector3(5, 0, 5));

        Assert.True(Gone(pickup));
        Assert.Same(Record(rifle), player.curWeapon);
        Assert.Null(player.GetWeapon(Record(shotgun).id));
    }

    [Fact]
    public void DroppedWeaponPickup_GivesTheWeaponItWasHanded()
    {
        var pickup = Place(PickupTemplates.DroppedWeapon, new Vector3(5, 0, 5));
        // This template names no weapon of its own, so the record has to be assigned before the
        // player touches the pickup.
        pickup.weaponToGive = Record(shotgun);
        sim.Seconds(0.5f);
        Walk(new Vector3(5, 0, 5));
        Assert.Same(Record(shotgun), player.curWeapon);
    }

    [Fact]
    public void WeaponPickupWithoutAWeapon_GivesNothing_AndStays()
    {
        var pickup = Place(PickupTemplates.DroppedWeapon, new Vector3(5, 0, 5));
        sim.Seconds(0.5f);
        Walk(new Vector3(5, 0, 5));
        Assert.False(Gone(pickup));
        // The one weapon left is the starting pistol.
        Assert.Single(player.weapons);
    }

    [Fact]
    public void Templates_BobTheirHighlight_AndSitOnTheIgnoreRaycastLayer()
    {
        foreach (var template in new[] { PickupTemplates.Health, PickupTemplates.Ammo, PickupTemplates.ForWeapon(rifle) })
        {
            var built = template.Build();
            Assert.Equal(PhysicsWorld.IgnoreRaycastLayer, built.Layer);
            Assert.True(built.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.NotNull(built.GetComponentInChildren<PickupHighlightPingPong>());
        }
    }

    [Fact]
    public void SpawnerSet_HoldsHealthAmmoAndEveryWeaponButTheStartingOne()
    {
        // The order is part of the expectation: health, ammunition, then the weapons in definition
        // order. The weapon names end in the definition's lower-case name, and the pistol is left
        // out as the starting weapon.
        var set = PickupTemplates.ForSpawner([pistol, rifle, shotgun], pistol);
        Assert.Equal([PickupTemplates.HealthName, PickupTemplates.AmmoName, "WeaponPickup_rifle", "WeaponPickup_shotgun"],
            set.Select(t => t.Name).ToArray());
    }
    [Theory]
    [InlineData(PickupType.Health, CueSounds.PickupHealth)]
    [InlineData(PickupType.Ammo, CueSounds.PickupAmmo)]
    [InlineData(PickupType.Weapon, CueSounds.PickupWeapon)]
    public void CollectedPickup_PlaysTheCueOfItsKind_OnceOnTheInterfaceSource(PickupType type, string cue)
    {
        var ui = AudioFixture.Add(scene).uiAudioSource;
        var template = type switch
        {
            PickupType.Health => PickupTemplates.Health,
            PickupType.Ammo => PickupTemplates.Ammo,
            _ => PickupTemplates.ForWeapon(rifle),
        };
        Place(template, new Vector3(5, 0, 5));
        // Twenty frames are 0.4 s, past the grace, and show that merely creating a pickup is
        // silent.
        sim.Frames(20);
        Assert.Equal(0, ui.PlayCount);

        Walk(new Vector3(5, 0, 5));
        // A second stay on the same spot must not play the cue again, as the pickup is already
        // gone.
        Walk(new Vector3(5, 0, 5));

        Assert.Equal(1, ui.PlayCount);
        Assert.Same(CueSounds.Get(cue), ui.LastClip);
    }
}
