using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Keyboard-and-mouse, gamepad (or the game's own joystick) movement: the rigid body's velocity follows the input
/// relative to the camera, and the player turns towards the mouse on the ground, where the pad's right stick points,
/// or towards the joystick's direction in world axes.
/// </summary>
public sealed class PlayerMovement : Component
{
    public const float Rad2Deg = 57.29578f;

    public RigidBody rig = null!;

    protected override void OnCreate() => rig ??= GetComponent<RigidBody>()!;

    protected override void Update()
    {
        var player = Player.inst.In(this);
        if (player == null || !player.canMove) return;

        var input = new Vector2(Input.GetAxis(InputState.Horizontal), Input.GetAxis(InputState.Vertical));
        var mobile = MobileControls.inst.In(this);
        if (mobile != null && mobile.enableMobileControls) input = mobile.movementJoystick.dir;

        var camera = Camera.MainOf(Scene);
        if (camera == null) return;
        var f = Flat(camera.Transform.Forward);
        var r = Flat(camera.Transform.Right);
        // Not normalised: both keyboard axes together move about 1.41 times as fast.
        var d = f * input.Y + r * input.X;

        if (player.state != PlayerState.Dead)
        {
            var moving = d.LengthSquared() > 0;
            if (moving && player.state != PlayerState.Moving)
            {
                player.state = PlayerState.Moving;
                player.anim?.SetBool(PlayerMove.MovingBool, true);
            }
            else if (!moving && player.state != PlayerState.Idle)
            {
                player.state = PlayerState.Idle;
                player.anim?.SetBool(PlayerMove.MovingBool, false);
            }
            if (player.anim != null) player.anim.GroundSpeed = d.Length() * player.moveSpeed;
        }

        if (rig != null) rig.Velocity = d * player.moveSpeed;
    }

    protected override void LateUpdate()
    {
        var player = Player.inst.In(this);
        if (player == null || !player.canMove) return;

        float a;
        var mobile = MobileControls.inst.In(this);
        if (mobile != null && mobile.enableMobileControls)
        {
            var j = mobile.movementJoystick.dir;
            if (j.LengthSquared() == 0) return;
            // The joystick's up is world +z and its right world +x, whatever the camera does.
            a = MathF.Atan2(j.X, j.Y);
        }
        else if (Input.UsingPad)
        {
            // Twin sticks: face where the right stick points, or else the way the left stick walks; relative to the
            // camera, as the movement is. A pad at rest leaves the facing alone.
            var camera = Camera.MainOf(Scene);
            if (camera == null) return;
            var stick = Input.RightStick;
            if (stick == Vector2.Zero) stick = Input.LeftStick;
            if (stick == Vector2.Zero) return;
            var d = Flat(camera.Transform.Forward) * stick.Y + Flat(camera.Transform.Right) * stick.X;
            if (d.LengthSquared() < 1e-8f) return;
            a = MathF.Atan2(d.X, d.Z);
        }
        else
        {
            var camera = Camera.MainOf(Scene);
            if (camera == null) return;
            var position = Transform.Position;
            var ray = camera.ScreenPointToRay(Input.MousePosition);
            // A ray that misses the ground plane (parallel, or pointing away) turns the player to the world origin.
            var p = ray.IntersectPlane(position, Vector3.UnitY, out var distance) ? ray.GetPoint(distance) : Vector3.Zero;
            var u = SafeNormalize(p - position);
            a = MathF.Atan2(u.X, u.Z);
        }

        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, a * Rad2Deg, e.Z);
    }

    private static Vector3 Flat(Vector3 v) => SafeNormalize(new Vector3(v.X, 0, v.Z));

    /// <summary>Unit vector, or zero for a vector too short to have a direction.</summary>
    internal static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
