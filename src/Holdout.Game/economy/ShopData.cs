/*
 * Publishes the shop's prices through the static inst, set on creation and cleared on destruction.
 */
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The shop's prices: the two refills and the movement-speed track.</summary>
public sealed class ShopData : Component
{
    public int refillHealthCost;
    public int refillAmmoCost;
    public ShopStatUpgrade moveSpeedUpgrade = new();

    public static ShopData inst = null!;

    protected override void OnCreate()
    {
        inst = this;
        // basePrice must be set before this runs, or curPrice misses it.
        moveSpeedUpgrade.curPrice = moveSpeedUpgrade.basePrice;
    }

    protected override void OnDestroyed()
    {
        // If a newer ShopData has already taken inst, destroying the older one leaves it in place.
        if (inst == this) inst = null!;
    }
}
