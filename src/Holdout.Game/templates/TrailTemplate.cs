using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>A ray shot's trail: a thin two-point line in world coordinates that fades while it is shown.</summary>
public static class TrailTemplate
{
    public const string Name = "RayTrail";
    public const float Width = 0.04f;

    public static ObjectTemplate Create() => new(Name, Build);

    public static ObjectTemplate Register(TemplateRegistry templates) => templates.Register(Create());

    public static SceneObject Build()
    {
        var root = new SceneObject(Name);
        var line = root.AddComponent(new LineRenderer { UseWorldSpace = true, Width = Width, Color = ProjTrail.DefaultColor });
        root.AddComponent<ProjectileTrailFade>().lr = line;
        return root;
    }
}
