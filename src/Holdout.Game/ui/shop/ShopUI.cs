using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// The shop screen between waves: one slot per registry weapon, the health, ammunition and speed buttons, and the
/// purchases behind them. Texts refresh when the shop opens and after each purchase, never per frame.
/// </summary>
public sealed class ShopUI : Component
{
    public const string WeaponNamePath = "WeaponName";
    public const string WeaponIconPath = "WeaponIcon";
    public const string UpgradeButtonPath = "UpgradeButton";
    public const string UpgradeLabelName = "Upgrade", UpgradeCostName = "UpgradeCost", ProgressBarName = "ProgressBar";
    public const string UpgradeLabelPath = UpgradeButtonPath + "/" + UpgradeLabelName;
    public const string UpgradeCostPath = UpgradeButtonPath + "/" + UpgradeCostName;
    public const string ProgressBarPath = UpgradeButtonPath + "/" + ProgressBarName;

    public const string PurchaseText = "PURCHASE", UpgradeText = "UPGRADE", MaxText = "MAX";

    /// <summary>Optional slot children: the weapon's four figures and what its next upgrade changes.</summary>
    public const string StatsPath = "Stats", NextUpgradePath = "NextUpgrade";
    public static readonly string[] StatNames = ["Damage", "Rate", "Range", "Clip"];

    /// <summary>The price of something the player cannot pay for, and how much its button and icon are dimmed.</summary>
    public Color unaffordablePriceColor = new(0.95f, 0.3f, 0.26f, 1f);
    public float unaffordableDim = 0.45f;

    public SceneObject shopScreen = null!;
    public SceneObject[] weaponButtons = [];
    public Color upgradeColor = new(0.25f, 0.75f, 0.35f);
    public Color purchaseColor = new(0.85f, 0.65f, 0.2f);
    public Text refillHealthText = null!;
    public Text refillAmmoText = null!;
    public Text increaseSpeedText = null!;
    public Image increaseSpeedProgressBar = null!;
    public Text playerMoneyText = null!;

    public static ShopUI inst = null!;

    /// <summary>The widgets of one weapon slot, looked up once.</summary>
    private sealed class Slot
    {
        public Text name = null!;
        public Image icon = null!;
        public Button button = null!;
        public Text label = null!;
        public Text cost = null!;
        public Image progress = null!;
        public Text?[] stats = new Text?[StatNames.Length];
        public Text? next;
        public Action purchase = null!, upgrade = null!;
    }

    private Slot?[] slots = [];

    /// <summary>A button that buys something, with its price label and the colours it has when affordable.</summary>
    private sealed class PricedButton(Button button, Text price)
    {
        public readonly Button button = button;
        public readonly Text price = price;
        public readonly Image? face = button.GetComponent<Image>();
        public readonly Color faceColor = button.GetComponent<Image>()?.Color ?? Color.White;
        public readonly Color priceColor = price.Color;
    }

    private readonly Dictionary<Button, PricedButton> priced = new();
    private int purchases;

    /// <summary>Purchases made in this shop so far: a click that adds none was denied.</summary>
    public int Purchases => purchases;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void BeforeFirstFrame()
    {
        CreateWeaponButtons();
        Price(ButtonOf(refillHealthText), refillHealthText);
        Price(ButtonOf(refillAmmoText), refillAmmoText);
        Price(ButtonOf(increaseSpeedText), increaseSpeedText);
    }

    protected override void Update()
    {
        var flow = GameManager.inst.In(this);
        if ((flow == null || !flow.waveInProgress) && (KeyBindings.Of(World).GetKeyDown(GameAction.Shop) || Input.GetPadButtonDown(PadButton.Y)))
            ToggleShop(!shopScreen.ActiveInHierarchy);
    }

    /// <summary>Opens or closes the shop. An open shop freezes the player; closing frees it whatever it was before.</summary>
    public void ToggleShop(bool open)
    {
        shopScreen.SetActive(open);
        var player = Player.inst.In(this);
        if (player == null) return;
        player.canAttack = !open;
        player.canMove = !open;
        if (!open) return;
        UpdateWeaponButtons();
        UpdateShop();
    }

    public void CreateWeaponButtons()
    {
        var records = WeaponManager.baseWeapons;
        var definitions = WeaponManager.inst.In(this)?.weaponScriptableObjects;
        var startingWeapon = Player.inst.In(this)?.startingWeapon;
        slots = new Slot?[weaponButtons.Length];
        for (var i = 0; i < weaponButtons.Length; i++)
        {
            var slotObject = weaponButtons[i];
            if (i >= records.Count)
            {
                slotObject.SetActive(false);
                continue;
            }
            slotObject.SetActive(true);
            var slot = slots[i] = FindSlot(slotObject);
            var w = records[i];
            var id = w.id;
            var b = slot.button;
            slot.purchase = () => Attempt(b, () => OnPurchaseButton(id));
            slot.upgrade = () => Attempt(b, () => OnUpgradeButton(id));
            Price(b, slot.cost);
            slot.name.Content = w.displayName.ToUpperInvariant();
            slot.icon.Sprite = w.uiIcon as Sprite;

            if (definitions != null && i < definitions.Count && startingWeapon != null && definitions[i] == startingWeapon)
            {
                ShowUpgrade(slot, w, 0);
                // With nothing to sell, a click is only told so.
                SetClick(slot.button, w.upgrades.Length >= 1 ? slot.upgrade : () => Deny(b));
            }
            else
            {
                slot.progress.FillAmount = 1f;
                slot.progress.Color = purchaseColor;
                slot.label.Content = PurchaseText;
                slot.cost.Content = MoneyText.Format(w.purchaseCost);
                SetClick(slot.button, slot.purchase);
                ShowFigures(slot, w, upgradeOnSale: false);
            }
        }
    }

    /// <summary>The weapon's figures as they stand, and what the upgrade on sale would change (nothing before it is owned).</summary>
    private static void ShowFigures(Slot slot, Weapon w, bool upgradeOnSale)
    {
        SetText(slot.stats[0], WeaponStats.Damage(w));
        SetText(slot.stats[1], WeaponStats.Rate(w));
        SetText(slot.stats[2], WeaponStats.Range(w));
        SetText(slot.stats[3], WeaponStats.Clip(w));
        SetText(slot.next, upgradeOnSale ? WeaponStats.NextUpgrade(w) : "");
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    public void UpdateWeaponButtons()
    {
        var records = WeaponManager.baseWeapons;
        var player = Player.inst;
        var count = Math.Min(slots.Length, records.Count);
        for (var i = 0; i < count; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            var w = records[i];
            if (player.GetWeapon(w.id) == null) continue;

            ShowUpgrade(slot, w, w.nextUpgradeIndex);
            // A weapon found in the arena rather than bought still carries the purchase action.
            SetClick(slot.button, slot.upgrade);
        }
    }

    /// <summary>A held weapon's slot: the price of upgrade <paramref name="next"/> and the share of upgrades done, or MAX.</summary>
    private void ShowUpgrade(Slot slot, Weapon w, int next)
    {
        ShowFigures(slot, w, upgradeOnSale: true);
        slot.progress.Color = upgradeColor;
        slot.label.Content = UpgradeText;
        var n = w.upgrades.Length;
        if (n >= 1 && next < n)
        {
            slot.progress.FillAmount = 1f / (n + 1) * (next + 1);
            slot.cost.Content = MoneyText.Format(w.upgrades[next].cost);
        }
        else
        {
            slot.progress.FillAmount = 1f;
            slot.cost.Content = MaxText;
        }
    }

    public void UpdateShop()
    {
        var data = ShopData.inst;
        var speed = data.moveSpeedUpgrade;
        playerMoneyText.Content = MoneyText.Format(Player.inst.money);
        refillHealthText.Content = MoneyText.Format(data.refillHealthCost);
        refillAmmoText.Content = MoneyText.Format(data.refillAmmoCost);
        increaseSpeedText.Content = speed.canUpgrade ? MoneyText.Format(speed.curPrice) : MaxText;
        increaseSpeedProgressBar.FillAmount = 1f / speed.maxUpgrades * speed.upgradesDone;
        ShowAffordability();
    }

    /// <summary>
    /// Dims each buying button whose price the player cannot pay, its price in red; a button showing MAX sells
    /// nothing and keeps its look.
    /// </summary>
    public void ShowAffordability()
    {
        var player = Player.inst.In(this);
        if (player == null) return;
        var records = WeaponManager.baseWeapons;
        for (var i = 0; i < slots.Length && i < records.Count; i++)
        {
            var slot = slots[i];
            if (slot == null) continue;
            var w = records[i];
            var held = player.GetWeapon(w.id);
            int? price = held == null ? w.purchaseCost
                : held.nextUpgradeIndex < held.upgrades.Length ? held.upgrades[held.nextUpgradeIndex].cost : null;
            SetAffordable(slot.button, price == null || player.money >= price, slot.icon);
        }
        var data = ShopData.inst.In(this);
        if (data == null) return;
        SetAffordable(ButtonOf(refillHealthText), player.money >= data.refillHealthCost);
        SetAffordable(ButtonOf(refillAmmoText), player.money >= data.refillAmmoCost);
        var speed = data.moveSpeedUpgrade;
        SetAffordable(ButtonOf(increaseSpeedText), !speed.canUpgrade || player.money >= speed.curPrice);
    }

    /// <summary>Whether the button shows as something the player can pay for.</summary>
    public bool LooksAffordable(Button button) =>
        !priced.TryGetValue(button, out var p) || p.price.Color == p.priceColor;

    private void SetAffordable(Button? button, bool affordable, Image? icon = null)
    {
        if (button == null || !priced.TryGetValue(button, out var p)) return;
        p.price.Color = affordable ? p.priceColor : unaffordablePriceColor;
        if (p.face != null) p.face.Color = affordable ? p.faceColor : Dim(p.faceColor);
        if (icon != null) icon.Color = affordable ? Color.White : new Color(1f, 1f, 1f, unaffordableDim);
    }

    private Color Dim(Color c) => new(c.R * unaffordableDim, c.G * unaffordableDim, c.B * unaffordableDim, c.A);

    /// <summary>The buying button a price label sits on.</summary>
    private static Button? ButtonOf(Text? price)
    {
        for (var t = price?.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { } b) return b;
        return null;
    }

    /// <summary>Remembers a buying button's own colours, so affordability can dim it and give them back.</summary>
    private void Price(Button? button, Text? price)
    {
        if (button != null && price != null && !priced.ContainsKey(button)) priced[button] = new PricedButton(button, price);
    }

    /// <summary>
    /// Runs a buying operation from <paramref name="button"/>; when it buys nothing (too little money, nothing left
    /// to buy) the button shakes and a short sound says no. Money and inventory are the operation's alone.
    /// </summary>
    public void Attempt(Button button, Action buy)
    {
        var before = purchases;
        buy();
        if (purchases == before) Deny(button);
        else FeedbackSounds.Purchase(this);
    }

    private void Deny(Button button)
    {
        FeedbackSounds.Denied(this);
        var shake = button.GetComponent<DeniedShake>() ?? button.SceneObject.AddComponent<DeniedShake>();
        shake.Shake();
    }

    public void OnPurchaseButton(int weaponId)
    {
        var w = WeaponManager.GetWeapon(weaponId);
        if (w == null || !TryPay(w.purchaseCost)) return;
        Player.inst.GiveWeapon(w);
        var slot = SlotOf(weaponId);
        if (slot != null) SetClick(slot.button, slot.upgrade);
        Refresh();
    }

    public void OnUpgradeButton(int weaponId)
    {
        var w = Player.inst.GetWeapon(weaponId);
        if (w == null || w.nextUpgradeIndex >= w.upgrades.Length) return;
        if (!TryPay(w.upgrades[w.nextUpgradeIndex].cost)) return;
        w.Upgrade();
        Refresh();
    }

    /// <summary>Charges even at full health: the button sells a refill, not the missing points.</summary>
    public void OnRefillHealthButton()
    {
        if (!TryPay(ShopData.inst.refillHealthCost)) return;
        var player = Player.inst;
        player.curHp = player.maxHp;
        Refresh();
    }

    /// <summary>Every held weapon full, with a full clip loaded; charges even when they already are.</summary>
    public void OnRefillAmmoButton()
    {
        if (!TryPay(ShopData.inst.refillAmmoCost)) return;
        var weapons = Player.inst.weapons;
        for (var i = 0; i < weapons.Count; i++) weapons[i].Refill();
        Refresh();
    }

    public void OnUpgradeMoveSpeedButton()
    {
        var u = ShopData.inst.moveSpeedUpgrade;
        var player = Player.inst;
        if (player.money < u.curPrice || !u.canUpgrade) return;
        player.money -= u.curPrice;
        purchases++;
        player.moveSpeed *= u.statIncreaseModifier;
        u.curPrice = ShopStatUpgrade.NextPrice(u.priceIncreaseRate, u.curPrice);
        u.upgradesDone++;
        if (u.upgradesDone == u.maxUpgrades) u.canUpgrade = false;
        Refresh();
    }

    private bool TryPay(int price)
    {
        var player = Player.inst;
        if (player.money < price) return false;
        player.money -= price;
        purchases++;
        return true;
    }

    private void Refresh()
    {
        UpdateWeaponButtons();
        UpdateShop();
    }

    private Slot? SlotOf(int weaponId) => weaponId >= 0 && weaponId < slots.Length ? slots[weaponId] : null;

    /// <summary>Replaces whatever the button did with <paramref name="action"/>.</summary>
    private static void SetClick(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static Slot FindSlot(SceneObject slot)
    {
        var found = new Slot
        {
            name = Child<Text>(slot, WeaponNamePath),
            icon = Child<Image>(slot, WeaponIconPath),
            button = Child<Button>(slot, UpgradeButtonPath),
            label = Child<Text>(slot, UpgradeLabelPath),
            cost = Child<Text>(slot, UpgradeCostPath),
            progress = Child<Image>(slot, ProgressBarPath),
            next = slot.Transform.Find(NextUpgradePath)?.SceneObject.GetComponent<Text>(),
        };
        for (var i = 0; i < StatNames.Length; i++)
            found.stats[i] = slot.Transform.Find(StatsPath + "/" + StatNames[i])?.SceneObject.GetComponent<Text>();
        return found;
    }

    private static T Child<T>(SceneObject slot, string path) where T : Component =>
        slot.Transform.Find(path)?.SceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"Shop slot '{slot.Name}' needs a {typeof(T).Name} at '{path}'.");
}
