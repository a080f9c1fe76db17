namespace Holdout.Engine.Physics;

/// <summary>Layer masks are plain ints, one bit per layer (0..31).</summary>
public static class LayerMask
{
    /// <summary>The mask holding exactly these layers.</summary>
    public static int Of(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {layer} is outside 0..31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
