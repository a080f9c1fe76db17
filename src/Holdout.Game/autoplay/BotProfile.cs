namespace Holdout.Game.Autoplay;

/// <summary>
/// How the bot plays: how quickly it reacts, how well it aims, whether it backs away from the pack and how it
/// spends. The balance table plays every level with each profile, so a level can be tuned for the practised
/// player and the newcomer at once.
/// </summary>
public sealed class BotProfile
{
    /// <summary>The name the command lines take (<c>--profile NAME</c>) and the balance table prints.</summary>
    public required string Name { get; init; }

    /// <summary>One line for the help text and the table.</summary>
    public required string Description { get; init; }

    /// <summary>
    /// Seconds between two looks at the fight. Between looks the mouse stays on the point chosen at the last one,
    /// wherever the enemy has gone since, and the movement keys stay as they were. Zero looks every frame.
    /// </summary>
    public float ReactionSeconds { get; init; }

    /// <summary>Each look misses its target by up to this many degrees either side, as seen from the player.</summary>
    public float AimErrorDegrees { get; init; }

    /// <summary>Whether slow shots are aimed ahead of the enemy, where it will be when the shot arrives.</summary>
    public bool LeadsShots { get; init; } = true;

    /// <summary>
    /// Whether the bot backs away from enemies inside its comfort distance and runs for open floor; one that does
    /// not holds its ground and only steps back from an enemy about to strike (within a step of its reach).
    /// </summary>
    public bool Kites { get; init; } = true;

    /// <summary>
    /// Whether the shop is spent on the first thing that can be afforded, in the order the shop lists it (guns and
    /// their upgrades first, then supplies), instead of saving for the better gun and keeping health and ammunition up.
    /// </summary>
    public bool BuysFirstAffordable { get; init; }

    /// <summary>The practised player: reacts every frame, aims true, kites the pack and spends with a plan.</summary>
    public static readonly BotProfile Skilled = new()
    {
        Name = "skilled",
        Description = "reacts at once, aims true, backs away from the pack, saves for the better gun",
    };

    /// <summary>A first-time player: looks up a few times a second, aims roughly, holds its ground and buys on impulse.</summary>
    public static readonly BotProfile Novice = new()
    {
        Name = "novice",
        Description = "slow to react, rough aim, no kiting, buys the first thing it can afford",
        ReactionSeconds = 0.4f,
        AimErrorDegrees = 8f,
        LeadsShots = false,
        Kites = false,
        BuysFirstAffordable = true,
    };

    /// <summary>Every profile, the default first.</summary>
    public static IReadOnlyList<BotProfile> All { get; } = [Skilled, Novice];

    public static BotProfile Default => Skilled;

    /// <summary>The profile of that name (any case), or none.</summary>
    public static BotProfile? Find(string? name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>The names as a list for messages: "skilled, novice".</summary>
    public static string Names => string.Join(", ", All.Select(p => p.Name));

    public override string ToString() => Name;
}
