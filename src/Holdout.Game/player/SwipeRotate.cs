using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Game;

/// <summary>Turns its object about the world's vertical axis by the first finger's sideways drag.</summary>
public sealed class SwipeRotate : Component
{
    /// <summary>Degrees per screen pixel of finger travel.</summary>
    public float rotationSpeed = 0.2f;

    protected override void Update()
    {
        if (Input.TouchCount < 1) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        var rotationY = EulerMath.FromEuler(0, -touch.DeltaPosition.X * rotationSpeed, 0);
        // Applied in world space: the yaw comes before the current rotation.
        Transform.Rotation = rotationY * Transform.Rotation;
    }
}
