using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>
/// The one shared generator. Float ranges include both ends; integer ranges exclude the upper bound.
/// Seedable for tests and replays; seeded from the clock otherwise.
/// </summary>
public sealed class GameRandom
{
    private uint s0, s1, s2, s3;

    public GameRandom() : this(Environment.TickCount ^ Guid.NewGuid().GetHashCode()) { }

    public GameRandom(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        // SplitMix64 spreads any seed over the xoshiro128** state.
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            var z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        var a = Next();
        var b = Next();
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>The generator's whole state: a replay puts it back to draw the same numbers again.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = value;
            // An all-zero state would draw zeros for ever.
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly distributed.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
