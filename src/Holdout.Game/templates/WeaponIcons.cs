using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game.Templates;

/// <summary>
/// The weapon icons of the HUD and the shop, painted in code and found by the painter's name that weapon content
/// gives ("uiIcon"): a side view of each gun in its own colour, barrel to the right, so two weapons never read
/// alike at a glance. A weapon that names no painter gets a plain bar. Sprites are made once and shared.
/// </summary>
public static class WeaponIcons
{
    public const int Size = 96;

    private static readonly Dictionary<string, Action<IconCanvas>> Painters = new(StringComparer.Ordinal)
    {
        ["pistol"] = Pistol,
        ["smg"] = Smg,
        ["rifle"] = Rifle,
        ["burst_rifle"] = BurstRifle,
        ["shotgun"] = Shotgun,
        ["plasma_launcher"] = PlasmaLauncher,
        ["grenade_launcher"] = GrenadeLauncher,
        ["flamethrower"] = Flamethrower,
        ["frost_gun"] = FrostGun,
    };

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);
    private static Sprite? plain;

    private static readonly Color Dark = new(0.12f, 0.13f, 0.14f);
    private static readonly Color Steel = new(0.62f, 0.65f, 0.7f);
    private static readonly Color Wood = new(0.6f, 0.38f, 0.2f);
    private static readonly Color Olive = new(0.45f, 0.52f, 0.27f);
    private static readonly Color Desert = new(0.78f, 0.68f, 0.46f);
    private static readonly Color Plasma = new(0.35f, 0.9f, 1f);
    private static readonly Color Fire = new(1f, 0.55f, 0.12f);
    private static readonly Color FireCore = new(1f, 0.88f, 0.3f);
    private static readonly Color Ice = new(0.62f, 0.92f, 1f);
    private static readonly Color IceBody = new(0.9f, 0.94f, 0.98f);

    public static IEnumerable<string> Names => Painters.Keys;

    /// <summary>The icon painted by the painter of that name; none for a name no painter has.</summary>
    public static Sprite? Find(string name)
    {
        if (Made.TryGetValue(name, out var sprite)) return sprite;
        if (!Painters.TryGetValue(name, out var paint)) return null;
        sprite = Paint("icon_" + name, paint);
        Made[name] = sprite;
        return sprite;
    }

    /// <summary>The icon of a weapon that names no painter.</summary>
    public static Sprite Plain => plain ??= Paint("icon_plain", c => c.Rect(14, 40, 68, 16, Steel));

    private static Sprite Paint(string name, Action<IconCanvas> paint)
    {
        var c = new IconCanvas(Size);
        paint(c);
        return new Sprite(name, c.Texture);
    }

    private static void Pistol(IconCanvas c)
    {
        c.Rect(26, 30, 46, 14, Steel);
        c.Rect(26, 44, 14, 26, Dark);
        c.Rect(40, 44, 8, 8, Dark);
    }

    private static void Smg(IconCanvas c)
    {
        c.Rect(22, 34, 44, 14, Dark);
        c.Rect(66, 38, 18, 6, Steel);
        c.Rect(40, 48, 9, 32, Steel);
        c.Rect(26, 48, 9, 14, Dark);
        c.Rect(8, 38, 14, 5, Steel);
    }

    private static void Rifle(IconCanvas c)
    {
        c.Rect(24, 36, 40, 14, Dark);
        c.Rect(64, 40, 26, 5, Steel);
        c.Rect(4, 38, 20, 14, Dark);
        c.Rect(46, 50, 10, 20, Steel);
        c.Rect(30, 50, 8, 12, Dark);
    }

    private static void BurstRifle(IconCanvas c)
    {
        c.Rect(24, 38, 40, 14, Desert);
        c.Rect(64, 42, 24, 6, Dark);
        c.Rect(30, 28, 24, 8, Dark);
        c.Rect(6, 40, 18, 12, Desert);
        c.Rect(44, 52, 10, 16, Dark);
        // Three rounds: it fires in threes.
        for (var i = 0; i < 3; i++) c.Circle(62 + i * 10, 66, 4, Fire);
    }

    private static void Shotgun(IconCanvas c)
    {
        c.Rect(30, 38, 60, 7, Steel);
        c.Rect(30, 45, 56, 5, Steel);
        c.Rect(50, 50, 20, 8, Wood);
        c.Rect(20, 38, 12, 14, Dark);
        c.Rect(4, 42, 18, 14, Wood);
    }

    private static void PlasmaLauncher(IconCanvas c)
    {
        c.Rect(18, 34, 52, 24, Steel);
        c.Rect(70, 40, 18, 12, Dark);
        c.Circle(40, 30, 10, Plasma);
        c.Rect(30, 58, 10, 16, Dark);
    }

    private static void GrenadeLauncher(IconCanvas c)
    {
        c.Rect(16, 42, 36, 12, Olive);
        c.Circle(46, 46, 15, Dark);
        c.Circle(46, 46, 5, Olive);
        c.Rect(58, 38, 30, 16, Olive);
        c.Rect(22, 54, 10, 18, Dark);
    }

    private static void Flamethrower(IconCanvas c)
    {
        c.Rect(14, 36, 46, 10, Dark);
        c.Rect(20, 48, 30, 16, Fire);
        c.Rect(60, 38, 12, 6, Steel);
        c.Triangle(72, 41, 94, 28, 94, 54, Fire);
        c.Triangle(72, 41, 88, 34, 88, 48, FireCore);
    }

    private static void FrostGun(IconCanvas c)
    {
        c.Rect(14, 36, 44, 16, IceBody);
        c.Rect(58, 40, 22, 7, Dark);
        for (var i = 0; i < 3; i++) c.Rect(62 + i * 7, 36, 3, 15, Ice);
        c.Rect(22, 52, 10, 18, Dark);
        // A snowflake: a star of three bars.
        c.Rect(74, 62, 18, 3, Ice);
        c.Rect(81, 55, 3, 18, Ice);
        c.Rect(76, 58, 3, 3, Ice);
        c.Rect(86, 58, 3, 3, Ice);
        c.Rect(76, 67, 3, 3, Ice);
        c.Rect(86, 67, 3, 3, Ice);
    }
}
