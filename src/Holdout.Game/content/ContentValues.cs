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

    public static Vector3 Vector(ContentReader json, string field, Vector3 fallback)
    {
        var box = new Box<Vector3> { value = fallback };
        json.Object(field, box, static (r, b) =>
            b.value = new Vector3(r.Float("x", b.value.X), r.Float("y", b.value.Y), r.Float("z", b.value.Z)));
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

    private static float Channel(ContentReader r, string field, float fallback)
    {
        var v = r.Float(field, fallback);
        if (v is >= 0 and <= 1) return v;
        r.Problem(field, $"a colour channel runs from 0 to 1, not {v}");
        return fallback;
    }
}
