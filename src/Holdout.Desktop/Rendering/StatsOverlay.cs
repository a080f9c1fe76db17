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
    private readonly char[] text = new char[512];
    private readonly byte[] utf8 = new byte[512 * 3 + 1];
    private int next, filled;
    private float refresh;
    private bool shown;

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

    private void Put(string s, ref int at)
    {
        s.AsSpan().CopyTo(text.AsSpan(at));
        at += s.Length;
    }

    private void Put(float value, string format, ref int at)
    {
        value.TryFormat(text.AsSpan(at), out var written, format, System.Globalization.CultureInfo.InvariantCulture);
        at += written;
    }

    private void Put(long value, ref int at)
    {
        value.TryFormat(text.AsSpan(at), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        at += written;
    }

    public unsafe void Draw(FontCache fonts, int meshes, int particles, int uiElements, int voices, int objects)
    {
        if (!Visible) return;
        // The text changes four times a second: readable, and no string built every frame.
        if (refresh <= 0f || !shown)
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
            // Written into kept buffers, numbers formatted in place: the overlay that shows the bytes a frame allocates
            // allocates none itself.
            var at = 0;
            if (mean > 0) Put(1f / mean, "0", ref at);
            else Put("-", ref at);
            Put(" fps\n", ref at);
            Put(mean * 1000f, "0.0", ref at);
            Put(" ms avg, ", ref at);
            Put(worst * 1000f, "0.0", ref at);
            Put(" ms worst\n", ref at);
            Put(draw / n * 1000f, "0.0", ref at);
            Put(" ms drawing, ", ref at);
            Put(bytes / n, ref at);
            Put(" bytes/frame\n", ref at);
            Put(meshes, ref at);
            Put(" meshes, ", ref at);
            Put(particles, ref at);
            Put(" particles\n", ref at);
            Put(uiElements, ref at);
            Put(" ui, ", ref at);
            Put(voices, ref at);
            Put(" voices, ", ref at);
            Put(objects, ref at);
            Put(" objects", ref at);
            var length = Encoding.UTF8.GetBytes(text.AsSpan(0, at), utf8);
            utf8[length] = 0;
            shown = true;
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
