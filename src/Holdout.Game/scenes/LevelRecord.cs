namespace Holdout.Game.Scenes;

/// <summary>Where a level run stands: what the result line prints and the balance table sums up.</summary>
public sealed class LevelRecord
{
    public const string Running = "running";
    public const string Victory = "Victory!";
    public const string GameOver = "Game Over!";

    public string Level { get; internal set; } = "";
    public string Outcome { get; internal set; } = Running;
    public int Wave { get; internal set; }
    public int Waves { get; internal set; }
    public int Kills { get; internal set; }
    public int Money { get; internal set; }

    /// <summary>Game time at which the outcome was decided, or the last time it was looked at while running.</summary>
    public float Time { get; internal set; }

    /// <summary>The player's money each time a wave ended and the shop opened for business, in wave order.</summary>
    public List<int> MoneyAtShopVisits { get; } = new();

    /// <summary>The wave number in which the player died, or 0.</summary>
    public int LostInWave { get; internal set; }

    public bool IsOver => Outcome != Running;
}
