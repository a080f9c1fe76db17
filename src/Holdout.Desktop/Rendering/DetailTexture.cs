using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The grain the surface patterns are made of: one tiling texture of value noise, made at start-up, with a
/// different scale in each channel (fine speckle, medium, coarse blotches, and long streaks for grain and
/// brushing). The shader mixes them per surface kind, so no pattern needs a picture of its own.
/// </summary>
public static class DetailTexture
{
    public const int Size = 256;

    public static unsafe Texture2D Create(int seed = 7)
    {
        var pixels = new byte[Size * Size * 4];
        Fill(pixels, 0, 32, 32, seed, 2);
        Fill(pixels, 1, 8, 8, seed + 1, 3);
        Fill(pixels, 2, 4, 4, seed + 2, 3);
        Fill(pixels, 3, 2, 64, seed + 3, 2);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            // Bilinear within the nearest mip level: half the texel reads of trilinear, and software GL feels every one.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    /// <summary>Fractal value noise into one channel: <paramref name="cellsX"/> by <paramref name="cellsY"/> lattice cells across the tile, wrapping.</summary>
    private static void Fill(byte[] pixels, int channel, int cellsX, int cellsY, int seed, int octaves)
    {
        var values = new float[Size * Size];
        float min = float.MaxValue, max = float.MinValue;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            float sum = 0, amplitude = 1;
            for (var o = 0; o < octaves; o++)
            {
                var scale = 1 << o;
                sum += amplitude * Value(x * cellsX * scale / (float)Size, y * cellsY * scale / (float)Size, cellsX * scale, cellsY * scale, seed + o * 101);
                amplitude *= 0.5f;
            }
            values[y * Size + x] = sum;
            min = Math.Min(min, sum);
            max = Math.Max(max, sum);
        }
        // Stretched to the full range, so each pattern decides its own contrast.
        var range = Math.Max(1e-6f, max - min);
        for (var i = 0; i < values.Length; i++)
            pixels[i * 4 + channel] = (byte)Math.Clamp((values[i] - min) / range * 255f + 0.5f, 0, 255);
    }

    private static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(x0, y0, periodX, periodY, seed);
        var b = Lattice(x0 + 1, y0, periodX, periodY, seed);
        var c = Lattice(x0, y0 + 1, periodX, periodY, seed);
        var d = Lattice(x0 + 1, y0 + 1, periodX, periodY, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Lattice(int x, int y, int periodX, int periodY, int seed)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
