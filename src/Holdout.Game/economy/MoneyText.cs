using System.Globalization;

namespace Holdout.Game;

/// <summary>How the game writes an amount of money, in the HUD and the shop alike.</summary>
internal static class MoneyText
{
    public const string Prefix = "$";

    public static string Format(int amount) => Prefix + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the amount on a label, the string made only when the label is read (drawn).</summary>
    public static void Show(Holdout.Engine.UI.Text label, int amount) => label.SetNumber(Prefix, amount);
}
