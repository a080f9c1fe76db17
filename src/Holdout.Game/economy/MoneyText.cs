using System.Globalization;

namespace Holdout.Game;

/// <summary>How the game writes an amount of money, in the HUD and the shop alike.</summary>
internal static class MoneyText
{
    public static string Format(int amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);
}
