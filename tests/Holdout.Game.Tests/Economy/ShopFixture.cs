using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Economy;

/// <summary>
/// A level with the player, the weapon registry, an idle game flow and the real shop screen. Clicks and taps go
/// through the UI's pointer routing at the centre of the widget, as a player's would.
/// </summary>
internal sealed class ShopFixture
{
    public const int HealthCost = 150, AmmoCost = 120;

    public readonly Simulation Sim = new(frameTime: 1f / 60, seed: 5);
    public readonly Scene Scene;
    public readonly GameManager Game;
    public readonly ShopUI Shop;
    public readonly Player Player;
    public readonly WeaponScriptableObject Pistol, Rifle, Shotgun, Launcher;

    public ShopFixture(int slots = -1, int upgradesOnRifle = 3)
    {
        WeaponManager.StartNewRun();
        Pistol = Definition("Pistol", 0, [Upgrade(200), Upgrade(400)]);
        Rifle = Definition("Rifle", 500, [.. Enumerable.Range(0, upgradesOnRifle).Select(i => Upgrade(100 * (i + 1)))]);
        Shotgun = Definition("Shotgun", 800, []);
        Launcher = Definition("Launcher", 1200, [Upgrade(600)]);
        WeaponScriptableObject[] defs = [Pistol, Rifle, Shotgun, Launcher];

        Scene = Sim.NewScene("level");
        var services = new SceneObject("Services");
        services.AddComponent<WeaponManager>().weaponScriptableObjects.AddRange(defs);
        services.AddComponent<Pool>();
        Game = services.AddComponent<GameManager>();
        // The shop is tested between waves; the flag is flipped by hand instead of running countdowns.
        Game.Enabled = false;
        var data = services.AddComponent<ShopData>();
        data.refillHealthCost = HealthCost;
        data.refillAmmoCost = AmmoCost;
        data.moveSpeedUpgrade = new ShopStatUpgrade { basePrice = 100, priceIncreaseRate = 1.5f, maxUpgrades = 3, statIncreaseModifier = 1.1f };
        Scene.Add(services);

        Player = PlayerSetup.Place(Scene, PlayerTemplate.Create(TrailTemplate.Create()), Vector3.Zero, Pistol, null);
        Player.money = 0;
        Shop = ShopLayout.Build(Scene, slots < 0 ? defs.Length : slots);
        Sim.Frame();
    }

    private static WeaponUpgrade Upgrade(int cost) => new() { cost = cost, clipSize = 0 };

    private static WeaponScriptableObject Definition(string name, int price, WeaponUpgrade[] upgrades) => new()
    {
        name = name.ToLowerInvariant(),
        displayName = name,
        totalAmmo = 90,
        clipSize = 30,
        purchaseCost = price,
        upgrades = upgrades,
        uiIcon = new Sprite(name + "Icon"),
    };

    public Weapon Record(WeaponScriptableObject def) => WeaponManager.GetWeapon(def)!;

    public bool IsOpen => Shop.shopScreen.ActiveInHierarchy;

    public void Open()
    {
        Shop.ToggleShop(true);
        Sim.Frame();
    }

    /// <summary>Opens the shop on its supplies tab, as a player would reach the health, ammunition and speed buttons.</summary>
    public void OpenSupplies()
    {
        Open();
        Click(Widget("ShopScreen/Panel/SuppliesTab"));
    }

    public SceneObject Slot(int i) => Shop.weaponButtons[i];

    public T Child<T>(int slot, string path) where T : Component => Slot(slot).Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    public string Label(int slot) => Child<Text>(slot, ShopUI.UpgradeLabelPath).Content;
    public string Cost(int slot) => Child<Text>(slot, ShopUI.UpgradeCostPath).Content;
    public Image Bar(int slot) => Child<Image>(slot, ShopUI.ProgressBarPath);

    public SceneObject Widget(string path) => Scene.Find(ShopLayout.CanvasName)!.Transform.Find(path)!.SceneObject;

    public static Vector2 CentreOf(SceneObject widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A mouse click at the widget's centre, handled in the next frame.</summary>
    public void Click(SceneObject widget)
    {
        Sim.Input.Click(CentreOf(widget));
        Sim.Frame();
    }

    public void ClickSlot(int i) => Click(Slot(i).Transform.Find(ShopUI.UpgradeButtonPath)!.SceneObject);

    /// <summary>A finger down on the widget in one frame and lifted in the next.</summary>
    public void Tap(SceneObject widget)
    {
        var at = CentreOf(widget);
        Sim.Input.AddTouch(new Touch(3, at, Vector2.Zero, TouchPhase.Began));
        Sim.Frame();
        Sim.Input.AddTouch(new Touch(3, at, Vector2.Zero, TouchPhase.Ended));
        Sim.Frame();
    }
}
