/*
 * Reads the command line in one pass: three numeric options become typed properties, and other
 * double-dash flags land in Extra under their name without the dashes, for a scenario to
 * interpret.
 */
using System.Globalization;

namespace Holdout.Bench;

/// <summary>Options shared by the scenarios: <c>--enemies N</c>, <c>--frames F</c>, <c>--seed S</c>, and free flags.</summary>
public sealed class BenchOptions
{
    /// <summary>
    /// Null means not given, so a scenario can choose its own default.
    /// </summary>
    public int? Enemies { get; init; }
    public int? Frames { get; init; }
    public int Seed { get; init; } = 1;
    public Dictionary<string, string> Extra { get; } = new();

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        int? enemies = null, frames = null;
        var seed = 1;
        var extra = new Dictionary<string, string>();
        for (var i = 0; i < args.Count; i++)
        {
            var key = args[i];
            // Empty after the last argument, which makes int.Parse throw for a numeric option.
            var value = i + 1 < args.Count ? args[i + 1] : "";
            switch (key)
            {
                case "--enemies": enemies = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                default:
                    if (key.StartsWith("--", StringComparison.Ordinal))
                    {
                        // "--trace --level foundry" stores trace as "true" and level as "foundry".
                        // A value such as -5 is accepted, and a repeated flag keeps its last
                        // value.
                        var hasValue = value.Length > 0 && !value.StartsWith("--", StringComparison.Ordinal);
                        extra[key[2..]] = hasValue ? value : "true";
                        if (hasValue) i++;
                    }
                    break;
            }
        }
        var o = new BenchOptions { Enemies = enemies, Frames = frames, Seed = seed };
        foreach (var (k, v) in extra) o.Extra[k] = v;
        return o;
    }
}
