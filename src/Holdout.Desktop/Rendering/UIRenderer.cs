/*
 * Walks a scene's canvases once per Draw call and issues the raylib calls for their images, text
 * and focus ring. Draw orders the canvases and hands each enabled one to DrawTree, which recurses
 * through the transforms and sends components to DrawImage or DrawText. Images end up as a plain
 * quad, nine slices, a cropped quad or a fan of triangles; text is encoded to UTF-8, counted into
 * lines, then drawn by a second pass of the same layout. The byte buffer, the sorted list and the
 * focused object are shared state that is overwritten as drawing proceeds, so calls must not
 * overlap.
 */
using System.Numerics;
using System.Text;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Raylib_cs;
using Rect = Holdout.Engine.UI.Rect;
using Image = Holdout.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Transform = Holdout.Engine.Core.Transform;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Draws a scene's canvases over the world: lowest sort order first, and within a canvas parents before children
/// and earlier siblings before later ones, the same order the pointer routing reads from the top.
/// </summary>
public sealed class UIRenderer
{
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    /// <summary>
    /// Kept between frames and refilled by each Draw, so sorting needs no new list.
    /// </summary>
    private readonly List<Canvas> sorted = new();
    /// <summary>
    /// The text being drawn, as zero-terminated UTF-8. It only ever grows, and each DrawText
    /// overwrites it; Measure and DrawLine also write into it for a moment to cut out a line.
    /// </summary>
    private byte[] utf8 = new byte[256];
    /// <summary>
    /// Set at the start of each Draw, and null while focus is not to be shown, in which case
    /// DrawTree matches no object.
    /// </summary>
    private SceneObject? focused;
    /// <summary>
    /// The scene of the last Draw, compared by DrawTree's caller only to notice that another one
    /// has opened.
    /// </summary>
    private Scene? shown;

    /// <summary>The ring drawn around the element that has the keys' focus.</summary>
    private static readonly RColor FocusRing = new(250, 250, 250, 255);

    public UIRenderer(TextureCache textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>
    /// Elements passed to DrawImage or DrawText in the last Draw. One that returns early there, for
    /// a zero size or full transparency, is still counted.
    /// </summary>
    public int DrawnElements { get; private set; }

    public void Draw(Scene scene)
    {
        DrawnElements = 0;
        if (scene != shown)
        {
            // Room in the texture table is made once per scene change, not every frame.
            shown = scene;
            textures.Reserve();
        }
        var events = scene.Events;
        focused = events.FocusVisible ? events.Selected : null;
        var live = scene.Renderables.Canvases;
        sorted.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            // Insertion from the back: the strict comparison stops at an equal sort order, so
            // canvases that tie keep their order in the live list. Orders 0, 5, 0 come out as
            // first 0, second 0, 5.
            var at = sorted.Count;
            while (at > 0 && (c.SortOrder < sorted[at - 1].SortOrder)) at--;
            sorted.Insert(at, c);
        }
        // Shapes are built in screen space with y down; their winding is not worth caring about.
        Rlgl.DrawRenderBatchActive();
        // Radial fills need this: their triangles wind one way or the other depending on
        // FillClockwise, and culling would drop one of the two. The batch is flushed before each
        // switch because queued shapes are drawn with the state in force at the flush, not at the
        // time they were queued.
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in sorted)
            if (canvas.IsActiveAndEnabled) DrawTree(canvas.Transform, canvas.ScaleFactor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTree(Transform t, float canvasScale)
    {
        var o = t.SceneObject;
        // An inactive object hides its whole subtree, since the recursion stops here; that is why
        // checking the object's own flag is enough for its descendants.
        if (!o.ActiveSelf) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.IsActiveAndEnabled:
                    DrawImage(image);
                    DrawnElements++;
                    break;
                case Text text when text.IsActiveAndEnabled && text.Content.Length > 0:
                    DrawText(text, canvasScale);
                    DrawnElements++;
                    break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), canvasScale);
        // After the children, so the ring lies over them. Siblings that come later in the tree can
        // still cover it.
        if (o == focused) DrawFocusRing(o, canvasScale);
    }

    /// <summary>A bright rounded frame just outside the element, over it and its children.</summary>
    private static void DrawFocusRing(SceneObject o, float canvasScale)
    {
        if (o.GetComponent<RectTransform>() is not { } rect) return;
        var r = rect.ScreenRect;
        var pad = 7f * canvasScale;
        // Never thinner than 2 pixels, however small the canvas scale.
        var thick = MathF.Max(2f, 5f * canvasScale);
        var box = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // raylib takes roundness as a fraction of half the shorter side, so dividing by that side
        // keeps the corner radius at 18 units times the scale. At scale 1 a 200 by 58 element
        // gives a 214 by 72 box, roundness 36 / 72 = 0.5 and a radius of 18. The cap at 1 covers
        // boxes too small for that radius.
        var roundness = MathF.Min(1f, 36f * canvasScale / MathF.Max(1f, MathF.Min(box.Width, box.Height)));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 8, thick, FocusRing);
    }

    // ----- images -----

    private void DrawImage(Image image)
    {
        var rect = image.RectTransform.ScreenRect;
        // Also guards the divisions by width and height further down, in the aspect test and in
        // RadialVertex.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = image.Sprite;
        var tint = image.FinalColor * (sprite?.Tint ?? Holdout.Engine.Rendering.Color.White);
        if (tint.A <= 0f) return;
        var color = SceneRenderer.ToRaylib(tint);
        var tex = sprite?.Texture is { } st ? textures.Get(st) : textures.Get(UISprites.White.Texture!);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        // With no texture of its own the image is a flat tinted area, sampled from a 2 by 2 patch
        // inside the white sprite instead of its full extent.
        if (sprite?.Texture == null) src = new Rectangle(1, 1, 2, 2);

        // Shrinks the rectangle to the source's proportions and centres it. A square source in a
        // 200 by 100 rectangle has aspect 1 against 2, so it becomes 100 wide and moves 50 to the
        // right.
        if (image.PreserveAspect && src.Height > 0 && rect.Height > 0)
        {
            var aspect = src.Width / src.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }

        var fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.None:
                // Slicing applies only without a fill method; the fills below stretch the whole
                // source, borders included.
                if (image.Type == ImageType.Sliced && sprite is { HasBorder: true }) DrawSliced(tex, sprite, rect, color, image);
                else Raylib.DrawTexturePro(tex, src, ToRect(rect), Vector2.Zero, 0, color);
                break;
            case FillMethod.Horizontal:
            {
                if (fill <= 0f) return;
                // Target and source are cut by the same fraction, so the picture is uncovered and
                // not squeezed. A fill of 0.25 on a width of 200 draws 50 pixels, starting at 150
                // when filling from the end.
                var dw = rect.Width * fill;
                var sw = src.Width * fill;
                var d = image.FillFromEnd ? new Rectangle(rect.X + rect.Width - dw, rect.Y, dw, rect.Height) : new Rectangle(rect.X, rect.Y, dw, rect.Height);
                var s = image.FillFromEnd ? new Rectangle(src.X + src.Width - sw, src.Y, sw, src.Height) : new Rectangle(src.X, src.Y, sw, src.Height);
                Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0, color);
                break;
            }
            case FillMethod.Vertical:
            {
                if (fill <= 0f) return;
                var dh = rect.Height * fill;
                var sh = src.Height * fill;
                // From the bottom unless reversed.
                var d = image.FillFromEnd ? new Rectangle(rect.X, rect.Y, rect.Width, dh) : new Rectangle(rect.X, rect.Y + rect.Height - dh, rect.Width, dh);
                var s = image.FillFromEnd ? new Rectangle(src.X, src.Y, src.Width, sh) : new Rectangle(src.X, src.Y + src.Height - sh, src.Width, sh);
                Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0, color);
                break;
            }
            case FillMethod.Radial360:
                if (fill > 0f) DrawRadial(tex, src, rect, color, fill, image.FillClockwise);
                break;
        }
    }

    /// <summary>Nine pieces: corners at the border's size (scaled with the canvas), edges stretched one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, Sprite sprite, Rect rect, RColor color, Image image)
    {
        var canvas = image.RectTransform.Canvas?.ScaleFactor ?? 1f;
        float l = sprite.BorderLeft, t = sprite.BorderTop, r = sprite.BorderRight, b = sprite.BorderBottom;
        var k = canvas;
        // Borders never take more than the rectangle has.
        var fit = MathF.Min(1f, MathF.Min(rect.Width / MathF.Max(1e-3f, (l + r) * k), rect.Height / MathF.Max(1e-3f, (t + b) * k)));
        // One factor for both axes keeps the corners in proportion. Borders of 10 and 10 at canvas
        // scale 2 want 40 pixels; in a width of 30 the fit is 0.75, k drops to 1.5 and each side
        // takes 15, provided the height is no tighter.
        k *= fit;
        Span<float> sx = [0, l, tex.Width - r, tex.Width];
        Span<float> sy = [0, t, tex.Height - b, tex.Height];
        Span<float> dx = [rect.X, rect.X + l * k, rect.X + rect.Width - r * k, rect.X + rect.Width];
        Span<float> dy = [rect.Y, rect.Y + t * k, rect.Y + rect.Height - b * k, rect.Y + rect.Height];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            // Pieces without area are skipped, such as the edge of a side with no border or a
            // middle squeezed out by the fit.
            if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
            Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0, color);
        }
    }

    /// <summary>
    /// A sweep from the top round the centre, clipped to the rectangle: between two corners the rectangle's edge is
    /// straight, so one triangle per stretch covers it exactly.
    /// </summary>
    private static void DrawRadial(Texture2D tex, Rectangle src, Rect rect, RColor color, float fill, bool clockwise)
    {
        var hw = rect.Width * 0.5f;
        var hh = rect.Height * 0.5f;
        var centre = rect.Center;
        var sweep = fill * MathF.Tau;
        // The angle from straight up to the top right corner, a quarter of pi for a square. The
        // other three corners follow by symmetry.
        var corner = MathF.Atan2(hw, hh);
        // Six is the most there can be: the start, four corners and the end. Half a square gives
        // 0, π/4, 3π/4 and π, hence three triangles.
        Span<float> breaks = stackalloc float[6];
        var n = 0;
        breaks[n++] = 0f;
        foreach (var c in (ReadOnlySpan<float>)[corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner])
            if (c < sweep) breaks[n++] = c;
        breaks[n++] = sweep;

        for (var i = 0; i + 1 < n; i++)
        {
            // Asked before Begin, so that a full batch is flushed between triangles and not in the
            // middle of one.
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            // After Begin: a change of draw mode starts a new draw call with the default texture.
            Rlgl.SetTexture(tex.Id);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            RadialVertex(tex, src, rect, centre);
            RadialVertex(tex, src, rect, Edge(centre, hw, hh, breaks[i], clockwise));
            RadialVertex(tex, src, rect, Edge(centre, hw, hh, breaks[i + 1], clockwise));
            Rlgl.End();
        }
        // Puts the default texture back, so later shapes do not sample this one.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The point where a ray from the centre at this angle, measured from straight up, leaves the
    /// rectangle. It scales the direction by the nearer of the side and top or bottom hits; a
    /// component near zero never meets its side, so its distance becomes the largest float and the
    /// other wins.
    /// </summary>
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float angle, bool clockwise)
    {
        var (sin, cos) = MathF.SinCos(angle);
        // Screen y runs down: "up" is -y; clockwise on screen turns from up towards +x.
        var d = new Vector2(clockwise ? sin : -sin, -cos);
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return centre + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Maps the point's relative place in the rectangle to the same place in the source, then to
    /// 0..1 texture coordinates. The coordinate has to be set before the vertex that takes it.
    /// </summary>
    private static void RadialVertex(Texture2D tex, Rectangle src, Rect rect, Vector2 p)
    {
        var u = (src.X + (p.X - rect.X) / rect.Width * src.Width) / tex.Width;
        var v = (src.Y + (p.Y - rect.Y) / rect.Height * src.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // ----- text -----

    private unsafe void DrawText(Text text, float canvasScale)
    {
        var rt = text.RectTransform;
        rt.Layout(out _, out var scale, out _);
        var rect = rt.ScreenRect;
        var size = text.FontSize * canvasScale * MathF.Abs(scale.Y);
        if (size < 1f) return;
        var font = fonts.Get(size, text.Bold);
        var color = SceneRenderer.ToRaylib(text.FinalColor);
        if (color.A == 0) return;

        var content = text.Content;
        // Worst-case size plus one byte for the closing zero. At least doubling on growth keeps
        // slowly lengthening texts from reallocating each time.
        var needed = Encoding.UTF8.GetMaxByteCount(content.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(content, utf8);
        utf8[length] = 0;

        var lineHeight = size * 1.15f;
        fixed (byte* buffer = utf8)
        {
            // First pass counts lines (with wrapping) to place the block; the second draws them.
            var lines = Layout(buffer, length, font, size, text.Wrap ? rect.Width : float.MaxValue, null, default, 0, 0, text, color);
            // The last line counts only its glyph size, without the gap after it: three lines at
            // size 20 make 2 * 23 + 20 = 66.
            var block = (lines - 1) * lineHeight + size;
            var y = text.VerticalAlignment switch
            {
                VerticalAlignment.Top => rect.Y,
                VerticalAlignment.Bottom => rect.Y + rect.Height - block,
                _ => rect.Y + (rect.Height - block) * 0.5f,
            };
            // Must get the same font, size and width limit as the counting pass, or the lines
            // would break differently from the count that placed the block.
            Layout(buffer, length, font, size, text.Wrap ? rect.Width : float.MaxValue, &rect, font, y, lineHeight, text, color);
        }
    }

    /// <summary>Walks the lines of the UTF-8 text; draws them when given a rectangle. Returns the number of lines.</summary>
    private static unsafe int Layout(byte* s, int length, Font font, float size, float maxWidth, Rect* rect, Font drawFont,
        float y, float lineHeight, Text text, RColor color)
    {
        var lines = 0;
        var start = 0;
        // The test includes length itself, so empty text and the part after a closing newline each
        // count as a line: "a\n" gives two.
        while (start <= length)
        {
            var end = start;
            while (end < length && s[end] != (byte)'\n') end++;
            // Within one hard line, break at spaces while the rest is too wide.
            var lineStart = start;
            while (true)
            {
                var lineEnd = end;
                if (maxWidth < float.MaxValue && Measure(s, lineStart, end, font, size) > maxWidth)
                {
                    // Tries each space and keeps the last one up to which the text still fits. If
                    // none does, lineEnd stays at end and the remainder goes out as one line.
                    var fitEnd = -1;
                    for (var k = lineStart; k < end; k++)
                        if (s[k] == (byte)' ' && Measure(s, lineStart, k, font, size) <= maxWidth) fitEnd = k;
                    if (fitEnd > lineStart) lineEnd = fitEnd;
                }
                if (rect != null) DrawLine(s, lineStart, lineEnd, drawFont, size, *rect, y + lines * lineHeight, text, color);
                lines++;
                if (lineEnd >= end) break;
                // Steps over the space the line was broken at, so the next line does not begin
                // with it.
                lineStart = lineEnd + 1;
            }
            start = end + 1;
        }
        return Math.Max(1, lines);
    }

    /// <summary>
    /// raylib measures up to a zero byte, so one is put at the end of the range and the old byte
    /// restored afterwards. The range may end at the text's length, where the buffer holds its
    /// closing zero.
    /// </summary>
    private static unsafe float Measure(byte* s, int from, int to, Font font, float size)
    {
        if (to <= from) return 0f;
        var saved = s[to];
        s[to] = 0;
        var w = Raylib.MeasureTextEx(font, (sbyte*)(s + from), size, FontCache.Spacing).X;
        s[to] = saved;
        return w;
    }

    private static unsafe void DrawLine(byte* s, int from, int to, Font font, float size, Rect rect, float y, Text text, RColor color)
    {
        if (to <= from) return;
        // Measured before the cut below, as Measure makes and undoes its own cut at the same byte.
        var width = Measure(s, from, to, font, size);
        var x = text.Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - width,
            _ => rect.X + (rect.Width - width) * 0.5f,
        };
        var saved = s[to];
        s[to] = 0;
        // Whole pixels, so glyphs are not blurred by falling between two.
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (text.Shadow)
        {
            // Grows with the text, from 1 pixel at size 18 to 2 at size 36, and is never less than
            // 1.
            var offset = MathF.Max(1f, MathF.Round(size / 18f));
            // The shadow's alpha is multiplied by the text's, so both fade together.
            Raylib.DrawTextEx(font, (sbyte*)(s + from), pos + new Vector2(offset), size, FontCache.Spacing, SceneRenderer.ToRaylib(text.ShadowColor * new Holdout.Engine.Rendering.Color(1, 1, 1, color.A / 255f)));
        }
        Raylib.DrawTextEx(font, (sbyte*)(s + from), pos, size, FontCache.Spacing, color);
        s[to] = saved;
    }
}
