using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// Keeps its object at a fixed viewing angle and distance from a target, every frame. It sits on the camera rig;
/// the camera itself is the rig's child, whose local offset belongs to <see cref="CameraEffects"/>'s shakes.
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

    protected override void BeforeFirstFrame()
    {
        target ??= Player.inst.In(this)?.SceneObject;
    }

    protected override void Update()
    {
        if (target == null || target.IsDestroyed) return;
        var t = Transform;
        t.Rotation = EulerMath.FromEuler(rotation);
        t.Position = target.Transform.Position + offset - t.Forward * distance;
    }
}
