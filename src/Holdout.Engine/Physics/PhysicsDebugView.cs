/*
 * Turns the shapes physics holds into coloured line segments, appended to a list the caller owns
 * and must clear itself between frames. CollectColliders walks the static colliders, then those of
 * the bodies, and hands them to AddCollider, which picks a colour through ColorOf and splits the
 * shape into boxes, circles and arcs. The helpers below it work in world space, so scale and
 * rotation are applied before or as corners are placed. No state is kept between calls.
 */
using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Physics;

/// <summary>
/// What physics sees, as line segments a host can draw: every live collider's outline, coloured by kind (static,
/// dynamic, kinematic, sleeping, trigger). Fills a caller's list, so a debug view allocates nothing per frame.
/// </summary>
public static class PhysicsDebugView
{
    public static readonly Color StaticColor = new(0.35f, 0.85f, 0.35f);
    public static readonly Color DynamicColor = new(0.3f, 0.7f, 1f);
    public static readonly Color KinematicColor = new(1f, 0.6f, 0.2f);
    public static readonly Color SleepingColor = new(0.55f, 0.55f, 0.6f);
    public static readonly Color TriggerColor = new(1f, 0.9f, 0.2f);

    /// <summary>
    /// Must stay a multiple of four: AddArc draws half as many segments, and its middle vertex
    /// lands exactly on centre + b only when that half is even.
    /// </summary>
    private const int CircleSegments = 16;

    /// <summary>Appends the outlines of every live collider of the world.</summary>
    public static void CollectColliders(PhysicsWorld physics, List<DebugLine> lines)
    {
        var statics = physics.StaticColliders;
        for (var i = 0; i < statics.Count; i++) AddCollider(statics[i], lines);
        var bodies = physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var colliders = bodies[i].Colliders;
            for (var c = 0; c < colliders.Count; c++) AddCollider(colliders[c], lines);
        }
    }

    /// <summary>
    /// The order of the tests decides the colour when several apply: a trigger on a sleeping body
    /// is drawn as a trigger, and a sleeping kinematic body as sleeping. The body must be known to
    /// exist before its state is read.
    /// </summary>
    public static Color ColorOf(Collider c)
    {
        if (c.IsTrigger) return TriggerColor;
        var rb = c.AttachedRigidBody;
        if (rb == null) return StaticColor;
        if (rb.IsSleeping) return SleepingColor;
        return rb.IsKinematic ? KinematicColor : DynamicColor;
    }

    /// <summary>Appends one collider's outline at its object's current pose.</summary>
    public static void AddCollider(Collider c, List<DebugLine> lines)
    {
        var t = c.Transform;
        var color = ColorOf(c);
        var rotation = t.Rotation;
        var scale = Collider.AbsScale(t.LossyScale);
        var centre = t.TransformPoint(c.Center);
        // A collider of a kind not listed here adds no lines.
        switch (c)
        {
            case BoxCollider box:
                AddBox(centre, box.Size * scale * 0.5f, rotation, color, lines);
                break;
            case SphereCollider sphere:
            {
                var r = sphere.ScaledRadius(scale);
                // The three circles lie along the world axes, not the object's: a sphere looks the
                // same however it is turned, so rotation is left out.
                AddCircle(centre, Vector3.UnitX * r, Vector3.UnitZ * r, color, lines);
                AddCircle(centre, Vector3.UnitX * r, Vector3.UnitY * r, color, lines);
                AddCircle(centre, Vector3.UnitZ * r, Vector3.UnitY * r, color, lines);
                break;
            }
            case CapsuleCollider capsule:
            {
                var r = capsule.ScaledRadius(scale);
                // Half the straight part between the cap centres. Height includes both caps:
                // height 2 and radius 0.5 at scale 1 give 0.5, so the caps end 1 from the centre.
                // When the height is under two radii the result would be negative and swap the
                // caps, so it stops at 0 and a sphere is drawn.
                var half = MathF.Max(capsule.Height * scale.Y * 0.5f - r, 0);
                var up = Vector3.Transform(Vector3.UnitY, rotation);
                var right = Vector3.Transform(Vector3.UnitX, rotation) * r;
                var forward = Vector3.Transform(Vector3.UnitZ, rotation) * r;
                var top = centre + up * half;
                var bottom = centre - up * half;
                AddCircle(top, right, forward, color, lines);
                AddCircle(bottom, right, forward, color, lines);
                AddArc(top, right, up * r, color, lines);
                AddArc(top, forward, up * r, color, lines);
                AddArc(bottom, right, -up * r, color, lines);
                AddArc(bottom, forward, -up * r, color, lines);
                lines.Add(new DebugLine(top + right, bottom + right, color));
                lines.Add(new DebugLine(top - right, bottom - right, color));
                lines.Add(new DebugLine(top + forward, bottom + forward, color));
                lines.Add(new DebugLine(top - forward, bottom - forward, color));
                break;
            }
        }
    }

    private static void AddBox(Vector3 centre, Vector3 half, Quaternion rotation, Color color, List<DebugLine> lines)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The corner's index holds its signs: bit 0 for X, bit 1 for Y, bit 2 for Z. Corner 5
            // (binary 101) is +X, -Y, +Z.
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            p[i] = centre + Vector3.Transform(local, rotation);
        }
        // Corners joined by an edge differ in one bit. Drawing only from the corner with the bit
        // clear gives each of the 12 edges once: corner 5 lacks just bit 2, so it adds the edge to
        // corner 7.
        for (var i = 0; i < 8; i++)
        for (var bit = 1; bit < 8; bit <<= 1)
            if ((i & bit) == 0) lines.Add(new DebugLine(p[i], p[i | bit], color));
    }

    /// <summary>A full circle through centre + a and centre + b (a and b perpendicular, of the radius' length).</summary>
    private static void AddCircle(Vector3 centre, Vector3 a, Vector3 b, Color color, List<DebugLine> lines)
    {
        var previous = centre + a;
        for (var i = 1; i <= CircleSegments; i++)
        {
            // Steps of 22.5 degrees with 16 segments; i = 4 gives centre + b, and the last step
            // returns to centre + a, closing the circle.
            var angle = i * MathF.Tau / CircleSegments;
            var next = centre + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            lines.Add(new DebugLine(previous, next, color));
            previous = next;
        }
    }

    /// <summary>Half a circle from centre + a over centre + b to centre - a.</summary>
    private static void AddArc(Vector3 centre, Vector3 a, Vector3 b, Color color, List<DebugLine> lines)
    {
        var previous = centre + a;
        for (var i = 1; i <= CircleSegments / 2; i++)
        {
            // Eight steps over half a turn keep the 22.5 degree spacing of the full circles, so a
            // capsule's caps look as smooth as its rings.
            var angle = i * MathF.PI / (CircleSegments / 2);
            var next = centre + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            lines.Add(new DebugLine(previous, next, color));
            previous = next;
        }
    }
}
