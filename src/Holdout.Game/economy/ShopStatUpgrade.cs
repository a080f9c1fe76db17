namespace Holdout.Game;

/// <summary>One player stat sold in steps, each dearer than the last.</summary>
public sealed class ShopStatUpgrade
{
    public bool canUpgrade = true;
    public int basePrice;
    public float priceIncreaseRate;
    public int maxUpgrades;
    public float statIncreaseModifier;
    public int upgradesDone;
    public int curPrice;

    /// <summary>Price of the step after one that cost <paramref name="price"/>: the product in single precision, rounded up.</summary>
    public static int NextPrice(float priceIncreaseRate, int price) => (int)MathF.Ceiling(priceIncreaseRate * price);
}
