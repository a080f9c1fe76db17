/*
 * Lets the bot play from the end of the first wave through the shop and into the second. The test
 * clears the first wave itself, hands the player money, then only waits and inspects what was
 * bought.
 */
using Holdout.Game.Autoplay;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The bot between waves, through the real shop screen: tabs, pages and buy buttons clicked where they are drawn.</summary>
public sealed class AutoplayShopTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Bot_BuysTheDearestGunItCanAfford_OnTheShopsSecondPage_ThenStartsTheNextWave()
    {
        game.World.Scenes.LoadNow("yard");
        game.Sim.Host.Input = new AutoplayBot(game.Sim.World, "yard");
        // Enemies keep arriving during the wave, so the kill is repeated at each check until the
        // shop button shows.
        Assert.True(game.RunUntil(() =>
        {
            GameFixture.KillEveryEnemy();
            return GameUI.inst.openShopButton.ActiveInHierarchy;
        }, 60f), "the first wave did not end");

        var player = Player.inst;
        player.money = 3000;
        Assert.True(game.RunUntil(() => GameManager.inst.waveInProgress, 30f), "the bot never started the next wave");

        var launcher = game.Assets.Weapons.Select((w, id) => (w, id)).First(x => x.w.name == "grenade_launcher");
        // Ids count from 0, so with six to a page, ids 0 to 5 fill the first page and 6 opens the
        // second.
        Assert.True(launcher.id >= 6, "the launcher should sit on the shop's second page of six");
        Assert.NotNull(player.GetWeapon(launcher.id));
        // An upper bound, since the bot may spend what is left on other things.
        Assert.True(player.money <= 3000 - launcher.w.purchaseCost, $"money left {player.money}");
        Assert.Equal(2, GameManager.inst.curWave);
        Assert.False(ShopUI.inst.shopScreen.ActiveInHierarchy);
    }
}
