using Holdout.Engine.Core;

namespace Holdout.Game.Templates;

/// <summary>Registers the player, its weapon visuals, shots and trail: what the weapon content and level scenes name.</summary>
public static class PlayerTemplates
{
    public static void Register(TemplateRegistry templates)
    {
        WeaponVisualTemplates.Register(templates);
        ProjectileTemplates.Register(templates);
        var trail = templates.Find(TrailTemplate.Name) ?? TrailTemplate.Register(templates);
        if (!templates.Contains(PlayerTemplate.Name)) templates.Register(PlayerTemplate.Create(trail));
        if (!templates.Contains(PlayerSetup.MarkerName)) templates.Register(PlayerSetup.CreateMarker());
    }
}
