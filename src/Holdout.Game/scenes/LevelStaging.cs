namespace Holdout.Game.Scenes;

/// <summary>
/// The scene content of one level beyond its level data: the arena it is played in, the game flow's refill
/// switches, the player's start and the shop's prices. Looked up by the level's scene name.
/// </summary>
public sealed class LevelStaging
{
    public required ArenaPlan Arena { get; init; }
    public bool RefillHealthOnNewWave { get; init; }
    public bool RefillAmmoOnNewWave { get; init; }
    public int StartingMoney { get; init; }
    public int PlayerHealth { get; init; } = 100;
    public float PlayerSpeed { get; init; } = 5.5f;
    public int RefillHealthCost { get; init; } = 150;
    public int RefillAmmoCost { get; init; } = 100;
    public int SpeedBasePrice { get; init; } = 200;
    public float SpeedPriceIncrease { get; init; } = 1.5f;
    public int SpeedSteps { get; init; } = 3;
    public float SpeedStepFactor { get; init; } = 1.1f;

    /// <summary>Mean seconds between two pickups, and the full width of the spread around it.</summary>
    public float PickupEvery { get; init; } = 14f;
    public float PickupSpread { get; init; } = 8f;

    /// <summary>The yard forgives: ammunition comes back at each wave, so a newcomer learns the shop without starving.</summary>
    public static readonly LevelStaging Yard = new()
    {
        Arena = YardArena.Plan,
        RefillAmmoOnNewWave = true,
        RefillHealthOnNewWave = true,
        PlayerHealth = 120,
        StartingMoney = 100,
        RefillHealthCost = 120,
        RefillAmmoCost = 80,
        PickupEvery = 12f,
    };

    public static readonly LevelStaging Docks = new()
    {
        Arena = DocksArena.Plan,
        StartingMoney = 150,
        PlayerHealth = 110,
        RefillHealthCost = 150,
        RefillAmmoCost = 100,
        PickupEvery = 13f,
    };

    public static readonly LevelStaging Foundry = new()
    {
        Arena = FoundryArena.Plan,
        StartingMoney = 200,
        PlayerHealth = 100,
        RefillHealthCost = 180,
        RefillAmmoCost = 120,
        SpeedBasePrice = 250,
        PickupEvery = 15f,
    };

    /// <summary>The staging for a scene name; a level without its own arena (a test level) plays in the yard.</summary>
    public static LevelStaging For(string sceneName) => sceneName switch
    {
        "docks" => Docks,
        "foundry" => Foundry,
        _ => Yard,
    };
}
