using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// Pixels made in code: RGBA, 8 bits a channel, straight (not premultiplied) alpha, row 0 at the top. The desktop
/// uploads them once as a texture, again when <see cref="Version"/> moves.
/// </summary>
public sealed class SpriteTexture
{
    public SpriteTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Interlocked.Increment(ref created);
    }

    private static int created;

    /// <summary>How many textures have been made in this process: no more than that can ever be drawn, so a cache can be sized by it.</summary>
    public static int Created => Volatile.Read(ref created);

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width * Height * 4 bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
