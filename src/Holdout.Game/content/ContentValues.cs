using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Content;

/// <summary>Vectors and colours in content, written as objects: <c>{ "x": 0, "y": 0.1, "z": 0 }</c>, <c>{ "r": 1, "g": 0.9, "b": 0, "a": 1 }</c>.</summary>
internal static class ContentValues
{
    private sealed class Box<T>
    {
        public T value = default!;
    }

    /// <summary>A vector whose every component lies within <paramref name="range"/>.</summary>
    public static Vector3 Vector(ContentReader json, string field, Vector3 fallback, ContentRange range)
    {
        var box = new Box<Vector3> { value = fallback };
        json.Object(field, box, (r, b) =>
            b.value = new Vector3(r.Float("x", b.value.X, range), r.Float("y", b.value.Y, range), r.Float("z", b.value.Z, range)));
        return box.value;
    }

    /// <summary>A colour with channels from 0 to 1; alpha defaults to 1.</summary>
    public static Color Color(ContentReader json, string field, Color fallback)
    {
        var box = new Box<Color> { value = fallback };
        json.Object(field, box, static (r, b) =>
        {
            var c = b.value;
            b.value = new Color(Channel(r, "r", c.R), Channel(r, "g", c.G), Channel(r, "b", c.B), Channel(r, "a", c.A));
        });
        return box.value;
    }

    private static readonly ContentRange ChannelRange = new(0, 1);

    private static float Channel(ContentReader r, string field, float fallback) => r.Float(field, fallback, ChannelRange);
}
