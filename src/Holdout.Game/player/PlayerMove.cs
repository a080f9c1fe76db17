using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// Moves and turns the player from the platform joystick in fixed steps: a fixed 0.2 units per step whatever the
/// deflection or the player's speed, facing the point one deflection ahead in world axes. The direction marker
/// shows only while the stick steers, so it never lingers on the ground while the keys move the player.
/// The step is a move of the transform, not a velocity, so it looks ahead for obstacles itself: it stops short
/// of them and slides along them, rather than stepping into a wall that physics then cannot push it back out of.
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

    /// <summary>Layers the step stops at (walls, cover); none means it never looks.</summary>
    public int obstacleMask;

    private bool movement;

    // The gap kept to an obstacle, so the next step's look ahead starts clear of it.
    private const float Skin = 0.05f;
    private const float DefaultRadius = 0.35f;

    private readonly List<RaycastHit> hits = new();
    private float sweepRadius = DefaultRadius - Skin;
    private float sweepHeight = DefaultRadius;

    protected override void BeforeFirstFrame()
    {
        // Look ahead with the lower end of the player's capsule, a little slimmer than the capsule itself, so a
        // body that physics has left just touching a wall is not taken to be stuck in it.
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            sweepRadius = MathF.Max(0.05f, capsule.Radius - Skin);
            sweepHeight = capsule.Center.Y - capsule.Height / 2 + capsule.Radius;
        }
    }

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
            Transform.Position += ClearStep(Transform.Position, Transform.Forward * StepDistance);

            if (!anim.GetBool(MovingBool)) anim.SetBool(MovingBool, true);
            anim.GroundSpeed = StepDistance / MathF.Max(Time.DeltaTime, 1e-3f);
            movement = true;
        }
        else if (movement)
        {
            anim.SetBool(MovingBool, false);
            movement = false;
            HideMarker();
        }
    }

    /// <summary>The part of <paramref name="step"/> that stays clear of obstacles, slid along the first one met.</summary>
    private Vector3 ClearStep(Vector3 from, Vector3 step)
    {
        if (obstacleMask == 0) return step;
        var length = step.Length();
        var free = FreeDistance(from, step, length, out var normal);
        if (free >= length) return step;

        var moved = step * (free / length);
        var rest = step - moved;
        var along = new Vector3(normal.X, 0, normal.Z);
        if (along.LengthSquared() < 1e-8f) return moved;
        along = Vector3.Normalize(along);
        var slide = rest - along * Vector3.Dot(rest, along);
        var slideLength = slide.Length();
        if (slideLength < 1e-5f) return moved;
        var slideFree = FreeDistance(from + moved, slide, slideLength, out _);
        return moved + slide * (MathF.Min(slideFree, slideLength) / slideLength);
    }

    /// <summary>How far the player can go along <paramref name="step"/> before it comes within the skin of an obstacle.</summary>
    private float FreeDistance(Vector3 from, Vector3 step, float length, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var origin = from + new Vector3(0, sweepHeight, 0);
        var count = Physics.SphereCastAll(origin, sweepRadius, step, hits, length + Skin, obstacleMask, QueryTriggers.Ignore);
        for (var i = 0; i < count; i++)
        {
            // Overlaps at the start have no side to stop at; physics sorts those out.
            var hit = hits[i];
            if (hit.Distance <= 0f) continue;
            normal = hit.Normal;
            hits.Clear();
            return MathF.Max(0f, hit.Distance - Skin);
        }
        hits.Clear();
        return length;
    }

    // Disabled on death: the marker goes with the stick.
    protected override void OnDeactivate() => HideMarker();

    private void HideMarker()
    {
        if (playersprite != null && !playersprite.IsDestroyed && playersprite.ActiveSelf) playersprite.SetActive(false);
    }
}
