using System.Numerics;

namespace Holdout.Game;

/// <summary>Moving a value toward a target by a bounded step, landing exactly on it when within reach.</summary>
internal static class Approach
{
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var diff = target - current;
        if (MathF.Abs(diff) <= maxDelta) return target;
        return current + MathF.Sign(diff) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var diff = target - current;
        var sq = diff.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        return current + diff / MathF.Sqrt(sq) * maxDistance;
    }
}
