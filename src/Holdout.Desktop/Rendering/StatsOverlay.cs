using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>The F3 corner: frames per second, frame time (average and worst of the last second) and what was drawn.</summary>
public sealed class StatsOverlay
{
    private const int Window = 120;

    private readonly float[] times = new float[Window];
    private readonly float[] drawTimes = new float[Window];
    private readonly long[] allocations = new long[Window];
    private readonly StringBuilder text = new(256);
    private int next, filled;
    private float refresh;
    private string shown = "";
    private byte[] utf8 = new byte[512];

    public bool Visible { get; set; }

    /// <summary>One frame: its length, the time spent issuing the draw calls, and the bytes the frame allocated.</summary>
    public void Record(float frameSeconds, float drawSeconds, long allocatedBytes)
    {
        times[next] = frameSeconds;
        drawTimes[next] = drawSeconds;
        allocations[next] = allocatedBytes;
        next = (next + 1) % Window;
        filled = Math.Min(filled + 1, Window);
        refresh -= frameSeconds;
    }

    public unsafe void Draw(FontCache fonts, int meshes, int particles, int uiElements, int voices, int objects)
    {
        if (!Visible) return;
        // The text changes four times a second: readable, and no string built every frame.
        if (refresh <= 0f || shown.Length == 0)
        {
            refresh = 0.25f;
            float sum = 0f, worst = 0f, draw = 0f;
            long bytes = 0;
            for (var i = 0; i < filled; i++)
            {
                sum += times[i];
                draw += drawTimes[i];
                bytes += allocations[i];
                worst = MathF.Max(worst, times[i]);
            }
            var mean = filled > 0 ? sum / filled : 0f;
            var n = Math.Max(1, filled);
            text.Clear();
            text.Append(mean > 0 ? (1f / mean).ToString("0") : "-").Append(" fps\n")
                .Append((mean * 1000f).ToString("0.0")).Append(" ms avg, ").Append((worst * 1000f).ToString("0.0")).Append(" ms worst\n")
                .Append((draw / n * 1000f).ToString("0.0")).Append(" ms drawing, ").Append(bytes / n).Append(" bytes/frame\n")
                .Append(meshes).Append(" meshes, ").Append(particles).Append(" particles\n")
                .Append(uiElements).Append(" ui, ").Append(voices).Append(" voices, ").Append(objects).Append(" objects");
            shown = text.ToString();
            var length = Encoding.UTF8.GetByteCount(shown);
            if (utf8.Length < length + 1) utf8 = new byte[length + 1];
            Encoding.UTF8.GetBytes(shown, utf8);
            utf8[length] = 0;
        }
        const float size = 18f;
        var font = fonts.Get(size, false);
        // From bytes kept since the last refresh: passing a string would re-encode it every frame.
        fixed (byte* p = utf8)
        {
            var box = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
            Raylib.DrawRectangle(8, 8, (int)box.X + 16, (int)box.Y + 12, new Color(0, 0, 0, 170));
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(16, 14), size, 0, new Color(230, 240, 220, 255));
        }
    }
}
