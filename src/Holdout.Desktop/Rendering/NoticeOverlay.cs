using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// A small notice along the top of the window for something the player should know but that must not stop the game
/// (progress that cannot be saved, a screenshot that could not be written). It shows for a while, then fades.
/// </summary>
public sealed class NoticeOverlay
{
    public const float ShowSeconds = 12f;
    private const float FadeSeconds = 1.5f;

    private readonly List<byte[]> lines = new();
    private string message = "";
    private float left;
    private int wrappedForWidth = -1;
    private float wrappedForSize;
    private float widest;

    /// <summary>What is on show, or null.</summary>
    public string? Shown => left > 0f ? message : null;

    public void Show(string text)
    {
        message = text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
        left = ShowSeconds;
        wrappedForWidth = -1;
    }

    public void Update(float frameSeconds) => left = MathF.Max(0f, left - frameSeconds);

    public unsafe void Draw(FontCache fonts)
    {
        if (left <= 0f) return;
        var width = Raylib.GetScreenWidth();
        var size = MathF.Max(16f, Raylib.GetScreenHeight() / 40f);
        var font = fonts.Get(size, false);
        const float pad = 10f;
        var room = width * 0.8f - 2 * pad;
        // Wrapped again only when the message or the window changes: no strings built per frame.
        if (wrappedForWidth != width || wrappedForSize != size) Wrap(font, size, room, width);

        var lineHeight = size * 1.25f;
        var boxWidth = widest + 2 * pad;
        var boxHeight = lines.Count * lineHeight + 2 * pad;
        var alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        var x = (width - boxWidth) / 2f;
        const float y = 12f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, boxWidth, boxHeight), 0.2f, 6, new Color(60, 20, 10, (int)(220 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, boxWidth, boxHeight), 0.2f, 6, 2f, new Color(255, 160, 80, (int)(255 * alpha)));
        // From bytes kept since the last wrap: passing a string would re-encode it every frame.
        for (var i = 0; i < lines.Count; i++)
            fixed (byte* p = lines[i])
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x + pad, y + pad + i * lineHeight), size, FontCache.Spacing,
                    new Color(255, 236, 214, (int)(255 * alpha)));
    }

    private void Wrap(Font font, float size, float room, int width)
    {
        wrappedForWidth = width;
        wrappedForSize = size;
        lines.Clear();
        widest = 0f;
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, FontCache.Spacing).X > room)
            {
                Add(font, size, line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) Add(font, size, line);
    }

    private void Add(Font font, float size, string line)
    {
        widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, size, FontCache.Spacing).X);
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        lines.Add(bytes);
    }
}
