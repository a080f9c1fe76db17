/*
 * Tests the shop screen through its own buttons, keys and taps: buying and upgrading weapons, the
 * supplies tab, opening and closing, paging and layout. Each test builds a fresh ShopFixture, sets
 * money or weapons on the player, opens the shop so that its texts are redrawn, clicks, and
 * compares the labels with the player's state. The fixture's game flow is disabled, so the wave
 * flag changes only when a test sets it. Most expected sums come from the prices and upgrade costs
 * defined in the fixture.
 */
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Economy;

public class ShopUITests
{
    /// <summary>
    /// Slot numbers in the order in which the fixture defines its weapons. They are also the weapon
    /// ids passed to GetWeapon, so that order must stay in step with these constants.
    /// </summary>
    private const int Pistol = 0, Rifle = 1, Shotgun = 2, Launcher = 3;

    [Fact]
    public void StartingWeaponsSlot_StartsInTheUpgradeState_EveryOtherForSale()
    {
        var f = new ShopFixture();
        Assert.Equal("PISTOL", f.Child<Text>(Pistol, ShopUI.WeaponNamePath).Content);
        Assert.Equal("PistolIcon", f.Child<Image>(Pistol, ShopUI.WeaponIconPath).Sprite!.Name);
        Assert.Equal(("UPGRADE", "$200"), (f.Label(Pistol), f.Cost(Pistol)));
        // The bar shows (upgrades bought + 1) / (upgrades + 1), so the pistol with none of its two
        // upgrades stands at 1/3.
        Assert.Equal(1f / 3, f.Bar(Pistol).FillAmount, 4);
        Assert.Equal(ShopLayout.UpgradeColor, f.Bar(Pistol).Color);

        foreach (var (slot, price) in new[] { (Rifle, "$500"), (Shotgun, "$800"), (Launcher, "$1200") })
        {
            Assert.Equal(("PURCHASE", price), (f.Label(slot), f.Cost(slot)));
            // A weapon still for sale shows a full bar, told apart from a finished one by its
            // colour and label.
            Assert.Equal(1f, f.Bar(slot).FillAmount);
            Assert.Equal(ShopLayout.PurchaseColor, f.Bar(slot).Color);
        }
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Purchase_NeedsMoneyOfAtLeastThePrice(int money, bool bought)
    {
        var f = new ShopFixture();
        f.Player.money = money;
        f.Open();

        f.ClickSlot(Rifle);

        Assert.Equal(bought ? 0 : money, f.Player.money);
        Assert.Equal(bought, f.Player.GetWeapon(Rifle) != null);
        Assert.Equal(bought ? "UPGRADE" : "PURCHASE", f.Label(Rifle));
        // The literal $499 is the refused case's unchanged money. The other case pays exactly $500
        // and ends at $0.
        Assert.Equal(bought ? "$0" : "$499", f.Shop.playerMoneyText.Content);
        if (bought) Assert.Same(f.Record(f.Rifle), f.Player.curWeapon);
    }

    [Fact]
    public void WeaponWithThreeUpgrades_FillsItsBarInQuarters_ThenShowsMax()
    {
        var f = new ShopFixture();
        // The purchase, the three upgrades and $1000 to spare, so the last click is not refused
        // for lack of money.
        f.Player.money = 500 + 100 + 200 + 300 + 1000;
        f.Open();
        f.ClickSlot(Rifle);

        var expected = new[] { (0.25f, "$100"), (0.5f, "$200"), (0.75f, "$300"), (1f, "MAX") };
        // Each round checks the state left by the previous click and then clicks again. The fourth
        // click meets MAX and must neither charge nor upgrade.
        for (var step = 0; step < expected.Length; step++)
        {
            Assert.Equal("UPGRADE", f.Label(Rifle));
            Assert.Equal(expected[step].Item1, f.Bar(Rifle).FillAmount, 4);
            Assert.Equal(expected[step].Item2, f.Cost(Rifle));
            Assert.Equal(ShopLayout.UpgradeColor, f.Bar(Rifle).Color);
            f.ClickSlot(Rifle);
        }

        Assert.Equal(1000, f.Player.money);
        Assert.Equal(3, f.Record(f.Rifle).nextUpgradeIndex);
        // Upgrading changes the record already held instead of adding a second rifle.
        Assert.Single(f.Player.weapons, w => w.id == Rifle);
    }

    [Fact]
    public void WeaponWithoutUpgrades_ShowsMaxAndAFullBar_OnceBought()
    {
        var f = new ShopFixture();
        f.Player.money = 900;
        f.Open();
        f.ClickSlot(Shotgun);
        // With no upgrades the bar is 1/1, full from the moment of purchase.
        Assert.Equal(("UPGRADE", "MAX", 1f), (f.Label(Shotgun), f.Cost(Shotgun), f.Bar(Shotgun).FillAmount));
        f.ClickSlot(Shotgun);
        // 900 - 800 = 100, and the second click on MAX takes nothing more.
        Assert.Equal(100, f.Player.money);
    }

    [Fact]
    public void WeaponFoundInTheArena_ShowsUpgradeAtTheNextOpening_AndItsButtonUpgradesIt()
    {
        var f = new ShopFixture();
        // Handed over without the shop, as a find in the arena would be. The slot learns of it
        // when the shop opens.
        f.Player.GiveWeapon(f.Record(f.Launcher));
        f.Player.money = 5000;
        f.Open();

        // One upgrade and none bought gives a bar of 1/2. Clicking then pays the $600 upgrade,
        // 5000 - 600 = 4400, and not the $1200 purchase price.
        Assert.Equal(("UPGRADE", "$600", 0.5f), (f.Label(Launcher), f.Cost(Launcher), f.Bar(Launcher).FillAmount));
        f.ClickSlot(Launcher);

        Assert.Equal(4400, f.Player.money);
        Assert.Equal(1, f.Record(f.Launcher).nextUpgradeIndex);
        Assert.Single(f.Player.weapons, w => w.id == Launcher);
    }

    [Fact]
    public void SlotWithoutARecord_IsHidden()
    {
        var f = new ShopFixture(slots: 6);
        // The shop is still closed here, so the slots' own active flags are read, not their
        // visibility on screen. Four weapons fill slots 0 to 3, which leaves 4 and 5 hidden.
        Assert.True(f.Slot(Launcher).ActiveSelf);
        Assert.False(f.Slot(4).ActiveSelf);
        Assert.False(f.Slot(5).ActiveSelf);
    }

    [Fact]
    public void RecordBeyondTheLastSlot_HasNoSlot_AndTheOthersStillWork()
    {
        // Two slots for four weapons: the shotgun and the launcher get none, and filling the
        // screen must not fail on them.
        var f = new ShopFixture(slots: 2);
        f.Player.money = 500;
        f.Open();
        f.ClickSlot(Rifle);
        Assert.Equal(2, f.Shop.weaponButtons.Length);
        Assert.NotNull(f.Player.GetWeapon(Rifle));
    }

    [Fact]
    public void HealthRefill_ChargesEvenAtFullHealth()
    {
        var f = new ShopFixture();
        f.Player.money = 1000;
        // Full health makes the refill useless, yet it still costs $150. The second refill, from 1
        // health, shows that the same button also heals, and leaves $700.
        f.Player.curHp = f.Player.maxHp;
        f.OpenSupplies();
        f.Click(f.Widget("ShopScreen/Panel/HealthPanel/RefillHealth/RefillHealthButton"));
        Assert.Equal(1000 - ShopFixture.HealthCost, f.Player.money);

        f.Player.curHp = 1;
        f.Click(f.Widget("ShopScreen/Panel/HealthPanel/RefillHealth/RefillHealthButton"));
        Assert.Equal(f.Player.maxHp, f.Player.curHp);
        Assert.Equal(1000 - 2 * ShopFixture.HealthCost, f.Player.money);
    }

    [Fact]
    public void AmmoRefill_FillsEveryHeldWeapon_WithAFullClipLoaded()
    {
        var f = new ShopFixture();
        f.Player.GiveWeapon(f.Record(f.Rifle));
        foreach (var w in f.Player.weapons) (w.curAmmo, w.curAmmoInClip) = (3, 1);
        // Exactly the price, so the refill has to be allowed at equality and leave nothing.
        f.Player.money = ShopFixture.AmmoCost;
        f.OpenSupplies();

        f.Click(f.Widget("ShopScreen/Panel/HealthPanel/RefillAmmo/RefillAmmoButton"));

        Assert.Equal(0, f.Player.money);
        // 60 in reserve and 30 loaded make up the total of 90, whatever was left before the
        // refill.
        Assert.All(f.Player.weapons, w => Assert.Equal((60, 30), (w.curAmmo, w.curAmmoInClip)));
    }

    [Fact]
    public void SpeedTrack_Costs100Then150Then225_ThenShowsMaxAndAFullBar()
    {
        var f = new ShopFixture();
        f.Player.money = 1000;
        // Kept before buying, as the final speed is checked relative to it.
        var speed = f.Player.moveSpeed;
        f.OpenSupplies();
        Assert.Equal("$100", f.Shop.increaseSpeedText.Content);
        Assert.Equal(0f, f.Shop.increaseSpeedProgressBar.FillAmount);
        var button = f.Widget("ShopScreen/Panel/HealthPanel/MoveSpeed/MoveSpeedButton");

        // Money and next price after each click: 1000 - 100 = 900, then - 150 = 750, then - 225 =
        // 525. The fourth click finds the track at MAX and changes nothing.
        foreach (var (money, label) in new[] { (900, "$150"), (750, "$225"), (525, "MAX"), (525, "MAX") })
        {
            f.Click(button);
            Assert.Equal(money, f.Player.money);
            Assert.Equal(label, f.Shop.increaseSpeedText.Content);
        }

        Assert.Equal(1f, f.Shop.increaseSpeedProgressBar.FillAmount, 4);
        // The steps multiply on top of each other, 1.1 * 1.1 * 1.1 = 1.331 times the starting
        // speed, and do not add up to 1.3.
        Assert.Equal(speed * 1.1f * 1.1f * 1.1f, f.Player.moveSpeed, 4);
    }

    [Fact]
    public void EKey_TogglesTheShopBetweenWaves_AndDoesNothingDuringOne()
    {
        var f = new ShopFixture();
        // Set by hand, which is enough to make the shop ignore the key.
        f.Game.waveInProgress = true;
        f.Sim.Input.Tap(Key.E);
        f.Sim.Frames(2);
        Assert.False(f.IsOpen);

        f.Game.waveInProgress = false;
        f.Sim.Input.Tap(Key.E);
        f.Sim.Frames(2);
        Assert.True(f.IsOpen);
        // Neither moving nor attacking is allowed while the shop is open. The second key press
        // must give back both.
        Assert.False(f.Player.canMove || f.Player.canAttack);

        f.Sim.Input.Tap(Key.E);
        f.Sim.Frames(2);
        Assert.False(f.IsOpen);
        Assert.True(f.Player.canMove && f.Player.canAttack);
    }

    [Fact]
    public void CloseButton_ClosesTheShop_AndFreesThePlayer_EvenIfItWasFrozenBefore()
    {
        var f = new ShopFixture();
        // Closing sets both flags to true and does not restore earlier values, so a player who
        // could not attack before opening can afterwards.
        f.Player.canAttack = false;
        f.Open();
        Assert.False(f.Player.canMove);
        f.Click(f.Widget("ShopScreen/Panel/CloseButton"));
        Assert.False(f.IsOpen);
        Assert.True(f.Player.canMove && f.Player.canAttack);
    }

    [Fact]
    public void Texts_RefreshOnOpeningAndAfterPurchases_NotEveryFrame()
    {
        var f = new ShopFixture();
        f.Player.money = 300;
        f.OpenSupplies();
        Assert.Equal("$300", f.Shop.playerMoneyText.Content);
        // Money earned with the shop open stays off the screen through five frames. The refill
        // then redraws it: 300 + 200 - 150 = 350.
        f.Player.AddMoney(200);
        f.Sim.Frames(5);
        Assert.Equal("$300", f.Shop.playerMoneyText.Content);
        f.Click(f.Widget("ShopScreen/Panel/HealthPanel/RefillHealth/RefillHealthButton"));
        Assert.Equal("$350", f.Shop.playerMoneyText.Content);
    }

    [Fact]
    public void Tabs_SwitchBetweenWeaponsAndSupplies_AndTouchTapsWorkLikeClicks()
    {
        var f = new ShopFixture();
        f.Player.money = 500;
        f.Open();
        var supplies = f.Widget("ShopScreen/Panel/HealthPanel");
        var guns = f.Widget("ShopScreen/Panel/GunPanel");
        Assert.False(supplies.ActiveSelf);

        // From here on the input is touch, a finger down in one frame and up in the next, and it
        // has to reach the same handlers as a mouse click.
        f.Tap(f.Widget("ShopScreen/Panel/SuppliesTab"));
        Assert.True(supplies.ActiveSelf);
        Assert.False(guns.ActiveSelf);

        f.Tap(f.Widget("ShopScreen/Panel/WeaponsTab"));
        Assert.True(guns.ActiveSelf);
        // The slot can only be tapped because the weapons tab was brought back first.
        f.Tap(f.Slot(Rifle).Transform.Find(ShopUI.UpgradeButtonPath)!.SceneObject);
        Assert.NotNull(f.Player.GetWeapon(Rifle));
    }

    [Fact]
    public void PageArrows_TurnThePagesOfSlots_WrappingAndNumberingThem()
    {
        // Pages are counted from the slots and not from the weapons: eight slots make two pages
        // although only four weapons exist.
        var f = new ShopFixture(slots: 8);
        f.Open();
        var number = f.Widget("ShopScreen/Panel/GunPanel/PageNumber").GetComponent<Text>()!;
        Assert.Equal("1 / 2", number.Content);
        Assert.True(f.Slot(0).ActiveInHierarchy);
        Assert.False(f.Slot(6).ActiveInHierarchy);

        f.Click(f.Widget("ShopScreen/Panel/GunPanel/NextPage"));
        Assert.Equal("2 / 2", number.Content);
        Assert.False(f.Slot(0).ActiveInHierarchy);
        // Turning past the last page wraps to the first, and going back from the first wraps to
        // the last.
        f.Click(f.Widget("ShopScreen/Panel/GunPanel/NextPage"));
        Assert.Equal("1 / 2", number.Content);
        f.Click(f.Widget("ShopScreen/Panel/GunPanel/PreviousPage"));
        Assert.Equal("2 / 2", number.Content);
    }

    [Fact]
    public void ClicksBesideThePanel_AreSwallowedByTheBackdrop()
    {
        var f = new ShopFixture();
        f.Open();
        // The point lies near the window's corner, outside the panel, and must still count as
        // being over the UI.
        Assert.True(EventSystemOf(f).IsPointerOverUI(new System.Numerics.Vector2(20, 20)));
    }

    private static EventSystem EventSystemOf(ShopFixture f) => f.Scene.Events;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Screen_FitsTheWindow_WithReadableTextAndThumbSizedButtons(int width, int height)
    {
        var f = new ShopFixture(slots: 8);
        // The window is resized before the shop opens, so the canvas scale and the rectangles read
        // below belong to the new size.
        f.Sim.World.Screen.SetSize(width, height);
        f.Open();
        var canvas = f.Widget("ShopScreen").GetComponentInParent<Canvas>()!;
        var scale = canvas.ScaleFactor;

        foreach (var page in new[] { "ShopScreen/Panel/GunPanel", "ShopScreen/Panel/HealthPanel" })
        {
            // The supplies panel is hidden when the shop opens, so it is switched on directly to
            // have its widgets measured too.
            f.Widget(page).SetActive(true);
            foreach (var text in f.Widget(page).GetComponentsInChildren<Text>())
                Assert.True(text.FontSize * scale >= 20f, $"'{text.Content}' in {text.SceneObject.Name} is {text.FontSize * scale:0.#} px");
            foreach (var button in f.Widget(page).GetComponentsInChildren<Button>())
            {
                var r = button.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(r.Height >= 60f, $"{button.SceneObject.Name} is {r.Height:0.#} px tall");
                // All four edges are checked, so a button that is only partly outside the window
                // fails as well.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{button.SceneObject.Name} at {r}");
            }
        }
    }
}
