/*
 * Paints the three supply pictures with SpritePainter the first time each is read, then keeps the
 * sprite in a static field so later reads return the same object.
 */
using System.Numerics;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game.Templates;

/// <summary>The pictures on the shop's supply cards, painted once per run.</summary>
public static class ShopIcons
{
    /// <summary>
    /// The shapes use literal pixel positions laid out for 128, such as the disc's centre at 64, so
    /// changing this alone would not rescale them.
    /// </summary>
    private const int Size = 128;

    private static Sprite? health, ammo, speed;

    /// <summary>A red cross on a white disc.</summary>
    public static Sprite Health => health ??= new SpritePainter(Size, Size)
        .Circle(new Vector2(64), 60, new Color(0.95f, 0.95f, 0.92f))
        .RoundedRect(50, 20, 28, 88, 6, new Color(0.88f, 0.16f, 0.14f))
        .RoundedRect(20, 50, 88, 28, 6, new Color(0.88f, 0.16f, 0.14f))
        .ToSprite("shop_health");

    /// <summary>Three brass rounds standing side by side.</summary>
    public static Sprite Ammo => ammo ??= PaintAmmo();

    /// <summary>Two chevrons pointing ahead.</summary>
    public static Sprite Speed => speed ??= new SpritePainter(Size, Size)
        .Polygon(new Color(0.45f, 0.85f, 1f), new(16, 20), new(48, 20), new(84, 64), new(48, 108), new(16, 108), new(52, 64))
        .Polygon(new Color(0.3f, 0.7f, 0.95f), new(56, 20), new(88, 20), new(124, 64), new(88, 108), new(56, 108), new(92, 64))
        .ToSprite("shop_speed");

    private static Sprite PaintAmmo()
    {
        var p = new SpritePainter(Size, Size);
        var brass = new Color(0.86f, 0.66f, 0.25f);
        var tip = new Color(0.72f, 0.42f, 0.2f);
        for (var i = 0; i < 3; i++)
        {
            // The rounds start at 22, 54 and 86; at 24 wide they leave gaps of 8 and end at 110.
            var x = 22 + i * 32;
            p.RoundedRect(x, 44, 24, 72, 4, brass);
            p.Circle(new Vector2(x + 12, 40), 12, tip);
            // Painted last so it covers the brass from 44 to 52 and squares off the bullet's base
            // where the circle meets the case.
            p.RoundedRect(x, 40, 24, 12, 2, tip);
        }
        return p.ToSprite("shop_ammo");
    }
}
