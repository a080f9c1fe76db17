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
        public Action purchase = null!, upgrade = null!;
    }

    private Slot?[] slots = [];

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void BeforeFirstFrame() => CreateWeaponButtons();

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
            slot.purchase = () => OnPurchaseButton(id);
            slot.upgrade = () => OnUpgradeButton(id);
            slot.name.Content = w.displayName.ToUpperInvariant();
            slot.icon.Sprite = w.uiIcon as Sprite;

            if (definitions != null && i < definitions.Count && startingWeapon != null && definitions[i] == startingWeapon)
            {
                ShowUpgrade(slot, w, 0);
                if (w.upgrades.Length >= 1) SetClick(slot.button, slot.upgrade);
            }
            else
            {
                slot.progress.FillAmount = 1f;
                slot.progress.Color = purchaseColor;
                slot.label.Content = PurchaseText;
                slot.cost.Content = MoneyText.Format(w.purchaseCost);
                SetClick(slot.button, slot.purchase);
            }
        }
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
        player.moveSpeed *= u.statIncreaseModifier;
        u.curPrice = ShopStatUpgrade.NextPrice(u.priceIncreaseRate, u.curPrice);
        u.upgradesDone++;
        if (u.upgradesDone == u.maxUpgrades) u.canUpgrade = false;
        Refresh();
    }

    private static bool TryPay(int price)
    {
        var player = Player.inst;
        if (player.money < price) return false;
        player.money -= price;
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

    private static Slot FindSlot(SceneObject slot) => new()
    {
        name = Child<Text>(slot, WeaponNamePath),
        icon = Child<Image>(slot, WeaponIconPath),
        button = Child<Button>(slot, UpgradeButtonPath),
        label = Child<Text>(slot, UpgradeLabelPath),
        cost = Child<Text>(slot, UpgradeCostPath),
        progress = Child<Image>(slot, ProgressBarPath),
    };

    private static T Child<T>(SceneObject slot, string path) where T : Component =>
        slot.Transform.Find(path)?.SceneObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"Shop slot '{slot.Name}' needs a {typeof(T).Name} at '{path}'.");
}
