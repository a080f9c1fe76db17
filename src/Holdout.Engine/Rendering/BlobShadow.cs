using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>A soft dark disc on the ground under its object: cheap contact shadows for characters and pickups.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius of the disc in world units.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height of the ground the disc lies on.</summary>
    public float GroundHeight { get; set; }

    private SmoothedPose? smoothing;

    /// <summary>Where the shadow's owner is drawn this frame (its smoothed pose, if it has one).</summary>
    public Vector3 RenderPosition =>
        smoothing is { IsActiveAndEnabled: true } s ? Vector3.Transform(Transform.Position, s.RenderDelta) : Transform.Position;

    protected override void OnActivate()
    {
        smoothing = SceneObject.GetComponentInParent<SmoothedPose>();
        Scene.Renderables.Shadows.Add(this);
    }
    protected override void OnDeactivate() => Scene.Renderables.Shadows.Remove(this);
}
