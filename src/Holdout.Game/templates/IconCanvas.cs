/*
 * Shapes write colours into a grid, a later one replacing what it overlaps, and reading Texture
 * turns the grid into a sprite. The outline is worked out only then, so it follows the joined
 * silhouette of the shapes. Paint first: a texture already returned doesn't gain later shapes.
 */
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game.Templates;

/// <summary>A square of pixels to paint shapes into, with a dark outline round everything painted.</summary>
internal sealed class IconCanvas
{
    private readonly int size;
    /// <summary>
    /// Row by row, at y * size + x; null means unpainted, which is what lets the outline in.
    /// </summary>
    private readonly Color?[] paint;

    public IconCanvas(int size)
    {
        this.size = size;
        paint = new Color?[size * size];
    }

    public SpriteTexture Texture
    {
        get
        {
            var t = new SpriteTexture(size, size);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                if (paint[y * size + x] is { } c) t.SetPixel(x, y, c);
                else if (Touches(x, y)) t.SetPixel(x, y, new Color(0, 0, 0, 0.85f));
            }
            return t;
        }
    }

    /// <summary>
    /// Looks two pixels each way, corners included, so one dot at (10, 10) is outlined from (8, 8)
    /// to (12, 12).
    /// </summary>
    private bool Touches(int x, int y)
    {
        for (var dy = -2; dy <= 2; dy++)
        for (var dx = -2; dx <= 2; dx++)
        {
            int px = x + dx, py = y + dy;
            if (px >= 0 && py >= 0 && px < size && py < size && paint[py * size + px] != null) return true;
        }
        return false;
    }

    /// <summary>
    /// Clips shapes that overrun the canvas; without the x check, x == size would land on the next
    /// row.
    /// </summary>
    private void Set(int x, int y, Color c)
    {
        if (x >= 0 && y >= 0 && x < size && y < size) paint[y * size + x] = c;
    }

    public void Rect(int x, int y, int w, int h, Color c)
    {
        for (var j = y; j < y + h; j++)
        for (var i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Circle(int cx, int cy, int r, Color c)
    {
        for (var j = cy - r; j <= cy + r; j++)
        for (var i = cx - r; i <= cx + r; i++)
            if ((i - cx) * (i - cx) + (j - cy) * (j - cy) <= r * r) Set(i, j, c);
    }

    public void Triangle(int ax, int ay, int bx, int by, int cx, int cy, Color c)
    {
        int minX = Math.Min(ax, Math.Min(bx, cx)), maxX = Math.Max(ax, Math.Max(bx, cx));
        int minY = Math.Min(ay, Math.Min(by, cy)), maxY = Math.Max(ay, Math.Max(by, cy));
        for (var j = minY; j <= maxY; j++)
        for (var i = minX; i <= maxX; i++)
        {
            var d1 = Edge(ax, ay, bx, by, i, j);
            var d2 = Edge(bx, by, cx, cy, i, j);
            var d3 = Edge(cx, cy, ax, ay, i, j);
            // Mixed signs mean outside. Accepting all of either sign lets corners come in either
            // winding, and zeros keep the edges painted.
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) Set(i, j, c);
        }
    }

    private static int Edge(int ax, int ay, int bx, int by, int px, int py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);
}
