using System.Globalization;

namespace Holdout.Game.Content;

/// <summary>
/// The values a numeric field accepts, both ends included, with the unit a designer reads in the report. Every range
/// is finite, so NaN, the infinities and numbers too large for the game are refused in every field alike.
/// </summary>
public readonly record struct ContentRange(double Min, double Max, string Unit = "")
{
    public bool Contains(double value) => value >= Min && value <= Max;

    /// <summary>"from 0 to 60 seconds"</summary>
    public override string ToString() =>
        $"from {Format(Min)} to {Format(Max)}{(Unit.Length == 0 ? "" : " " + Unit)}";

    public static string Format(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
