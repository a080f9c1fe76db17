using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Keeps its object at a fixed viewing angle and distance from a target, every frame. It sits on the camera rig;
/// the camera itself is the rig's child, whose local offset belongs to <see cref="CameraEffects"/>'s shakes.
/// A target drawn with a <see cref="SmoothedPose"/> is followed where it is drawn, not where it stands in the
/// simulation, so it holds still on the screen instead of shaking at the beat of the fixed steps.
/// Given an area (a level's floor), the point looked at keeps inside it by margins, so near a wall or in a corner the
/// view still shows more of the floor than of what lies beyond, and the target stays well within the picture.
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

    /// <summary>Centre of the area the view keeps over, on the floor plane (x, z).</summary>
    public Vector2 areaCenter;

    /// <summary>Half the area's size along x and z; zero leaves the view free to follow anywhere.</summary>
    public Vector2 areaHalfSize;

    /// <summary>
    /// How far inside the area's east and west edges the point looked at stays, as a share of the view's half width
    /// there: a wider window sees farther sideways, so it keeps farther in.
    /// </summary>
    public float sideShare = 0.62f;

    /// <summary>Units the point looked at stays inside the edge nearer the camera (south, as the levels look north) and the far one.</summary>
    public float nearMargin = 4f;
    public float farMargin = 11f;

    private Camera? camera;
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
        var look = followed + offset;
        if (areaHalfSize.X > 0 && areaHalfSize.Y > 0) look = KeepInArea(look);
        t.Position = look - t.Forward * distance;
    }

    private Vector3 KeepInArea(Vector3 look)
    {
        camera ??= SceneObject.GetComponentInChildren<Camera>();
        var fov = camera?.FieldOfView ?? 60f;
        var size = Screen.Size;
        var aspect = size.Y > 0 ? size.X / size.Y : 16f / 9f;
        var halfWidth = distance * MathF.Tan(fov * (MathF.PI / 360f)) * aspect;
        var side = MathF.Min(sideShare * halfWidth, areaHalfSize.X);
        look.X = Keep(look.X, areaCenter.X - areaHalfSize.X + side, areaCenter.X + areaHalfSize.X - side);
        look.Z = Keep(look.Z, areaCenter.Y - areaHalfSize.Y + nearMargin, areaCenter.Y + areaHalfSize.Y - farMargin);
        return look;
    }

    /// <summary>Clamped into [min, max]; the middle of the two when the area is too small for its margins.</summary>
    private static float Keep(float value, float min, float max) => min > max ? (min + max) * 0.5f : Math.Clamp(value, min, max);
}
