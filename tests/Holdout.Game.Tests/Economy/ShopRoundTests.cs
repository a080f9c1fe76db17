/*
 * Plays one continuous visit to the shop in a full level: finish wave one, open the shop, buy the
 * rifle, upgrade it, refill ammunition, close, and start wave two. Each step relies on the state
 * left by the one before, so the clicks cannot be reordered. Money is checked against a running
 * sum from the starting amount, and the output lines record the figures for reading a failed run.
 */
using Holdout.Engine.Core;
using Holdout.Game;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;
using Xunit.Abstractions;

namespace Holdout.Game.Tests.Economy;

/// <summary>A between-waves visit to the shop in a real level, every step a click on the real buttons.</summary>
public class ShopRoundTests(ITestOutputHelper output)
{
    private readonly LevelRun run = new();

    private SceneObject Shop(string path) => run.Widget(ShopLayout.CanvasName, path);

    /// <summary>Plays the first wave out, killing each enemy as it arrives, until the game flow ends it.</summary>
    private void FinishFirstWave()
    {
        // The condition also does the killing: each time it is evaluated, it deals every living,
        // active enemy damage equal to its remaining health. Inactive and dead ones are skipped.
        // It holds once wave one is the current wave and is no longer in progress.
        var ended = run.Sim.RunUntil(() =>
        {
            foreach (var e in run.Scene.FindObjectsOfType<Enemy>())
                if (e.SceneObject.ActiveInHierarchy && e.state != EnemyState.Dead) e.TakeDamage(e.curHp);
            return run.Game.curWave == 1 && !run.Game.waveInProgress;
        }, 90f);
        Assert.True(ended, "the first wave ended");
    }

    [Fact]
    public void BetweenWaves_BuyAWeapon_UpgradeIt_AndRefill_ThroughTheShopsButtons()
    {
        FinishFirstWave();
        var player = run.Player;
        output.WriteLine($"t={run.Sim.Time:0.00} wave 1 over, money ${player.money}");
        // Added before the shop opens, so the opening shows the full sum. The start value is taken
        // afterwards and is the base of the later money checks.
        player.money += 4000;
        var start = player.money;

        run.Click(run.Widget(HudLayout.CanvasName, "OpenShopButton"));
        Assert.True(ShopUI.inst.shopScreen.ActiveInHierarchy);
        Assert.False(player.canMove || player.canAttack);
        Assert.Equal("$" + start, ShopUI.inst.playerMoneyText.Content);

        var defs = WeaponManager.inst.weaponScriptableObjects;
        var rifleId = defs.FindIndex(d => d.name == "rifle");
        var rifle = WeaponManager.GetWeapon(rifleId)!;
        // The index in the definition list serves as both weapon id and slot number. The slot must
        // be on the page shown first, because the test clicks it without turning pages.
        Assert.True(rifleId < ShopLayout.SlotsPerPage, "the rifle is on the first page");
        var rifleButton = ShopUI.inst.weaponButtons[rifleId].Transform.Find(ShopUI.UpgradeButtonPath)!.SceneObject;
        var label = ShopUI.inst.weaponButtons[rifleId].Transform.Find(ShopUI.UpgradeLabelPath)!.SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("PURCHASE", label.Content);

        run.Click(rifleButton);
        output.WriteLine($"bought the {rifle.displayName} for ${rifle.purchaseCost}: money ${player.money}");
        Assert.Same(rifle, player.curWeapon);
        Assert.Equal(start - rifle.purchaseCost, player.money);
        Assert.Equal("UPGRADE", label.Content);

        // The same button now sells the upgrade. The cost is taken from index 0, the one due right
        // after buying.
        var upgradeCost = rifle.upgrades[0].cost;
        run.Click(rifleButton);
        output.WriteLine($"upgraded it for ${upgradeCost}: money ${player.money}, next upgrade {rifle.nextUpgradeIndex}");
        Assert.Equal(1, rifle.nextUpgradeIndex);
        Assert.Equal(start - rifle.purchaseCost - upgradeCost, player.money);

        // Empties the reserve and leaves one round in the clip, so the refill has to change both
        // numbers.
        foreach (var w in player.weapons) (w.curAmmo, w.curAmmoInClip) = (0, 1);
        run.Click(Shop("ShopScreen/Panel/SuppliesTab"));
        run.Click(Shop("ShopScreen/Panel/HealthPanel/RefillAmmo/RefillAmmoButton"));
        output.WriteLine($"refilled ammunition for ${ShopData.inst.refillAmmoCost}: money ${player.money}");
        // A refill loads a full clip and puts the rest in reserve, so the two together make up the
        // weapon's total.
        Assert.All(player.weapons, w => Assert.Equal((w.totalAmmo - w.clipSize, w.clipSize), (w.curAmmo, w.curAmmoInClip)));
        Assert.Equal(start - rifle.purchaseCost - upgradeCost - ShopData.inst.refillAmmoCost, player.money);
        Assert.Equal("$" + player.money, ShopUI.inst.playerMoneyText.Content);

        run.Click(Shop("ShopScreen/Panel/CloseButton"));
        Assert.False(ShopUI.inst.shopScreen.ActiveInHierarchy);
        Assert.True(player.canMove && player.canAttack);

        run.Click(run.Widget(HudLayout.CanvasName, "NextWaveButton"));
        output.WriteLine($"t={run.Sim.Time:0.00} next wave counting down: wave {run.Game.curWave}");
        Assert.True(run.Game.waveInProgress);
        Assert.Equal(2, run.Game.curWave);
    }
}
