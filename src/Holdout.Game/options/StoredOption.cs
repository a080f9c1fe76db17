namespace Holdout.Game;

/// <summary>
/// One stored option: its settings key, whether it is stored as a float or an integer, its default and its range.
/// A value that is missing, of the wrong kind, not a number or out of range reads as the default.
/// </summary>
public sealed record StoredOption(string Key, bool IsFloat, float Default, float Min, float Max)
{
    /// <summary>Integers other than 0 below this are refused too (a frame limit of 3 would freeze the game).</summary>
    public float LowestNonZero { get; init; } = float.NegativeInfinity;

    public bool IsValid(float value) =>
        float.IsFinite(value) && value >= Min && value <= Max && (value == 0 || value >= LowestNonZero) &&
        (IsFloat || value == MathF.Round(value));

    public override string ToString() => Key;
}
