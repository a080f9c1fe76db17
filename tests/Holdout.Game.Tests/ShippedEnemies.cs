using Holdout.Engine.Core;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests;

/// <summary>The shipped enemy kinds, loaded once from the content folder: their definitions and their templates.</summary>
internal static class ShippedEnemies
{
    public const string Chaser = "Enemy_Chaser", Runner = "Enemy_Runner", Brute = "Enemy_Brute", Boss = "Enemy_Boss", Warlord = "Enemy_Warlord";

    private static readonly TemplateRegistry Registry = new();
    private static readonly Lazy<AssetTable<EnemyDefinition>> Loaded = new(Load);

    public static AssetTable<EnemyDefinition> Definitions => Loaded.Value;

    public static EnemyDefinition Definition(string name) =>
        Definitions.Find(name) ?? throw new ArgumentException($"no shipped enemy '{name}'", nameof(name));

    public static ObjectTemplate Template(string name)
    {
        Definition(name);
        return Registry.Find(name)!;
    }

    public static ObjectTemplate ChaserTemplate => Template(Chaser);

    public static IEnumerable<ObjectTemplate> Templates => Definitions.Names.Select(Template);

    /// <summary>Registers every shipped enemy's template, for content that names them without an enemies folder of its own.</summary>
    public static void Register(TemplateRegistry into)
    {
        foreach (var t in Templates) into.Register(t);
    }

    private static AssetTable<EnemyDefinition> Load()
    {
        GameTemplates.Register(Registry);
        var loaded = GameContent.Load(GameContent.FindDefaultDirectory(), Registry);
        if (!loaded.Succeeded) throw new InvalidOperationException(loaded.Report.Describe());
        return loaded.Content.Get<EnemyDefinition>();
    }
}
