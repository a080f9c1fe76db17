using Holdout.Engine.UI;

namespace Holdout.Engine.Rendering;

/// <summary>What a scene has to draw: its live cameras, renderers, lines, particles, shadows, lighting and canvases.</summary>
public sealed class SceneRenderables
{
    internal SceneRenderables() { }

    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<MeshRenderer> MeshRenderers { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<ParticleSystem> Particles { get; } = new();
    public RenderList<BlobShadow> Shadows { get; } = new();
    public RenderList<SceneLighting> Lighting { get; } = new();
    public RenderList<Canvas> Canvases { get; } = new();
}
