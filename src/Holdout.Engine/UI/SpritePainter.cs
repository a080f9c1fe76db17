using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// Paints anti-aliased shapes into a <see cref="SpriteTexture"/>: each shape is a signed distance (negative
/// inside, in pixels) and a pixel's coverage is how far its centre lies inside the edge, so edges stay smooth at
/// any size. Shapes are laid over what is there (straight alpha). Coordinates are pixels from the top left.
/// Sprites are painted once, at start-up; nothing here runs per frame.
/// </summary>
public sealed class SpritePainter
{
    public SpritePainter(int width, int height)
    {
        Texture = new SpriteTexture(width, height);
        // Transparent white, so bilinear filtering at the edges of white shapes does not darken them.
        var p = Texture.Pixels;
        for (var i = 0; i < p.Length; i += 4) p[i] = p[i + 1] = p[i + 2] = 255;
    }

    public SpriteTexture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    public Sprite ToSprite(string name, float border = 0) => new(name, Texture, border, border, border, border);

    /// <summary>Fills where <paramref name="distance"/> (signed, pixels) is negative, with a one-pixel soft edge.</summary>
    public SpritePainter Fill(Func<Vector2, float> distance, Color color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var d = distance(new Vector2(x + 0.5f, y + 0.5f));
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage > 0f) Blend(x, y, color, coverage);
        }
        Texture.MarkChanged();
        return this;
    }

    /// <summary>Fills with a colour that varies with the pixel position.</summary>
    public SpritePainter Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
            if (coverage > 0f) Blend(x, y, color(p), coverage);
        }
        Texture.MarkChanged();
        return this;
    }

    public SpritePainter Circle(Vector2 centre, float radius, Color color) =>
        Fill(p => Shapes.Circle(p, centre, radius), color);

    public SpritePainter Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Fill(p => MathF.Abs(Shapes.Circle(p, centre, radius - thickness * 0.5f)) - thickness * 0.5f, color);

    public SpritePainter RoundedRect(float x, float y, float w, float h, float radius, Color color) =>
        Fill(p => Shapes.RoundedRect(p, x, y, w, h, radius), color);

    public SpritePainter RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color color) =>
        Fill(p => MathF.Abs(Shapes.RoundedRect(p, x + thickness * 0.5f, y + thickness * 0.5f, w - thickness, h - thickness,
            MathF.Max(0, radius - thickness * 0.5f))) - thickness * 0.5f, color);

    /// <summary>A straight stroke with round ends.</summary>
    public SpritePainter Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        Fill(p => Shapes.Segment(p, a, b) - thickness * 0.5f, color);

    /// <summary>A filled polygon, corners in order (either way round); crossing outlines fill even-odd.</summary>
    public SpritePainter Polygon(Color color, params Vector2[] corners) => Fill(p => Shapes.Polygon(p, corners), color);

    /// <summary>A disc whose alpha falls from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public SpritePainter RadialGradient(Vector2 centre, float radius, Color inner, Color outer) =>
        Fill(p => Shapes.Circle(p, centre, radius), p =>
        {
            var t = Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f);
            // Smoothstep: a soft falloff without a visible rim.
            return Color.Lerp(inner, outer, t * t * (3 - 2 * t));
        });

    private void Blend(int x, int y, Color c, float coverage)
    {
        var px = Texture.Pixels;
        var i = (y * Width + x) * 4;
        var sa = c.A * coverage;
        var da = px[i + 3] / 255f;
        var outA = sa + da * (1f - sa);
        if (outA <= 0f) return;
        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            var dst = px[i + k] / 255f;
            px[i + k] = SpriteTexture.ToByte((src * sa + dst * da * (1f - sa)) / outA);
        }
        px[i + 3] = SpriteTexture.ToByte(outA);
    }

    /// <summary>Signed distances of the basic shapes, for building others.</summary>
    public static class Shapes
    {
        public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

        public static float RoundedRect(Vector2 p, float x, float y, float w, float h, float radius)
        {
            var half = new Vector2(w, h) * 0.5f;
            var centre = new Vector2(x, y) + half;
            var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }

        public static float Segment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var len = ab.LengthSquared();
            var t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + ab * t);
        }

        public static float Polygon(Vector2 p, Vector2[] v)
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                d = MathF.Min(d, Segment(p, v[j], v[i]));
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) &&
                    p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                    inside = !inside;
            }
            return inside ? -d : d;
        }
    }
}
