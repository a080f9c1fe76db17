using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The shop screen between waves: weapon slots, the stat buttons and the purchases behind them.</summary>
public sealed class ShopUI : Component
{
    public SceneObject shopScreen = null!;

    public static ShopUI inst = null!;

    protected override void OnCreate() => inst = this;

    /// <summary>Opens or closes the shop; an open shop freezes the player.</summary>
    public void ToggleShop(bool open)
    {
        shopScreen.SetActive(open);
    }

    public void OnPurchaseButton(int weaponId) { }

    public void OnUpgradeButton(int weaponId) { }

    public void OnRefillHealthButton() { }

    public void OnRefillAmmoButton() { }

    public void OnUpgradeMoveSpeedButton() { }
}
