/*
 * Checks that a price times its rate is rounded up: 225 * 1.5 = 337.5 becomes 338, while 100 * 1.5
 * stays at 150.
 */
using Holdout.Game;

namespace Holdout.Game.Tests.Economy;

public class ShopStatUpgradeTests
{
    [Theory]
    [InlineData(1.5f, 225, 338)]
    [InlineData(1.5f, 100, 150)]
    [InlineData(1.5f, 150, 225)]
    [InlineData(1.1f, 10, 11)]
    [InlineData(1.25f, 3, 4)]
    public void NextPrice_IsTheProductRoundedUp(float rate, int price, int expected) =>
        Assert.Equal(expected, ShopStatUpgrade.NextPrice(rate, price));
}
