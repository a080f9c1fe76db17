using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// The light a scene is seen in: one sun, the ambient from the sky and from the ground, and distance fog that
/// fades the far world into the fog colour. The first live one in a scene counts; a scene without one is drawn
/// in <see cref="Default"/>'s light.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The light of a scene that sets none: a high sun from behind the view's left shoulder.</summary>
    public static readonly SceneLighting Default = new();

    /// <summary>The way the sunlight travels (downwards), in world space; normalised when read.</summary>
    public Vector3 SunDirection { get; set; } = new(0.35f, -1f, 0.55f);

    public Color SunColor { get; set; } = new(0.78f, 0.74f, 0.68f);
    public Color SkyAmbient { get; set; } = new(0.42f, 0.46f, 0.54f);
    public Color GroundAmbient { get; set; } = new(0.24f, 0.22f, 0.2f);

    /// <summary>How much of the sunlight a shadow takes away, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    public Color FogColor { get; set; } = new(0.5f, 0.6f, 0.7f);

    /// <summary>Distance from the eye where fog begins; everything is fog colour from <see cref="FogEnd"/> on.</summary>
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 260f;

    public Vector3 SunDirectionNormalized =>
        SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(SunDirection) : -Vector3.UnitY;

    public static SceneLighting Of(Scenes.Scene scene)
    {
        var all = scene.Renderables.Lighting;
        return all.Count > 0 ? all[0] : Default;
    }

    protected override void OnActivate() => Scene.Renderables.Lighting.Add(this);
    protected override void OnDeactivate() => Scene.Renderables.Lighting.Remove(this);
}
