using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// Moves and turns the player from the platform joystick in fixed steps: a fixed 0.2 units per step whatever the
/// deflection or the player's speed, facing the point one deflection ahead in world axes. The direction marker
/// shows only while the stick steers, so it never lingers on the ground while the keys move the player.
/// </summary>
public sealed class PlayerMove : Component
{
    public const float StepDistance = 0.2f;
    public const float MarkerHeight = 0.001f;
    public const string MovingBool = "Moving";

    public Joystick joy = null!;

    /// <summary>Direction marker, placed each step at the point the player turns towards.</summary>
    public SceneObject playersprite = null!;

    public Animator anim = null!;

    private bool movement;

    protected override void FixedStep()
    {
        var h = joy.Horizontal;
        var v = joy.Vertical;
        if (h != 0 || v != 0)
        {
            var p = Transform.Position;
            var marker = new Vector3(p.X + h, MarkerHeight, p.Z + v);
            playersprite.Transform.Position = marker;
            // Shown after it is placed, so it appears where it belongs instead of sliding in from where it was.
            if (!playersprite.ActiveSelf) playersprite.SetActive(true);

            Transform.LookAt(new Vector3(marker.X, 0, marker.Z));
            Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);
            Transform.Position += Transform.Forward * StepDistance;

            if (!anim.GetBool(MovingBool)) anim.SetBool(MovingBool, true);
            movement = true;
        }
        else if (movement)
        {
            anim.SetBool(MovingBool, false);
            movement = false;
            HideMarker();
        }
    }

    // Disabled on death: the marker goes with the stick.
    protected override void OnDeactivate() => HideMarker();

    private void HideMarker()
    {
        if (playersprite != null && !playersprite.IsDestroyed && playersprite.ActiveSelf) playersprite.SetActive(false);
    }
}
