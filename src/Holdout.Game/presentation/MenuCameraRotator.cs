using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Turns its object slowly round the world's vertical axis through the origin: the menu's drifting view of an arena.</summary>
public sealed class MenuCameraRotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 6f;

    protected override void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * Time.DeltaTime * EulerMath.Deg2Rad);
        var t = Transform;
        t.SetPositionAndRotation(Vector3.Transform(t.Position, turn), Quaternion.Normalize(turn * t.Rotation));
    }
}
