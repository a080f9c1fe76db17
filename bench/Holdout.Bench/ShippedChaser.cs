using Holdout.Engine.Core;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>The horde's enemy: the chaser as the shipped content describes it.</summary>
internal static class ShippedChaser
{
    public const string Name = "Enemy_Chaser";

    /// <summary>Loads the shipped content into the world's templates and gives the chaser's template.</summary>
    public static ObjectTemplate Load(TemplateRegistry templates)
    {
        GameTemplates.Register(templates);
        var loaded = GameContent.Load(GameContent.FindDefaultDirectory(), templates);
        if (!loaded.Succeeded) throw new InvalidOperationException(loaded.Report.Describe());
        return templates.Find(Name)!;
    }
}
