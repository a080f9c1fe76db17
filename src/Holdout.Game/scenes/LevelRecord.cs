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

    /// <summary>Game time at which the level began.</summary>
    public float StartTime { get; internal set; }

    /// <summary>Seconds the level has lasted, up to its outcome.</summary>
    public float Seconds => MathF.Max(0f, Time - StartTime);

    /// <summary>What kills have paid in this level (money from anything else, or spent, is not counted).</summary>
    public int MoneyEarned { get; internal set; }

    /// <summary>Rays and projectiles the player's weapons let go, every pellet of a spread counted.</summary>
    public int ShotsFired { get; internal set; }

    /// <summary>Of <see cref="ShotsFired"/>, those that struck an enemy.</summary>
    public int ShotsHit { get; internal set; }

    /// <summary>The share of shots that struck an enemy, 0 to 1; 0 before the first shot.</summary>
    public float Accuracy => ShotsFired > 0 ? MathF.Min(1f, (float)ShotsHit / ShotsFired) : 0f;

    /// <summary>Whether the level had been won before this run began (a win then unlocks nothing new).</summary>
    public bool WonBefore { get; internal set; }

    /// <summary>The world the level ran in: only that world's menu greets the run's end.</summary>
    internal object? World { get; set; }

    /// <summary>Set once a menu has greeted this run's end, so returning to the menu later opens on the title.</summary>
    public bool Greeted { get; set; }

    public bool IsOver => Outcome != Running;
}
