/*
 * Checks how canvas units become window pixels, and how anchors, pivots, parents and scales place
 * a rectangle. Each test builds a UiFixture with a window size, places elements under its canvas
 * and reads back ScreenRect or ScreenPosition. Positions count from the top left with Y growing
 * downwards.
 */
using System.Numerics;
using Holdout.Engine.UI;

namespace Holdout.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 2560x1080 that is min(1.33,
    /// 1) = 1, so the canvas becomes 2560 units wide.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(2560, 1080, 1f)]     // wider: the height decides, the canvas gains width
    [InlineData(1080, 1920, 0.5625f)] // upright: the width decides
    public void CanvasScale_FitsTheReferenceLayoutIntoTheWindow(int width, int height, float scale)
    {
        var ui = new UiFixture(width, height);
        var canvas = ui.Canvas.GetComponent<Canvas>()!;

        Assert.Equal(scale, canvas.ScaleFactor, 5);
        Assert.Equal(width / scale, canvas.Size.X, 2);
    }

    [Theory]
    // anchor x, anchor y, pivot x, pivot y, position x, position y -> screen left, top at 1280x720 (scale 2/3)
    [InlineData(0, 0, 0, 0, 30, 60, 20, 40)]           // top left corner, offset
    [InlineData(1, 1, 1, 1, -30, -60, 1280 - 20 - 200, 720 - 40 - 100)] // bottom right corner, offset inwards
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 640 - 100, 360 - 50)]    // centred
    public void Rect_SitsAtItsAnchorInWindowPixels(float ax, float ay, float px, float py, float x, float y, float left, float top)
    {
        var ui = new UiFixture(1280, 720);
        var o = ui.Element(ui.Canvas, "Box", Vector2.Zero, Vector2.Zero);
        var rect = o.GetComponent<RectTransform>()!;
        rect.SetAnchor(new Vector2(ax, ay));
        rect.Pivot = new Vector2(px, py);
        rect.AnchoredPosition = new Vector2(x, y);
        // At scale 2/3 these 300x150 units cover the 200x100 pixels expected below, and an offset
        // of 30, 60 becomes 20, 40.
        rect.SizeDelta = new Vector2(300, 150);

        var r = rect.ScreenRect;

        Assert.Equal(left, r.X, 2);
        Assert.Equal(top, r.Y, 2);
        Assert.Equal(200f, r.Width, 2);
        Assert.Equal(100f, r.Height, 2);
    }

    [Fact]
    public void Rect_StretchedWithAnInset_FollowsItsParentAndItsScale()
    {
        var ui = new UiFixture();
        var panel = ui.Element(ui.Canvas, "Panel", new Vector2(100, 100), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // An inset of 10 on each side leaves 380x180 of the panel's 400x200. Halved, that is
        // 190x90, starting at 100 + 5.
        var inner = ui.Element(panel, "Inner", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch(10);

        var r = inner.ScreenRect;

        // The panel shrinks about its top-left pivot to 200x100; the inset shrinks with it.
        Assert.Equal(new Rect(105, 105, 190, 90), Round(r));
    }

    [Fact]
    public void ScreenPosition_PutsThePivotOnTheGivenPixel_UnderAnOffsetParent()
    {
        var ui = new UiFixture(1280, 720);
        var panel = ui.Element(ui.Canvas, "Panel", new Vector2(300, 150), new Vector2(600, 600));
        var dial = ui.Element(panel, "Dial", Vector2.Zero, new Vector2(90, 90)).GetComponent<RectTransform>()!;
        dial.Pivot = new Vector2(0.5f, 0.5f);

        // The setter has to undo both the parent's offset and the canvas scale. The panel's left
        // edge is at 300 * 2/3 = 200 pixels, so 700 lies 500 pixels further in, or 750 units.
        dial.ScreenPosition = new Vector2(700, 420);

        Assert.Equal(700f, dial.ScreenPosition.X, 3);
        Assert.Equal(420f, dial.ScreenPosition.Y, 3);
        Assert.Equal(700f, dial.ScreenRect.Center.X, 3);
    }

    /// <summary>
    /// Rect equality is exact, so float noise is rounded away first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
