using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Keeps its object at a fixed viewing angle and distance from a target, every frame. It sits on the camera rig;
/// the camera itself is the rig's child, whose local offset belongs to <see cref="CameraEffects"/>'s shakes.
/// A target drawn with a <see cref="SmoothedPose"/> is followed where it is drawn, not where it stands in the
/// simulation, so it holds still on the screen instead of shaking at the beat of the fixed steps.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>What the camera follows; the player's object when not set.</summary>
    public SceneObject? target;

    /// <summary>How far the camera stands back from the target point along its view direction.</summary>
    public float distance = 14f;

    /// <summary>The camera's fixed rotation, Euler angles in degrees.</summary>
    public Vector3 rotation = new(60f, 0f, 0f);

    /// <summary>Added to the target's position to give the point the camera looks at.</summary>
    public Vector3 offset;

    private SceneObject? smoothedTarget;
    private SmoothedPose? smoothing;

    protected override void BeforeFirstFrame()
    {
        target ??= Player.inst.In(this)?.SceneObject;
        // In place before anything reads the camera in the first frame's updates.
        if (target != null && !target.IsDestroyed) Place(target.Transform.Position);
    }

    // A late update, because the smoothing takes in this frame's fixed steps in its own late update.
    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        if (smoothedTarget != target)
        {
            smoothedTarget = target;
            smoothing = target.GetComponent<SmoothedPose>();
            // Late updates run in the order components went live: rejoining puts this one behind the target's
            // smoothing, whichever of the two the scene made first (from the next frame on).
            if (smoothing != null)
            {
                Enabled = false;
                Enabled = true;
            }
        }
        Place(smoothing is { IsActiveAndEnabled: true } s ? s.RenderPosition : target.Transform.Position);
    }

    private void Place(Vector3 followed)
    {
        var t = Transform;
        t.Rotation = EulerMath.FromEuler(rotation);
        t.Position = followed + offset - t.Forward * distance;
    }
}
