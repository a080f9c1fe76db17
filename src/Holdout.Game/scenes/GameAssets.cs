using Holdout.Engine.Core;
using Holdout.Game.Content;
using Holdout.Game.Templates;

namespace Holdout.Game.Scenes;

/// <summary>
/// Everything the game's scenes are built from, loaded and checked once at start-up: the levels in the order
/// they unlock, the weapon registry's definitions in id order, and the starting weapon. Problems name their file
/// and field; the game is only fit to start when there are none.
/// </summary>
public sealed class GameAssets
{
    /// <summary>The weapon every run starts with: the first of the registry.</summary>
    public const string StartingWeaponName = "pistol";

    private readonly List<string> problems = new();
    private readonly List<string> warnings = new();

    private GameAssets(GameContent content) => Content = content;

    public GameContent Content { get; }

    /// <summary>The levels as the menu lists them: open ones first, then each one after the level that unlocks it.</summary>
    public IReadOnlyList<LevelDataScriptableObject> Levels { get; private set; } = [];

    /// <summary>The registry's definitions, in id order; every level lists them in this same order.</summary>
    public IReadOnlyList<WeaponScriptableObject> Weapons { get; private set; } = [];

    public WeaponScriptableObject? StartingWeapon { get; private set; }

    public IReadOnlyList<string> Problems => problems;
    public IReadOnlyList<string> Warnings => warnings;
    public bool Succeeded => problems.Count == 0;

    /// <summary>Every problem, one per line, under a headline for the player, then the warnings.</summary>
    public string Describe()
    {
        var lines = new List<string> { $"Holdout: the game content in {Content.Directory} has {problems.Count} problem{(problems.Count == 1 ? "" : "s")}:" };
        foreach (var p in problems) lines.Add("  " + p);
        // A warning may be the cause of a problem (a folder where a level file should be makes its level unknown).
        if (warnings.Count > 0) lines.Add($"and {warnings.Count} warning{(warnings.Count == 1 ? "" : "s")}:");
        foreach (var w in warnings) lines.Add("  " + w);
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Loads the content folder. Templates named by content must already be registered (see
    /// <see cref="GameTemplates.Register"/>). Never throws for bad content.
    /// </summary>
    public static GameAssets Load(string directory, TemplateRegistry templates)
    {
        var loaded = GameContent.Load(directory, templates);
        var assets = new GameAssets(loaded.Content);
        foreach (var p in loaded.Report.Problems) assets.problems.Add(p.ToString());
        foreach (var w in loaded.Report.Warnings) assets.warnings.Add(w.ToString());
        if (!Directory.Exists(directory)) return assets;
        var content = loaded.Content;
        var weapons = content.Table<WeaponScriptableObject>();
        var arsenal = content.Table<WeaponArsenal>()?.Find(ArsenalContent.DefaultName);
        assets.Weapons = arsenal?.weapons ?? [];
        assets.StartingWeapon = weapons?.Find(StartingWeaponName);
        if (assets.StartingWeapon == null)
            assets.problems.Add($"{WeaponContent.FolderName}/{StartingWeaponName}.json: the starting weapon is missing");
        else if (arsenal != null && !arsenal.weapons.Contains(assets.StartingWeapon))
            assets.problems.Add($"{ArsenalContent.FolderName}/{ArsenalContent.DefaultName}.json: weapons: must list '{StartingWeaponName}', the weapon every run starts with");

        var levels = loaded.Content.Levels;
        for (var i = 0; i < levels.Count; i++)
            if (Array.IndexOf(GameScenes.BuiltInSceneNames, levels.All[i].sceneName) >= 0)
                assets.problems.Add($"{LevelContent.FolderName}/{levels.Names[i]}.json: sceneName: '{levels.All[i].sceneName}' is the name of a built-in scene; choose another");
        assets.Levels = InUnlockOrder(loaded.Content.Levels.All);
        if (assets.Levels.Count == 0) assets.problems.Add($"{LevelContent.FolderName}: there is no level to play");
        return assets;
    }

    /// <summary>
    /// Open levels first (in file order), then repeatedly every level whose required level is already placed, so
    /// the menu's buttons follow the chain whatever the files are called. Levels that never unlock come last.
    /// </summary>
    public static IReadOnlyList<LevelDataScriptableObject> InUnlockOrder(IReadOnlyList<LevelDataScriptableObject> levels)
    {
        var ordered = new List<LevelDataScriptableObject>(levels.Count);
        foreach (var l in levels)
            if (!l.lockedAtStart) ordered.Add(l);
        for (var i = 0; i < ordered.Count; i++)
            foreach (var l in levels)
                if (l.lockedAtStart && !ordered.Contains(l) && ReferenceEquals(l.levelNeededToCompleteToUnlock, ordered[i]))
                    ordered.Add(l);
        foreach (var l in levels)
            if (!ordered.Contains(l)) ordered.Add(l);
        return ordered;
    }
}
