/*
 * Covers the life of a Weapon: its creation from a WeaponScriptableObject and the steps Upgrade
 * then applies to it. Stats are copied into the weapon, while offsets and the upgrade list stay
 * shared with the definition. Upgrade takes the step at nextUpgradeIndex, copies its non-zero
 * stats and moves the index on, until no step is left.
 */
using Holdout.Game;

namespace Holdout.Game.Tests.Combat;

public sealed class WeaponTests
{
    /// <summary>
    /// Gives a new definition on each call, with every upgradable stat set to a non-zero value, so
    /// a stat wrongly overwritten with zero would show up.
    /// </summary>
    private static WeaponScriptableObject Rifle(params WeaponUpgrade[] upgrades) => new()
    {
        displayName = "Rifle",
        typeOfWeapon = WeaponType.Automatic,
        totalAmmo = 90,
        clipSize = 30,
        reloadTime = 1.5f,
        shootFrequency = 0.2f,
        accuracy = 2f,
        burstAmount = 3,
        playerKnockback = 1f,
        enemyKnockback = 4f,
        purchaseCost = 250,
        upgrades = upgrades,
    };

    [Fact]
    public void NewWeapon_IsFullyLoadedCopyOfItsDefinition_SharingOffsetsAndUpgrades()
    {
        var def = Rifle(new WeaponUpgrade { cost = 10 });
        var w = new Weapon(def, 7);

        Assert.Equal(7, w.id);
        Assert.Equal("Rifle", w.displayName);
        Assert.Equal(WeaponType.Automatic, w.typeOfWeapon);
        // The first clip comes out of the total: 90 - 30 leaves 60 in reserve and 30 loaded.
        Assert.Equal((90, 30, 60, 30), (w.totalAmmo, w.clipSize, w.curAmmo, w.curAmmoInClip));
        Assert.Equal((1.5f, 0.2f, 2f, 3, 1f, 4f, 250), (w.reloadTime, w.shootFrequency, w.accuracy, w.burstAmount, w.playerKnockback, w.enemyKnockback, w.purchaseCost));
        Assert.Equal(0, w.nextUpgradeIndex);
        Assert.Null(w.onPlayerVisual);
        // Shared by reference, so a later change to the definition's offsets or upgrade steps is
        // visible through the weapon.
        Assert.Same(def.offsets, w.offsets);
        Assert.Same(def.upgrades, w.upgrades);
    }

    [Fact]
    public void NewWeapon_WithTotalBelowClip_HasNegativeReserve()
    {
        var w = new Weapon(new WeaponScriptableObject { totalAmmo = 5, clipSize = 8 }, 0);
        // 5 - 8 = -3: the clip is still filled to 8 and the shortfall shows as a negative reserve.
        Assert.Equal((-3, 8), (w.curAmmo, w.curAmmoInClip));
    }

    [Fact]
    public void Upgrade_ReplacesOnlyNonZeroStats_AndLeavesAmmunitionAlone()
    {
        // The stats this step does not set stay at zero, which Upgrade reads as "leave as it is".
        var w = new Weapon(Rifle(new WeaponUpgrade { shootFrequency = 0.1f, clipSize = 40 }), 0);
        w.Upgrade();

        Assert.Equal(0.1f, w.shootFrequency);
        Assert.Equal(40, w.clipSize);
        Assert.Equal((1.5f, 2f, 3, 1f, 4f), (w.reloadTime, w.accuracy, w.burstAmount, w.playerKnockback, w.enemyKnockback));
        // The clip can now hold 40 but still has 30 rounds; an upgrade neither refills it nor
        // draws on the reserve.
        Assert.Equal((60, 30, 90), (w.curAmmo, w.curAmmoInClip, w.totalAmmo));
        Assert.Equal(1, w.nextUpgradeIndex);
    }

    /// <summary>
    /// One row for each stat a step can change. The accuracy row uses -1 to show that the test is
    /// for non-zero, not for positive. Values are floats so that one parameter serves all rows; the
    /// two int stats use whole numbers, which the casts keep exact.
    /// </summary>
    [Theory]
    [InlineData("accuracy", -1f)]
    [InlineData("burstAmount", 5f)]
    [InlineData("clipSize", 12f)]
    [InlineData("enemyKnockback", 9f)]
    [InlineData("playerKnockback", 0.5f)]
    [InlineData("reloadTime", 0.75f)]
    [InlineData("shootFrequency", 0.05f)]
    public void Upgrade_SetsEachStatToTheStepsValue(string stat, float value)
    {
        var step = new WeaponUpgrade();
        // The step is handed over while still empty and filled in below. This works because the
        // weapon shares the upgrade array and Upgrade reads the step only when called.
        var w = new Weapon(Rifle(step), 0);
        switch (stat)
        {
            case "accuracy": step.accuracy = value; break;
            case "burstAmount": step.burstAmount = (int)value; break;
            case "clipSize": step.clipSize = (int)value; break;
            case "enemyKnockback": step.enemyKnockback = value; break;
            case "playerKnockback": step.playerKnockback = value; break;
            case "reloadTime": step.reloadTime = value; break;
            case "shootFrequency": step.shootFrequency = value; break;
        }
        w.Upgrade();
        // The int arms widen to float, so the result compares directly with value. The last arm
        // stands for shootFrequency, and a new row for another stat needs an arm here and a case
        // above.
        var actual = stat switch
        {
            "accuracy" => w.accuracy,
            "burstAmount" => w.burstAmount,
            "clipSize" => w.clipSize,
            "enemyKnockback" => w.enemyKnockback,
            "playerKnockback" => w.playerKnockback,
            "reloadTime" => w.reloadTime,
            _ => w.shootFrequency,
        };
        Assert.Equal(value, actual);
    }

    [Fact]
    public void Upgrade_WithAllZeroStep_ChangesNoStatButAdvances()
    {
        // A cost is not a stat, so this step changes nothing on the weapon, but it still uses up
        // its place: the index goes from 0 to 1.
        var w = new Weapon(Rifle(new WeaponUpgrade { cost = 99 }), 0);
        w.Upgrade();
        Assert.Equal((0.2f, 30, 2f), (w.shootFrequency, w.clipSize, w.accuracy));
        Assert.Equal(1, w.nextUpgradeIndex);
    }

    /// <summary>
    /// With no steps the very first call is already past the end; with two, the third call is.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void Upgrade_PastTheLastStep_ChangesNothing(int steps, int appliedBefore)
    {
        var upgrades = new WeaponUpgrade[steps];
        // The steps set clip sizes 31 and 32, so a wrong return to the first step would be
        // noticed.
        for (var i = 0; i < steps; i++) upgrades[i] = new WeaponUpgrade { clipSize = 31 + i };
        var w = new Weapon(Rifle(upgrades), 0);
        for (var i = 0; i < appliedBefore; i++) w.Upgrade();
        var clip = w.clipSize;

        w.Upgrade();

        // The index is checked as well as the clip, because applying the last step a second time
        // would leave the clip at 32 and go unseen.
        Assert.Equal(appliedBefore, w.nextUpgradeIndex);
        Assert.Equal(clip, w.clipSize);
    }
}
