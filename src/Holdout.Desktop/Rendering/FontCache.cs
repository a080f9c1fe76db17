using Holdout.Engine.Diagnostics;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The bundled DejaVu Sans, baked at a ladder of sizes on demand: text is drawn from the nearest bake at or above
/// its size and scaled down a little, so it stays crisp from small labels to the countdown's huge numbers.
/// Without the font file, raylib's own font stands in (and the log says so once).
/// </summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128, 192, 256];

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly int[] codepoints = BuildCodepoints();
    private readonly DiagnosticLog log;
    private bool warned;

    public FontCache(string folder, DiagnosticLog log)
    {
        regularPath = Path.Combine(folder, "DejaVuSans.ttf");
        boldPath = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        this.log = log;
    }

    /// <summary>Letter spacing in pixels per pixel of size: DejaVu needs none.</summary>
    public const float Spacing = 0f;

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public Font Get(float pixelSize, bool isBold)
    {
        var slot = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) { slot = i; break; }
        var table = isBold ? bold : regular;
        if (table[slot] is { } f) return f;
        var path = isBold ? boldPath : regularPath;
        Font font = default;
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, Sizes[slot], codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                table[slot] = font;
                return font;
            }
        }
        if (!warned)
        {
            warned = true;
            log.Info($"font {path} could not be loaded; text uses raylib's built-in font");
        }
        font = Raylib.GetFontDefault();
        table[slot] = font;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, multiplication sign, arrows, check and cross marks.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2605]);
        return list.ToArray();
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var table in new[] { regular, bold })
            for (var i = 0; i < table.Length; i++)
            {
                if (table[i] is { } f && f.Texture.Id != fallback) Raylib.UnloadFont(f);
                table[i] = null;
            }
    }
}
