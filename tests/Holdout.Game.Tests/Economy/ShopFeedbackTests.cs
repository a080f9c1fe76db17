/*
 * Checks the shop's feedback: dimmed icons and red prices for what is too dear, a shake and a
 * sound for a refused click, and the weapon figures printed in each slot. The shop tests set the
 * player's money on a ShopFixture, open the shop so that it redraws, and click real buttons. The
 * figure tests skip the screen and pass weapons built by Gun straight to WeaponStats. Money
 * assigned directly does not redraw an open shop, so it has to be set before opening or be
 * followed by UpdateShop.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Economy;

/// <summary>What the shop shows of prices the player can and cannot pay, and how it answers a click that buys nothing.</summary>
public class ShopFeedbackTests
{
    private readonly ShopFixture f = new();
    private readonly AudioSource ui;

    public ShopFeedbackTests()
    {
        // The fixture has no audio of its own. It is added here and given a frame before a test
        // clicks, so that the last clip played can be checked.
        ui = PresentationSetup.AddAudio(f.Scene).uiAudioSource;
        f.Sim.Frame();
    }

    private Button SlotButton(int i) => f.Child<Button>(i, ShopUI.UpgradeButtonPath);
    private Text CostText(int i) => f.Child<Text>(i, ShopUI.UpgradeCostPath);

    /// <summary>Slots: 0 the pistol held (next upgrade $200), 1 the rifle $500, 2 the shotgun $800, 3 the launcher $1200.</summary>
    [Theory]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(200, new[] { true, false, false, false })]
    [InlineData(799, new[] { true, true, false, false })]
    [InlineData(800, new[] { true, true, true, false })]
    [InlineData(5000, new[] { true, true, true, true })]
    public void EachSlot_ShowsWhetherItsPriceCanBePaid_DimmedWithTheCostInRed_WhenNot(int money, bool[] affordable)
    {
        // Set before Open, because opening is what compares the prices with the money.
        f.Player.money = money;
        f.Open();
        for (var i = 0; i < affordable.Length; i++)
        {
            Assert.Equal(affordable[i], f.Shop.LooksAffordable(SlotButton(i)));
            // Tested both ways: the cost must have the warning colour when it is too dear and must
            // not have it when it can be paid. The boundary is inclusive, so $799 leaves the $800
            // shotgun red and $800 does not.
            Assert.Equal(!affordable[i], CostText(i).Color == f.Shop.unaffordablePriceColor);
            Assert.Equal(affordable[i] ? 1f : f.Shop.unaffordableDim, f.Child<Image>(i, ShopUI.WeaponIconPath).Color.A);
        }
    }

    [Fact]
    public void ABuy_RefreshesWhatTheRestLooksLike_AndAMaxedSlotIsNeverDimmed()
    {
        f.Player.money = 900;
        f.Open();
        Assert.True(f.Shop.LooksAffordable(SlotButton(2)));
        // Buying for $800 leaves $100, which changes the look of the rifle's slot although that
        // slot was not clicked.
        f.ClickSlot(2);
        Assert.Equal(100, f.Player.money);
        // The shotgun has no upgrades: it shows MAX and sells nothing, so it is not "too dear".
        Assert.Equal(ShopUI.MaxText, f.Cost(2));
        Assert.True(f.Shop.LooksAffordable(SlotButton(2)));
        Assert.False(f.Shop.LooksAffordable(SlotButton(1)), "$100 left does not pay the rifle's $500");
        Assert.Equal(f.Shop.unaffordablePriceColor, CostText(1).Color);
    }

    [Theory]
    [InlineData(499, 1)]
    [InlineData(0, 0)]
    public void ADeniedClick_ShakesTheButtonAndSaysNo_LeavingMoneyAndWeaponsAlone(int money, int slot)
    {
        f.Player.money = money;
        f.Open();
        var weapons = f.Player.weapons.Count;
        var rect = SlotButton(slot).GetComponent<RectTransform>()!;
        // Read before the click, because the shake moves this very position and has to bring it
        // back exactly.
        var home = rect.AnchoredPosition;
        var sounds = ui.PlayCount;

        f.ClickSlot(slot);
        Assert.Equal((money, weapons), (f.Player.money, f.Player.weapons.Count));
        Assert.Equal(0, f.Shop.Purchases);
        // After the button's own hover and click, the refusal.
        Assert.True(ui.PlayCount > sounds);
        Assert.Same(CueSounds.Get(CueSounds.Denied), ui.LastClip);
        var shake = SlotButton(slot).GetComponent<DeniedShake>()!;
        Assert.True(shake.IsShaking);
        // Three frames are 0.05 s, early enough to catch the button away from its place.
        f.Sim.Frames(3);
        Assert.NotEqual(home, rect.AnchoredPosition);
        // A whole shake length on top of the frames already run, so the shake is certainly over.
        f.Sim.Seconds(DeniedShake.Seconds);
        Assert.False(shake.IsShaking);
        Assert.Equal(home, rect.AnchoredPosition);
    }

    [Fact]
    public void ADeniedSupply_AndAMaxedSpeed_SayNoToo_ButAPurchaseDoesNot()
    {
        // One dollar short of the price, the closest case that must still be refused.
        f.Player.money = ShopFixture.HealthCost - 1;
        f.OpenSupplies();
        var health = f.Widget("ShopScreen/Panel/HealthPanel/RefillHealth/RefillHealthButton");
        Assert.False(f.Shop.LooksAffordable(health.GetComponent<Button>()!));
        f.Click(health);
        Assert.Equal(ShopFixture.HealthCost - 1, f.Player.money);
        Assert.True(health.GetComponent<DeniedShake>()!.IsShaking);

        f.Player.money = 10_000;
        // The shop is already open, so the new money only shows once it is told to refresh.
        f.Shop.UpdateShop();
        var speed = f.Widget("ShopScreen/Panel/HealthPanel/MoveSpeed/MoveSpeedButton");
        // Three purchases use up the track's three steps, at 100 + 150 + 225 = $475, so money is
        // not what stops the fourth click.
        for (var i = 0; i < 3; i++) f.Click(speed);
        Assert.Equal(3, f.Shop.Purchases);
        Assert.Same(CueSounds.Get(CueSounds.Purchase), ui.LastClip);
        // The shake component is not on the button until a click is refused, so its absence shows
        // that none of the three purchases was treated as a refusal.
        Assert.Null(speed.GetComponent<DeniedShake>());
        Assert.True(f.Shop.LooksAffordable(speed.GetComponent<Button>()!), "MAX is not too dear");
        f.Click(speed);
        Assert.Equal(3, f.Shop.Purchases);
        Assert.True(speed.GetComponent<DeniedShake>()!.IsShaking);
    }

    /// <summary>
    /// Builds a weapon outside the registry and the shop, so that WeaponStats can be checked on its
    /// own. The reload time is 1.2 unless an upgrade changes it.
    /// </summary>
    private static Weapon Gun(ProjectileScriptableObject shot, float frequency, int clip, params WeaponUpgrade[] upgrades) =>
        new(new WeaponScriptableObject { displayName = "Gun", shootFrequency = frequency, clipSize = clip, totalAmmo = 90, reloadTime = 1.2f, projectile = shot, upgrades = upgrades }, 0);

    /// <summary>
    /// The rate is one divided by the seconds between shots: 1 / 0.5 = 2 and 1 / 0.75 = 1.3. The
    /// rifle's 1 / 0.12 would be 8.3 but is held at 5. The grenade's range is speed times lifetime,
    /// 15 * 1.1 = 16.5.
    /// </summary>
    public static TheoryData<string, string[]> Figures => new()
    {
        // A six-pellet ray gun firing twice a second.
        { "buckshot", ["DMG 13x6", "RATE 2/s", "RANGE 11", "CLIP 8"] },
        // Faster than the view cone looks: five a second is what it gets.
        { "rifle", ["DMG 22", "RATE 5/s", "RANGE 22", "CLIP 30"] },
        // A projectile reaches as far as it flies before it is gone.
        { "grenade", ["DMG 25", "RATE 1.3/s", "RANGE 16.5", "CLIP 5"] },
    };

    /// <summary>
    /// The test data carries names and this turns them into weapons. A name that is not listed
    /// falls through to the grenade, so a new row in Figures needs its own arm here.
    /// </summary>
    private static Weapon Named(string name) => name switch
    {
        "buckshot" => Gun(new ProjectileScriptableObject { type = ProjectileType.Raycast, damage = 13, raycastLength = 11, shootMultipleProjectiles = true, multipleProjectiles = new MultipleProj { projectileCount = 6 } }, 0.5f, 8),
        "rifle" => Gun(new ProjectileScriptableObject { type = ProjectileType.Raycast, damage = 22, raycastLength = 22 }, 0.12f, 30),
        _ => Gun(new ProjectileScriptableObject { type = ProjectileType.Projectile, damage = 25, speed = 15, destroyTime = 1.1f }, 0.75f, 5),
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void AWeapon_ReadsAsDamageRateRangeAndClip(string name, string[] shown)
    {
        var w = Named(name);
        Assert.Equal(shown, new[] { WeaponStats.Damage(w), WeaponStats.Rate(w), WeaponStats.Range(w), WeaponStats.Clip(w) });
    }

    [Fact]
    public void NextUpgrade_NamesOneChangeFromOldToNew_SeveralByTheirNewValues_AndNothingWhenNoneIsLeft()
    {
        // A single change is shown as old and new value, 1 / 0.45 = 2.2 to 1 / 0.3 = 3.3. The
        // second upgrade changes two things, so only the new values are listed. Values an upgrade
        // leaves unset are not mentioned.
        var w = Gun(new ProjectileScriptableObject { damage = 10 }, 0.45f, 12,
            new WeaponUpgrade { cost = 150, shootFrequency = 0.3f },
            new WeaponUpgrade { cost = 300, clipSize = 16, reloadTime = 0.9f });
        Assert.Equal("NEXT: RATE 2.2 -> 3.3/s", WeaponStats.NextUpgrade(w));
        w.Upgrade();
        Assert.Equal("NEXT: CLIP 16, RELOAD 0.9s", WeaponStats.NextUpgrade(w));
        w.Upgrade();
        Assert.Equal("", WeaponStats.NextUpgrade(w));
    }

    [Fact]
    public void TheSlots_ShowTheFigures_AndTheNextUpgradeOnlyOnceTheWeaponIsOwned()
    {
        f.Player.money = 5000;
        f.Open();
        Text Stat(int slot, int i) => f.Child<Text>(slot, ShopUI.StatsPath + "/" + ShopUI.StatNames[i]);
        Text Next(int slot) => f.Child<Text>(slot, ShopUI.NextUpgradePath);
        // The fixture's upgrades carry only a cost, so this one is given a larger clip to have
        // something to announce. The text for it appears at the redraw after the purchase.
        f.Record(f.Rifle).upgrades[0].clipSize = 40;
        Assert.Equal("CLIP 30", Stat(1, 3).Content);
        Assert.Equal("", Next(1).Content);
        f.ClickSlot(1);
        Assert.Equal("NEXT: CLIP 30 -> 40", Next(1).Content);
        // The first click bought the rifle and this one applies the upgrade, so the clip figure
        // moves from 30 to 40.
        f.ClickSlot(1);
        Assert.Equal("CLIP 40", Stat(1, 3).Content);
    }
}
