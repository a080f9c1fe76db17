/*
 * Tests the player's health, death, hit flash, weapon inventory, ammo and money, mostly by calling
 * its methods and reading the result at once. Frames are stepped only where time or input matters,
 * as for the flash and the scroll wheel. Weapons are handled as the run's records, obtained
 * through the fixture's Record, and the player's list, its equipped weapon and the visuals in its
 * hand all refer to those same objects. The list and the equipped weapon can differ, which several
 * tests rely on.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

public sealed class PlayerTests
{
    private readonly PlayerFixture f = new();
    /// <summary>
    /// Read through the fixture each time, so it gives the new player after a reload.
    /// </summary>
    private Game.Player P => f.Player;

    /// <summary>
    /// Counts how often the trigger was set, which tells one death from a repeated one where the
    /// state alone could not.
    /// </summary>
    private int DieTriggers => P.anim.TriggerCount(Game.Player.DieTrigger);

    [Fact]
    public void BeforeFirstFrame_StartingWeaponIsGivenEquippedAndShownInHand()
    {
        var pistol = f.Record(f.Pistol);
        Assert.Equal([pistol], P.weapons);
        Assert.Same(pistol, P.curWeapon);
        Assert.NotNull(pistol.onPlayerVisual);
        Assert.True(pistol.onPlayerVisual!.ActiveInHierarchy);
        Assert.Same(P.weaponPos.Transform, pistol.onPlayerVisual.Transform.Parent);
        Assert.NotNull(P.anim);
        Assert.NotNull(P.audioSource);
    }

    /// <summary>
    /// Death comes when damage reaches the health left, and the result stops at 0: 10 - 25 gives 0,
    /// not -15. Negative damage adds health, so 10 - (-5) gives 15.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, true)]
    [InlineData(10, 9, 1, false)]
    [InlineData(10, 25, 0, true)]
    [InlineData(10, -5, 15, false)]
    public void TakeDamage_KillsWhenHealthWouldReachZero(int hp, int damage, int expectedHp, bool dead)
    {
        P.curHp = hp;
        P.TakeDamage(damage);
        Assert.Equal(expectedHp, P.curHp);
        Assert.Equal(dead ? PlayerState.Dead : PlayerState.Idle, P.state);
        Assert.Equal(dead ? 1 : 0, DieTriggers);
    }

    [Fact]
    public void Die_StopsMovementFiringAndTheSearch_AndHidesTheJoystick()
    {
        P.TakeDamage(P.curHp);

        Assert.False(P.canMove);
        Assert.False(P.canAttack);
        Assert.False(P.moooove.Enabled);
        Assert.Null(P.VIEW.visibleTargets);
        Assert.False(f.Joystick.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// TakeDamage does not return early for a dead player. Even 0 damage finds no health left and
    /// sets the trigger a second time.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void HitOnDeadPlayer_RunsTheDeathStepsAgain(int damage)
    {
        P.TakeDamage(P.curHp);
        P.TakeDamage(damage);
        Assert.Equal(0, P.curHp);
        Assert.Equal(2, DieTriggers);
    }

    [Fact]
    public void Hit_FlashesTheCharacterBriefly_ThenRestoresItsColours()
    {
        var torso = P.Transform.Find("PlayerModel/Hips/Torso")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The shared material instance is kept, so the last check proves that this very object is
        // put back and not a copy.
        var rest = torso.Material;
        var flash = P.GetComponent<PlayerHitFlash>()!;

        P.TakeDamage(1);
        Assert.Same(flash.flashMaterial, torso.Material);
        f.Sim.Seconds(0.05f);
        // The second hit lands while the flash material is still on. It must prolong the flash
        // without taking that material for the one to restore. The flash still shows 0.1 seconds
        // after this hit and is over by 0.2.
        P.TakeDamage(1);
        f.Sim.Seconds(0.1f);
        Assert.Same(flash.flashMaterial, torso.Material);
        f.Sim.Seconds(0.1f);

        Assert.Same(rest, torso.Material);
        Assert.False(flash.IsFlashing);
    }

    /// <summary>
    /// 90 + 15 is cut to the maximum of 100, while 5 - 10 stays at -5. The state remains Idle
    /// because AddHealth does not run the death steps.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 10, 100)]
    [InlineData(90, 100, 15, 100)]
    [InlineData(50, 100, 10, 60)]
    [InlineData(5, 100, -10, -5)]
    public void AddHealth_CapsAtMaxButHasNoFloor(int hp, int max, int amount, int expected)
    {
        P.curHp = hp;
        P.maxHp = max;
        P.AddHealth(amount);
        Assert.Equal(expected, P.curHp);
        Assert.Equal(PlayerState.Idle, P.state);
    }

    /// <summary>
    /// The step is counted by list index: from 2, one notch up wraps to 0, and from 0, one notch
    /// down wraps to 2. A single weapon wraps to itself and must stay visible.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 0, 1, 0)]
    [InlineData(new[] { 0 }, 0, -1, 0)]
    [InlineData(new[] { 0, 1, 2 }, 2, 1, 0)]
    [InlineData(new[] { 0, 1, 2 }, 0, -1, 2)]
    [InlineData(new[] { 0, 1, 2 }, 1, 1, 2)]
    [InlineData(new[] { 0, 1, 2 }, 1, -1, 0)]
    public void ScrollWheel_StepsThroughTheInventory_WrappingToTheOtherEnd(int[] owned, int equipped, int notches, int expected)
    {
        var defs = new[] { f.Pistol, f.Rifle, f.Shotgun };
        // The fixture has already given the pistol. Without clearing the list, giving it again
        // would leave two entries and shift the indices.
        P.weapons.Clear();
        foreach (var i in owned) P.GiveWeapon(f.Record(defs[i]));
        P.EquipWeapon(f.Record(defs[equipped]));

        f.Sim.Input.Scroll(notches);
        f.Sim.Frame();

        var now = P.curWeapon!;
        Assert.Same(f.Record(defs[expected]), now);
        Assert.True(now.onPlayerVisual!.ActiveSelf);
        foreach (var w in P.weapons)
            if (!ReferenceEquals(w, now)) Assert.False(w.onPlayerVisual!.ActiveSelf);
    }

    /// <summary>
    /// The current weapon is looked up by its first place in the list. In [pistol, rifle, pistol]
    /// that is index 0, so one step leads to the rifle; counting from the last entry would wrap
    /// back to the pistol. Giving the weapon again must keep its visual and its 4 loaded rounds.
    /// </summary>
    [Fact]
    public void GivingAnOwnedWeaponAgain_AddsASecondEntry_AndSteppingOnGoesPastItsFirstOccurrence()
    {
        var pistol = f.Record(f.Pistol);
        var rifle = f.Record(f.Rifle);
        P.GiveWeapon(rifle);
        var visual = pistol.onPlayerVisual;
        pistol.curAmmoInClip = 4;

        P.GiveWeapon(pistol);

        Assert.Equal([pistol, rifle, pistol], P.weapons);
        Assert.Same(pistol, P.curWeapon);
        Assert.Same(visual, pistol.onPlayerVisual);
        Assert.Equal(4, pistol.curAmmoInClip);
        P.TryChangeWeapon(1);
        Assert.Same(rifle, P.curWeapon);
    }

    [Fact]
    public void WeaponVisual_IsOffsetAlongWorldAxes_SoTheHeadingAtGivingMatters()
    {
        var rifle = f.Record(f.Rifle);
        // The turn comes before the giving, because the offset is applied in world axes at that
        // moment and then stays fixed relative to the hand.
        P.Transform.EulerAngles = new Vector3(0, 90, 0);
        P.GiveWeapon(rifle);

        var hand = P.weaponPos.Transform;
        var visual = rifle.onPlayerVisual!.Transform;
        AssertNear(hand.Position + f.Rifle.offsets.positionOffset, visual.Position);
        AssertNear(new Vector3(0, 0, 15), visual.LocalEulerAngles);

        // Turned back, the visual keeps its place relative to the hand, which is no longer the world-axis offset.
        P.Transform.EulerAngles = Vector3.Zero;
        // Turning by 90 degrees moves the offset (0.1, 0, 0.3), about 0.32 long, by roughly 0.45,
        // well over the bound.
        Assert.True(Vector3.Distance(hand.Position + f.Rifle.offsets.positionOffset, visual.Position) > 0.1f);
    }

    [Fact]
    public void WeaponVisual_IsMadeAgain_WhenALevelReloadDestroyedIt()
    {
        var pistol = f.Record(f.Pistol);
        var old = pistol.onPlayerVisual!;

        // The record outlives the reload but its visual belonged to the old scene, so the new
        // player has to make another and put it in its own hand.
        f.Load();

        Assert.Same(pistol, f.Player.curWeapon);
        Assert.NotSame(old, pistol.onPlayerVisual);
        Assert.True(pistol.onPlayerVisual!.ActiveInHierarchy);
        Assert.Same(f.Player.weaponPos.Transform, pistol.onPlayerVisual.Transform.Parent);
    }

    [Fact]
    public void DropWeapon_NotOwned_DoesNothing()
    {
        // The object count would reveal a pickup spawned for a weapon the player does not have.
        var before = f.Scene.ObjectCount;
        P.DropWeapon(f.Record(f.Shotgun));
        f.Sim.Frame();
        Assert.Single(P.weapons);
        Assert.Equal(before, f.Scene.ObjectCount);
    }

    [Fact]
    public void DropWeapon_Equipped_StaysEquippedAndVisible_AndLeavesAPickupAtGroundLevelUnderThePlayer()
    {
        var pistol = f.Record(f.Pistol);
        var rifle = f.Record(f.Rifle);
        P.GiveWeapon(rifle);
        // The height of 1.5 tells the cases apart: the pickup takes x and z from the player but
        // lies at y = 0.
        P.Transform.Position = new Vector3(3, 1.5f, -2);

        P.DropWeapon(rifle);

        Assert.Equal([pistol], P.weapons);
        Assert.Same(rifle, P.curWeapon);
        Assert.True(rifle.onPlayerVisual!.ActiveInHierarchy);
        var pickup = f.Scene.Find("RiflePickup")!;
        Assert.Equal(new Vector3(3, 0, -2), pickup.Transform.Position);
        Assert.Same(rifle, pickup.GetComponent<Pickup>()!.weaponToGive);

        // Not in the list any more, so the next change starts from an end.
        P.TryChangeWeapon(1);
        Assert.Same(pistol, P.curWeapon);
    }

    /// <summary>
    /// The list goes from [pistol, rifle, pistol] to [rifle, pistol], so the later duplicate is
    /// kept.
    /// </summary>
    [Fact]
    public void DropWeapon_RemovesOnlyTheFirstEntryOfThatRecord()
    {
        var pistol = f.Record(f.Pistol);
        var rifle = f.Record(f.Rifle);
        P.GiveWeapon(rifle);
        P.GiveWeapon(pistol);
        P.DropWeapon(pistol);
        Assert.Equal([rifle, pistol], P.weapons);
    }

    /// <summary>
    /// The pistol starts with 60 - 12 = 48 in reserve, and 100 more makes 148. The shotgun keeps
    /// its 24 - 6 = 18, as it is not in the player's list.
    /// </summary>
    [Fact]
    public void GiveAmmo_HasNoCap_AndIgnoresWeaponsNotOwned()
    {
        var pistol = f.Record(f.Pistol);
        P.GiveAmmo(pistol.id, 100);
        P.GiveAmmo(f.Record(f.Shotgun).id, 100);
        Assert.Equal(148, pistol.curAmmo);
        Assert.Equal(18, f.Record(f.Shotgun).curAmmo);
    }

    /// <summary>
    /// The refill sets both counts anew and ignores what was left: the reserve is the total less
    /// one clip, so 60 - 12 gives 48 and 5 - 12 gives -7, while the clip is always filled.
    /// </summary>
    [Theory]
    [InlineData(60, 12, 48, 12)]
    [InlineData(5, 12, -7, 12)]
    public void RefillAmmo_LoadsOneClipOfAFullLoad(int total, int clip, int reserve, int inClip)
    {
        var pistol = f.Record(f.Pistol);
        pistol.totalAmmo = total;
        pistol.clipSize = clip;
        pistol.curAmmo = 0;
        pistol.curAmmoInClip = 1;
        P.RefillAmmo(pistol.id);
        Assert.Equal((reserve, inClip), (pistol.curAmmo, pistol.curAmmoInClip));
    }

    /// <summary>
    /// 10 + 5 - 40 leaves -25, as removing money does not check the balance.
    /// </summary>
    [Fact]
    public void Money_HasNoBounds()
    {
        P.money = 10;
        P.AddMoney(5);
        P.RemoveMoney(40);
        Assert.Equal(-25, P.money);
    }

    /// <summary>
    /// Looking up an id that matches no weapon must lead to no change, so the current weapon is
    /// neither replaced nor hidden.
    /// </summary>
    [Fact]
    public void EquipWithoutAWeapon_ChangesNothing()
    {
        var pistol = f.Record(f.Pistol);
        P.EquipWeapon(P.GetWeapon(99));
        Assert.Same(pistol, P.curWeapon);
        Assert.True(pistol.onPlayerVisual!.ActiveSelf);
    }

    /// <summary>
    /// Compares by distance, since positions and angles that pass through rotations pick up small
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
