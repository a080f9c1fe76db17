using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>
/// Draws its object, and everything under it, between its last two fixed-step poses instead of at the latest one,
/// so bodies moved at the 50 Hz physics rate glide on a 60 Hz or faster screen rather than stepping. Put it on the
/// root of things moved in fixed steps (by physics or by a fixed-step mover), not on things moved every frame. It
/// works out the pose before the last step from the frames themselves, so the order of components does not
/// matter; a jump longer than <see cref="SnapDistance"/>, or an activation, shows the new pose at once.
/// </summary>
public sealed class SmoothedPose : Component
{
    /// <summary>A move longer than this between two frames is a teleport, not motion.</summary>
    public float SnapDistance { get; set; } = 3f;

    private Vector3 previousPosition, lastPosition;
    private Quaternion previousRotation = Quaternion.Identity, lastRotation = Quaternion.Identity;
    private int stepsThisFrame;
    private int deltaFrame = -1;
    private Matrix4x4 delta = Matrix4x4.Identity;

    /// <summary>Where the object is drawn this frame.</summary>
    public Vector3 RenderPosition => Vector3.Lerp(previousPosition, Transform.Position, Alpha);

    /// <summary>
    /// Off for things turned every frame (a character aimed by the mouse, an enemy steering in its update): their
    /// rotation is already frame-smooth, and lerping it between steps would add a beat.
    /// </summary>
    public bool SmoothRotation { get; set; } = true;

    public Quaternion RenderRotation =>
        SmoothRotation ? Quaternion.Slerp(previousRotation, Transform.Rotation, Alpha) : Transform.Rotation;

    private float Alpha => SceneObject.Scene is { } s ? s.World.Clock.FixedStepAlpha : 1f;

    /// <summary>Shows the present pose at once (after a teleport the game makes within a frame).</summary>
    public void Snap()
    {
        previousPosition = lastPosition = Transform.Position;
        previousRotation = lastRotation = Transform.Rotation;
    }

    /// <summary>
    /// The matrix that takes a world matrix of this object or of one below it to where it is drawn this frame
    /// (row-vector convention: drawn = world * delta).
    /// </summary>
    public Matrix4x4 RenderDelta
    {
        get
        {
            var frame = SceneObject.Scene?.World.Clock.FrameCount ?? 0;
            if (frame == deltaFrame) return delta;
            deltaFrame = frame;
            var t = Transform;
            var shown = Matrix4x4.CreateFromQuaternion(RenderRotation) * Matrix4x4.CreateTranslation(RenderPosition);
            var actual = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            delta = Matrix4x4.Invert(actual, out var inverse) ? inverse * shown : Matrix4x4.Identity;
            return delta;
        }
    }

    protected override void OnActivate() => Snap();

    protected override void FixedStep() => stepsThisFrame++;

    protected override void LateUpdate()
    {
        var t = Transform;
        var now = t.Position;
        var rotation = t.Rotation;
        if (Vector3.DistanceSquared(now, lastPosition) > SnapDistance * SnapDistance)
        {
            Snap();
        }
        else if (stepsThisFrame > 0)
        {
            // One step this frame: the pose before it is the last frame's. Several: take the motion as even.
            var back = 1f - 1f / stepsThisFrame;
            previousPosition = Vector3.Lerp(lastPosition, now, back);
            previousRotation = Quaternion.Slerp(lastRotation, rotation, back);
        }
        stepsThisFrame = 0;
        lastPosition = now;
        lastRotation = rotation;
        deltaFrame = -1;
    }
}
