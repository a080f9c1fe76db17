using Holdout.Engine.Core;
using Holdout.Game.Templates;

namespace Holdout.Game.Scenes;

/// <summary>Registers every object template the content can name, once per world, before the content loads.</summary>
public static class GameTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        WeaponVisualTemplates.Register(templates);
        ArsenalVisuals.Register(templates);
        ProjectileTemplates.Register(templates);
        ArsenalProjectiles.Register(templates);
        var trail = TrailTemplate.Register(templates);
        templates.Register(PlayerTemplate.Create(trail));
        ExplosionTemplates.Register(templates);
        PropTemplates.Register(templates);
    }
}
