using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>A plain mover: raw keyboard axes in world axes at a steady speed, facing the mouse on the ground.</summary>
public sealed class Controller : Component
{
    public float moveSpeed = 6f;

    private RigidBody rigidbody = null!;
    private Camera? viewCamera;
    private Vector3 velocity;

    protected override void BeforeFirstFrame()
    {
        rigidbody = GetComponent<RigidBody>()!;
        viewCamera = Camera.MainOf(Scene);
    }

    protected override void Update()
    {
        if (viewCamera != null)
        {
            var mouse = Input.MousePosition;
            var w = viewCamera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, viewCamera.Transform.Position.Y));
            Transform.LookAt(w + new Vector3(0, Transform.Position.Y, 0));
        }
        // Normalised, so diagonals are no faster than straight lines.
        var raw = new Vector3(Input.GetAxisRaw(InputState.Horizontal), 0, Input.GetAxisRaw(InputState.Vertical));
        velocity = PlayerMovement.SafeNormalize(raw) * moveSpeed;
    }

    protected override void FixedStep() => rigidbody.MovePosition(rigidbody.Position + velocity * Time.FixedDeltaTime);
}
