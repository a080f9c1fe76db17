using Holdout.Engine.Core;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The bot between waves: opens the shop, spends like a careful player (health when low, ammunition when short,
/// a better gun as soon as it can afford one, upgrades for the gun it uses while the next gun is out of reach, a
/// little speed with what is left), closes the shop and starts the next wave; a profile that buys on impulse takes
/// the first thing it can afford instead. Every purchase is a click on the shop's own buttons, switching tabs and
/// pages as needed.
/// </summary>
internal sealed class ShopBrain
{
    /// <summary>A visit ends after this many clicks whatever happens, so a stuck screen cannot stall the bot.</summary>
    private const int MaxClicksPerVisit = 40;

    /// <summary>Seconds spent looking at the open shop before the first purchase, as a player reads the prices.</summary>
    public const float BrowseSeconds = 1.5f;

    private enum Step { None, RefillHealth, RefillAmmo, Buy, Upgrade, Speed }

    private readonly AutoplayBot bot;
    private readonly HashSet<(Step, int)> refused = new();
    private bool doneShopping;
    private int clicks;
    private int lastMoney = int.MinValue;
    private (Step step, int slot) pending = (Step.None, -1);
    private float openedAt = float.NaN;

    public ShopBrain(AutoplayBot bot) => this.bot = bot;

    public void Reset() => StartVisit();

    private void StartVisit()
    {
        refused.Clear();
        doneShopping = false;
        clicks = 0;
        pending = (Step.None, -1);
        lastMoney = int.MinValue;
        openedAt = float.NaN;
    }

    public void Think(Player player, GameUI hud)
    {
        if (!bot.CanClick) return;
        var open = AutoplayBot.ShopIsOpen;
        if (!open)
        {
            if (doneShopping || clicks >= MaxClicksPerVisit)
            {
                bot.Activity = "starting the next wave";
                if (bot.Click(hud.nextWaveButton)) StartVisit();
                return;
            }
            bot.Activity = "opening the shop";
            if (bot.Click(hud.openShopButton)) clicks++;
            return;
        }

        if (float.IsNaN(openedAt)) openedAt = bot.Time;
        if (bot.Time - openedAt < BrowseSeconds)
        {
            bot.Activity = "looking at the shop";
            return;
        }

        // A purchase that left the money where it was did not go through: do not try it again this visit.
        if (pending.step != Step.None)
        {
            if (player.money == lastMoney) refused.Add(pending);
            pending = (Step.None, -1);
        }

        var (step, slot) = clicks >= MaxClicksPerVisit ? (Step.None, -1) : Decide(player);
        if (step == Step.None)
        {
            bot.Activity = "leaving the shop";
            if (bot.ClickNamed("CloseButton")) doneShopping = true;
            return;
        }
        bot.Activity = "shopping";
        if (Press(step, slot))
        {
            clicks++;
            pending = (step, slot);
            lastMoney = player.money;
        }
    }

    /// <summary>Goes to the right tab and page first; returns true once the buy button itself was clicked.</summary>
    private bool Press(Step step, int slot)
    {
        var scene = bot.Scene;
        if (step is Step.Buy or Step.Upgrade)
        {
            if (scene.Find("GunPanel") == null)
            {
                if (bot.ClickNamed("WeaponsTab")) clicks++;
                return false;
            }
            var slots = ShopUI.inst.weaponButtons;
            var button = slot < slots.Length ? slots[slot].Transform.Find(ShopUI.UpgradeButtonPath)?.SceneObject : null;
            if (button == null) return false;
            if (!button.ActiveInHierarchy)
            {
                if (bot.ClickNamed("NextPage")) clicks++;
                return false;
            }
            return bot.Click(button);
        }
        if (scene.Find("HealthPanel") == null)
        {
            if (bot.ClickNamed("SuppliesTab")) clicks++;
            return false;
        }
        return bot.ClickNamed(step switch
        {
            Step.RefillHealth => "RefillHealthButton",
            Step.RefillAmmo => "RefillAmmoButton",
            _ => "MoveSpeedButton",
        });
    }

    private (Step, int) Decide(Player player)
    {
        var prices = ShopData.inst;
        var money = player.money;
        if (prices == null) return (Step.None, -1);
        if (bot.Profile.BuysFirstAffordable) return FirstAffordable(player, prices);

        // Nearly dead comes first; then a better gun (it comes loaded); then topping up health and ammunition.
        if (player.curHp < player.maxHp * 0.4f && money >= prices.refillHealthCost && Allowed(Step.RefillHealth, 0))
            return (Step.RefillHealth, 0);

        // The dearest better gun that is affordable now; the cheapest better one tells how far the next step is.
        var best = BestHeld(player);
        var registry = WeaponManager.baseWeapons;
        var tier = best?.purchaseCost ?? 0;
        int buy = -1, buyCost = -1, nextCost = int.MaxValue;
        var slots = ShopUI.inst.weaponButtons.Length;
        for (var i = 0; i < registry.Count && i < slots; i++)
        {
            var w = registry[i];
            if (w.id != i || player.GetWeapon(w.id) != null || w.purchaseCost <= tier) continue;
            nextCost = Math.Min(nextCost, w.purchaseCost);
            if (w.purchaseCost <= money && w.purchaseCost > buyCost && Allowed(Step.Buy, i))
            {
                buy = i;
                buyCost = w.purchaseCost;
            }
        }
        if (buy >= 0) return (Step.Buy, buy);

        if (player.curHp < player.maxHp * 0.6f && money >= prices.refillHealthCost && Allowed(Step.RefillHealth, 0))
            return (Step.RefillHealth, 0);
        var game = GameManager.inst;
        if (best != null && game != null && !game.refillAmmoOnNewWave && AmmoShare(best) < 0.35f &&
            money >= prices.refillAmmoCost && Allowed(Step.RefillAmmo, 0))
            return (Step.RefillAmmo, 0);

        if (best != null && best.nextUpgradeIndex < best.upgrades.Length)
        {
            var cost = best.upgrades[best.nextUpgradeIndex].cost;
            var saving = nextCost != int.MaxValue && nextCost <= money + 250;
            if (cost <= money && !saving && Allowed(Step.Upgrade, best.id)) return (Step.Upgrade, best.id);
        }

        var speed = prices.moveSpeedUpgrade;
        if (speed.canUpgrade && speed.upgradesDone < 2 && speed.curPrice <= money - 150 && Allowed(Step.Speed, 0))
            return (Step.Speed, 0);
        return (Step.None, -1);
    }

    /// <summary>
    /// The first thing on the shop's lists that the money covers: each gun slot in turn (buy it, or its next
    /// upgrade when held), then health when hurt, ammunition when short, speed. Nothing is saved for later.
    /// </summary>
    private (Step, int) FirstAffordable(Player player, ShopData prices)
    {
        var money = player.money;
        var registry = WeaponManager.baseWeapons;
        var slots = ShopUI.inst.weaponButtons.Length;
        for (var i = 0; i < registry.Count && i < slots; i++)
        {
            if (registry[i].id != i) continue;
            var held = player.GetWeapon(i);
            if (held == null)
            {
                if (registry[i].purchaseCost <= money && Allowed(Step.Buy, i)) return (Step.Buy, i);
            }
            else if (held.nextUpgradeIndex < held.upgrades.Length && held.upgrades[held.nextUpgradeIndex].cost <= money &&
                     Allowed(Step.Upgrade, i))
                return (Step.Upgrade, i);
        }
        if (player.curHp < player.maxHp && money >= prices.refillHealthCost && Allowed(Step.RefillHealth, 0))
            return (Step.RefillHealth, 0);
        var game = GameManager.inst;
        var shortOfAmmo = false;
        foreach (var w in player.weapons) shortOfAmmo |= AmmoShare(w) < 1f;
        if (shortOfAmmo && game != null && !game.refillAmmoOnNewWave && money >= prices.refillAmmoCost && Allowed(Step.RefillAmmo, 0))
            return (Step.RefillAmmo, 0);
        var speed = prices.moveSpeedUpgrade;
        if (speed.canUpgrade && speed.curPrice <= money && Allowed(Step.Speed, 0)) return (Step.Speed, 0);
        return (Step.None, -1);
    }

    private bool Allowed(Step step, int slot) => !refused.Contains((step, slot));

    private static Weapon? BestHeld(Player player)
    {
        Weapon? best = null;
        foreach (var w in player.weapons)
            if (best == null || w.purchaseCost > best.purchaseCost) best = w;
        return best;
    }

    private static float AmmoShare(Weapon w) => w.totalAmmo <= 0 ? 1f : (float)(w.curAmmo + w.curAmmoInClip) / w.totalAmmo;
}
