using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>
/// What the physics engine and the crowd pass accept. A NaN or an infinity in a position or a velocity spreads
/// through every contact and query, and a huge finite one sends a body so far that grid walks never end, so values
/// are checked where they come in: a non-finite one is refused (the old value stays and the log says so), a huge
/// one is held to a limit no game needs to reach.
/// </summary>
public static class PhysicsGuard
{
    /// <summary>Units per second; far beyond any shot, push or fall the game makes.</summary>
    public const float MaxSpeed = 1000f;

    /// <summary>Radians per second.</summary>
    public const float MaxAngularSpeed = 200f;

    /// <summary>The edge of the world: positions are held within this many units of the origin on each axis.</summary>
    public const float MaxCoordinate = 100_000f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A vector no longer than <paramref name="limit"/>, in its own direction (a finite input only).</summary>
    public static Vector3 ClampLength(Vector3 v, float limit)
    {
        // Scaled first, so a component near float's limit does not overflow the length.
        var largest = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
        if (largest <= limit / 2f) return v;
        var unit = v / largest;
        var length = unit.Length() * largest;
        return length <= limit ? v : unit * (limit / unit.Length());
    }

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>True for a finite pose within the world's edge: the one test on the path every moved body takes.</summary>
    internal static bool InWorld(Vector3 p, Quaternion q) =>
        MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate &&
        float.IsFinite(q.X + q.Y + q.Z + q.W);

    public static Vector3 ClampPosition(Vector3 p) => Vector3.Clamp(p, new Vector3(-MaxCoordinate), new Vector3(MaxCoordinate));

    /// <summary>A position for a body that has none yet: held to the world, and the origin for a non-finite one.</summary>
    internal static Vector3 StartPosition(Vector3 p) => IsFinite(p) ? ClampPosition(p) : Vector3.Zero;

    internal static Quaternion StartRotation(Quaternion q) => IsFinite(q) && q.LengthSquared() > 1e-12f ? q : Quaternion.Identity;

    /// <summary>Logs that a value was refused, so its cause can be found (the log counts repeats of a line).</summary>
    internal static void Refused(Core.SceneObject? owner, string what) =>
        owner?.Scene?.World.Log.Info($"physics: '{owner.Name}' was given a {what} that is not a finite number; it was ignored");
}
