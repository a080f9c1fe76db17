namespace Holdout.Engine.Physics;

/// <summary>
/// The hashed buckets behind the crowd's grids over the ground plane: cells named by two integers, chained into a
/// power-of-two table of bucket heads that is cleared, and grown when too small, for each rebuild.
/// </summary>
internal static class GroundHash
{
    public static int Of(int x, int z) => (x * 73856093) ^ (z * 19349663);

    /// <summary>Empties the heads (-1), with at least <paramref name="buckets"/> of them; returns the mask.</summary>
    public static int Reset(ref int[] heads, int buckets)
    {
        var size = heads.Length;
        while (size < buckets) size *= 2;
        if (size != heads.Length) heads = new int[size];
        Array.Fill(heads, -1);
        return size - 1;
    }
}
