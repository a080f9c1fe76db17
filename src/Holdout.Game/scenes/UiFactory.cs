/*
 * Makes round UI images from a single white disc sprite, drawn pixel by pixel on first use and
 * then kept in a static field. Size and colour come from each image's rectangle and tint, so
 * circles of any diameter share the same 128-pixel texture.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game.Scenes;

/// <summary>Small widget helpers for the level's own screen elements.</summary>
internal static class UiFactory
{
    private static Sprite? circle;

    /// <summary>A soft-edged white disc, tinted by the image colour.</summary>
    public static Sprite CircleSprite => circle ??= MakeCircle(128);

    public static Image Circle(SceneObject parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(diameter));
        var image = o.AddComponent<Image>();
        image.Sprite = CircleSprite;
        image.Color = color;
        return image;
    }

    private static Sprite MakeCircle(int size)
    {
        var t = new SpriteTexture(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Measured from the pixel's centre, hence the half, to the middle of the texture at
            // (64, 64).
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
            // Alpha falls over the outer 1.5 pixels: with radius 64 it is 1 up to distance 62.5,
            // 0.5 at 63.25 and 0 from 64 outwards, corners included.
            var a = Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
            t.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        return new Sprite("circle", t);
    }
}
