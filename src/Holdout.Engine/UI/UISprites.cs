using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// The interface's stock pictures, painted in code on first use and shared: white shapes meant to be tinted by the
/// image's colour. Panels and buttons carry a border for sliced images.
/// </summary>
public static class UISprites
{
    private static Sprite? circle, ring, panel, button, joystickBase, joystickKnob, padlock, dial, softDot, shadow, white;

    /// <summary>A filled disc.</summary>
    public static Sprite Circle => circle ??= new SpritePainter(128, 128).Circle(new Vector2(64), 62, Color.White).ToSprite("circle");

    /// <summary>A thin circle outline.</summary>
    public static Sprite Ring => ring ??= new SpritePainter(128, 128).Ring(new Vector2(64), 62, 8, Color.White).ToSprite("ring");

    /// <summary>A rounded rectangle to slice: panels and backgrounds.</summary>
    public static Sprite Panel => panel ??= new SpritePainter(64, 64).RoundedRect(1, 1, 62, 62, 16, Color.White).ToSprite("panel", 20);

    /// <summary>A rounded button face to slice, lighter at the top, with a fine darker rim.</summary>
    public static Sprite Button => button ??= BuildButton();

    /// <summary>The joystick's base: a faint disc inside a ring.</summary>
    public static Sprite JoystickBase => joystickBase ??= new SpritePainter(256, 256)
        .Circle(new Vector2(128), 124, Color.White.WithAlpha(0.18f))
        .Ring(new Vector2(128), 124, 7, Color.White.WithAlpha(0.85f))
        .ToSprite("joystick-base");

    /// <summary>The joystick's knob: a shaded disc.</summary>
    public static Sprite JoystickKnob => joystickKnob ??= new SpritePainter(128, 128)
        .RadialGradient(new Vector2(64), 62, Color.White, new Color(0.78f, 0.8f, 0.84f))
        .Ring(new Vector2(64), 62, 4, new Color(0.55f, 0.58f, 0.62f))
        .ToSprite("joystick-knob");

    /// <summary>A padlock for locked levels.</summary>
    public static Sprite Lock => padlock ??= BuildLock();

    /// <summary>A thick ring for radial dials (reload, cooldown).</summary>
    public static Sprite Dial => dial ??= new SpritePainter(128, 128).Ring(new Vector2(64), 60, 18, Color.White).ToSprite("dial");

    /// <summary>A soft round dot: particles.</summary>
    public static Sprite SoftDot => softDot ??= new SpritePainter(64, 64)
        .RadialGradient(new Vector2(32), 31, Color.White, Color.White.WithAlpha(0f)).ToSprite("soft-dot");

    /// <summary>A dark blur for contact shadows.</summary>
    public static Sprite Shadow => shadow ??= new SpritePainter(64, 64)
        .RadialGradient(new Vector2(32), 31, Color.Black, Color.Black.WithAlpha(0f)).ToSprite("shadow");

    /// <summary>A plain white square.</summary>
    public static Sprite White => white ??= new SpritePainter(4, 4).RoundedRect(-1, -1, 6, 6, 0, Color.White).ToSprite("white");

    private static Sprite BuildButton()
    {
        var p = new SpritePainter(64, 64);
        p.RoundedRect(1, 1, 62, 62, 14, new Color(0.62f, 0.64f, 0.68f));
        p.Fill(q => SpritePainter.Shapes.RoundedRect(q, 3, 3, 58, 58, 12),
            q => Color.Lerp(Color.White, new Color(0.86f, 0.87f, 0.9f), q.Y / 64f));
        return p.ToSprite("button", 20);
    }

    private static Sprite BuildLock()
    {
        var p = new SpritePainter(128, 128);
        // Shackle: a thick arc closed by two legs, then the body over its lower half.
        p.Fill(q =>
        {
            var arc = MathF.Abs(SpritePainter.Shapes.Circle(q, new Vector2(64, 52), 26)) - 8;
            var lowerHalf = 52 - q.Y;
            var legs = MathF.Min(SpritePainter.Shapes.Segment(q, new Vector2(38, 52), new Vector2(38, 70)),
                SpritePainter.Shapes.Segment(q, new Vector2(90, 52), new Vector2(90, 70))) - 8;
            return MathF.Min(MathF.Max(arc, lowerHalf), legs);
        }, Color.White);
        p.RoundedRect(24, 62, 80, 58, 10, Color.White);
        // Keyhole, cut out by painting it clear is not possible with "over"; paint it dark instead so it reads on any tint.
        p.Circle(new Vector2(64, 84), 8, new Color(0.2f, 0.2f, 0.22f));
        p.Polygon(new Color(0.2f, 0.2f, 0.22f), new Vector2(59, 86), new Vector2(69, 86), new Vector2(72, 106), new Vector2(56, 106));
        return p.ToSprite("lock");
    }
}
