using Holdout.Engine.Core;
using Holdout.Game.Templates;

namespace Holdout.Game.Scenes;

/// <summary>Registers every object template the content can name, once per world, before the content loads.</summary>
public static class GameTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        if (templates.Contains(PlayerTemplate.Name)) return;
        PlayerTemplates.Register(templates);
        EffectParticleTemplates.Register(templates);
        PropParticles.Register(templates);
        ExplosionTemplates.Register(templates);
        PropTemplates.Register(templates);
    }
}
