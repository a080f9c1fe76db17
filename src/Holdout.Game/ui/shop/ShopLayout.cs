using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Templates;

/// <summary>
/// Builds a level's shop on its own canvas above the HUD, laid out for 1920x1080 and scaled to the window (at
/// 1280x720 the smallest text is still 20 pixels, every button at least 64 pixels tall). A dark backdrop swallows
/// clicks meant for the level. The panel has two tabs: weapons, one slot per registry weapon in pages of six with
/// arrows between pages, and supplies, with the health, ammunition and speed buttons and the speed bar.
/// </summary>
public static class ShopLayout
{
    public const string CanvasName = "Shop";
    public const string ScreenName = "ShopScreen";
    public const int SortOrder = 20;
    public const int SlotsPerPage = 6;

    public static readonly Vector2 PanelSize = new(1600, 1000);
    public static readonly Vector2 SlotSize = new(420, 330);

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.62f);
    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.97f);
    private static readonly Color SlotColor = new(0.14f, 0.16f, 0.2f, 1f);
    private static readonly Color TrackColor = new(0.05f, 0.06f, 0.08f, 1f);
    private static readonly Color TabIdle = new(0.2f, 0.23f, 0.28f, 1f);
    private static readonly Color MoneyColor = new(1f, 0.84f, 0.32f, 1f);
    private static readonly Color PriceFace = new(0.13f, 0.5f, 0.3f, 1f);
    private static readonly Color StatColor = new(0.82f, 0.85f, 0.9f, 1f);
    private static readonly Color NextColor = new(0.5f, 0.92f, 0.6f, 1f);

    /// <summary>The tint of a slot's bar once the weapon is owned, and while it is still for sale.</summary>
    public static readonly Color UpgradeColor = new(0.3f, 0.85f, 0.45f, 1f);
    public static readonly Color PurchaseColor = new(0.95f, 0.68f, 0.2f, 1f);

    /// <summary>
    /// Adds the shop to the scene, closed, with its own <see cref="ShopData"/> holding the given prices. The speed
    /// track is copied: its progress belongs to this level's shop, not to whoever handed the prices in.
    /// </summary>
    public static ShopUI Build(Scene scene, int weaponSlots, int refillHealthCost, int refillAmmoCost, ShopStatUpgrade moveSpeedUpgrade)
    {
        var ui = Create(weaponSlots);
        var data = ui.SceneObject.AddComponent<ShopData>();
        data.refillHealthCost = refillHealthCost;
        data.refillAmmoCost = refillAmmoCost;
        data.moveSpeedUpgrade = new ShopStatUpgrade
        {
            canUpgrade = moveSpeedUpgrade.canUpgrade,
            basePrice = moveSpeedUpgrade.basePrice,
            priceIncreaseRate = moveSpeedUpgrade.priceIncreaseRate,
            maxUpgrades = moveSpeedUpgrade.maxUpgrades,
            statIncreaseModifier = moveSpeedUpgrade.statIncreaseModifier,
            upgradesDone = moveSpeedUpgrade.upgradesDone,
        };
        scene.Add(ui.SceneObject);
        return ui;
    }

    /// <summary>
    /// Adds the shop screen to the scene, closed, with one weapon slot per registry weapon. The prices come from the
    /// scene's <see cref="ShopData"/>, a service of its own.
    /// </summary>
    public static ShopUI Build(Scene scene, int weaponSlots)
    {
        var ui = Create(weaponSlots);
        scene.Add(ui.SceneObject);
        return ui;
    }

    /// <summary>The detached shop canvas with its screen, ready to join a scene.</summary>
    private static ShopUI Create(int weaponSlots)
    {
        var root = Canvas(CanvasName, SortOrder);
        var ui = root.AddComponent<ShopUI>();
        ui.upgradeColor = UpgradeColor;
        ui.purchaseColor = PurchaseColor;
        var manager = root.AddComponent<shopManager>();

        var screen = UiBuilder.Backdrop(root, ScreenName, Backdrop);
        ui.shopScreen = screen;
        screen.AddComponent<BackAction>().OnBack.AddListener(() => ShopUI.inst.ToggleShop(false));

        var panel = Image(screen, "Panel", Center, Vector2.Zero, PanelSize, PanelColor, catchesPointer: true).SceneObject;
        Label(panel, "Title", "SHOP", 72, TopLeft, new Vector2(48, 24), new Vector2(400, 96), TextAlignment.Left).Bold = true;
        Label(panel, "MoneyCaption", "MONEY", 32, TopCenter, new Vector2(-170, 24), new Vector2(200, 96), TextAlignment.Right, MutedText);
        ui.playerMoneyText = Label(panel, "Money", "$0", 64, TopCenter, new Vector2(120, 24), new Vector2(340, 96), TextAlignment.Left, MoneyColor);
        Button(panel, "CloseButton", "CLOSE", 40, TopRight, new Vector2(-40, 24), new Vector2(240, MinTouchHeight),
            () => ShopUI.inst.ToggleShop(false), AccentFace);

        var gunTab = Button(panel, "WeaponsTab", "WEAPONS", 40, TopLeft, new Vector2(48, 144), new Vector2(340, MinTouchHeight), null);
        var supplyTab = Button(panel, "SuppliesTab", "SUPPLIES", 40, TopLeft, new Vector2(408, 144), new Vector2(340, MinTouchHeight), null, TabIdle);
        var gunFace = gunTab.GetComponent<Image>()!;
        var supplyFace = supplyTab.GetComponent<Image>()!;
        gunTab.OnClick.AddListener(manager.activateGun);
        gunTab.OnClick.AddListener(() => { gunFace.Color = ButtonFace; supplyFace.Color = TabIdle; });
        supplyTab.OnClick.AddListener(manager.activatehealth);
        supplyTab.OnClick.AddListener(() => { supplyFace.Color = ButtonFace; gunFace.Color = TabIdle; });

        var content = new Vector2(PanelSize.X, PanelSize.Y - 272);
        var gunPanel = Node(panel, "GunPanel", TopLeft, new Vector2(0, 264), content);
        var healthPanel = Node(panel, "HealthPanel", TopLeft, new Vector2(0, 264), content);
        manager.gunPanel = gunPanel;
        manager.healthPanel = healthPanel;

        BuildWeaponPages(ui, manager, gunPanel, weaponSlots);
        BuildSupplies(ui, healthPanel);

        screen.SetActive(false);
        return ui;
    }

    private static void BuildWeaponPages(ShopUI ui, shopManager manager, SceneObject gunPanel, int weaponSlots)
    {
        var pageCount = Math.Max(1, (weaponSlots + SlotsPerPage - 1) / SlotsPerPage);
        var pages = new SceneObject[pageCount];
        ui.weaponButtons = new SceneObject[weaponSlots];
        const float gap = 28f;
        var gridWidth = 3 * SlotSize.X + 2 * gap;
        for (var p = 0; p < pageCount; p++)
            pages[p] = Node(gunPanel, "Page" + p, TopCenter, Vector2.Zero, new Vector2(gridWidth, 2 * SlotSize.Y + gap));
        for (var i = 0; i < weaponSlots; i++)
        {
            var onPage = i % SlotsPerPage;
            var position = new Vector2((onPage % 3) * (SlotSize.X + gap), (onPage / 3) * (SlotSize.Y + gap));
            ui.weaponButtons[i] = WeaponSlot(pages[i / SlotsPerPage], i, position);
        }
        manager.listtt = pages;

        // Page arrows sit in the margins beside the grid, only when there is more than one page.
        if (pageCount < 2) return;
        var arrow = new Vector2(96, 160);
        var previous = Button(gunPanel, "PreviousPage", "<", 64, MiddleLeft, new Vector2(24, -40), arrow, manager.toggleLeft, TabIdle);
        var next = Button(gunPanel, "NextPage", ">", 64, MiddleRight, new Vector2(-24, -40), arrow, manager.toggleRight, TabIdle);

        // Which page is showing, read back from the pages themselves after each turn.
        var pageNumber = Label(gunPanel, "PageNumber", PageText(0, pageCount), 32, BottomCenter, new Vector2(0, 4), new Vector2(240, 48), color: MutedText);
        void Show()
        {
            for (var p = 0; p < pages.Length; p++)
                if (pages[p].ActiveSelf) pageNumber.Content = PageText(p, pageCount);
        }
        previous.OnClick.AddListener(Show);
        next.OnClick.AddListener(Show);
    }

    private static string PageText(int page, int count) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{page + 1} / {count}");

    /// <summary>
    /// One weapon's slot, its children at the paths the shop looks them up by: icon and name on top, the four
    /// figures in two rows under them, what the next upgrade changes, and the buy button at the bottom.
    /// </summary>
    private static SceneObject WeaponSlot(SceneObject page, int index, Vector2 position)
    {
        var slot = Image(page, "WeaponSlot" + index, TopLeft, position, SlotSize, SlotColor).SceneObject;
        var icon = Image(slot, ShopUI.WeaponIconPath, TopLeft, new Vector2(16, 14), new Vector2(96, 96), Color.White);
        icon.PreserveAspect = true;
        // Wide enough for the longest one-word names ("FLAMETHROWER"); two-word names wrap.
        var name = Label(slot, ShopUI.WeaponNamePath, "", 32, TopLeft, new Vector2(124, 12), new Vector2(284, 96), TextAlignment.Left);
        name.Bold = true;
        name.Wrap = true;

        var stats = Node(slot, ShopUI.StatsPath, TopLeft, new Vector2(20, 112), new Vector2(SlotSize.X - 40, 72));
        for (var i = 0; i < ShopUI.StatNames.Length; i++)
            Label(stats, ShopUI.StatNames[i], "", 30, TopLeft, new Vector2(i % 2 * 196, i / 2 * 36), new Vector2(186, 36), TextAlignment.Left, StatColor);
        Label(slot, ShopUI.NextUpgradePath, "", 30, TopLeft, new Vector2(20, 184), new Vector2(SlotSize.X - 40, 34), TextAlignment.Left, NextColor);

        var button = Button(slot, ShopUI.UpgradeButtonPath, "", 0, BottomCenter, new Vector2(0, -12), new Vector2(380, MinTouchHeight), null, PriceFace);
        var b = button.SceneObject;
        if (index == 0) b.AddComponent<DefaultFocus>();
        Label(b, ShopUI.UpgradeLabelName, "", 32, TopLeft, new Vector2(20, 8), new Vector2(190, 46), TextAlignment.Left).Bold = true;
        Label(b, ShopUI.UpgradeCostName, "", 36, TopRight, new Vector2(-20, 8), new Vector2(150, 46), TextAlignment.Right, MoneyColor);
        Image(b, "ProgressTrack", BottomCenter, new Vector2(0, -12), new Vector2(340, 24), TrackColor);
        var bar = Image(b, ShopUI.ProgressBarName, BottomCenter, new Vector2(0, -12), new Vector2(340, 24), PurchaseColor);
        bar.FillMethod = FillMethod.Horizontal;
        return slot;
    }

    private static void BuildSupplies(ShopUI ui, SceneObject healthPanel)
    {
        var card = new Vector2(460, 620);
        const float gap = 40f;
        var x0 = -(card.X + gap);
        ui.refillHealthText = SupplyCard(ui, healthPanel, "RefillHealth", "HEALTH", "Back to full health.", ShopIcons.Health, x0, card, ui.OnRefillHealthButton, out _);
        ui.refillAmmoText = SupplyCard(ui, healthPanel, "RefillAmmo", "AMMO", "Every weapon full, with a loaded clip.", ShopIcons.Ammo, 0, card, ui.OnRefillAmmoButton, out _);
        ui.increaseSpeedText = SupplyCard(ui, healthPanel, "MoveSpeed", "SPEED", "Move faster, step by step.", ShopIcons.Speed, -x0, card, ui.OnUpgradeMoveSpeedButton, out var speedCard);

        Image(speedCard, "SpeedTrack", BottomCenter, new Vector2(0, -176), new Vector2(380, 36), TrackColor);
        var bar = Image(speedCard, "SpeedBar", BottomCenter, new Vector2(0, -176), new Vector2(380, 36), UpgradeColor);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        ui.increaseSpeedProgressBar = bar;
    }

    /// <summary>A card with a title, a line of help and a buy button showing the price; returns the price label.</summary>
    private static Text SupplyCard(ShopUI ui, SceneObject parent, string name, string title, string help, Sprite icon, float x, Vector2 size, Action onBuy, out SceneObject card)
    {
        card = Image(parent, name, TopCenter, new Vector2(x, 0), size, SlotColor).SceneObject;
        Label(card, "Title", title, 56, TopCenter, new Vector2(0, 28), new Vector2(size.X - 40, 80)).Bold = true;
        var helpText = Label(card, "Help", help, 32, TopCenter, new Vector2(0, 108), new Vector2(size.X - 60, 96), color: MutedText);
        helpText.Wrap = true;
        var picture = Image(card, "Icon", TopCenter, new Vector2(0, 214), new Vector2(150, 150), Color.White);
        picture.Sprite = icon;
        picture.PreserveAspect = true;
        var buy = Button(card, name + "Button", "", 0, BottomCenter, new Vector2(0, -32), new Vector2(size.X - 80, 120), null, PriceFace);
        buy.OnClick.AddListener(() => ui.Attempt(buy, onBuy));
        return Label(buy.SceneObject, "Price", "", 48, Center, Vector2.Zero, new Vector2(size.X - 100, 100), color: MoneyColor);
    }
}
