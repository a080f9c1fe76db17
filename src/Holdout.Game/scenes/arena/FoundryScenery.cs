using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Scenes;

/// <summary>
/// Round the foundry: the hall goes on beyond the walls. Furnaces glow along the north with a channel of melt in
/// front of them, pipes and tanks line the east and west under the hall's columns, and a rail track with ingots
/// runs along the south, low, where the camera stands.
/// </summary>
public static class FoundryScenery
{
    private static readonly Color Steel = new(0.32f, 0.32f, 0.34f);
    private static readonly Color Brick = new(0.42f, 0.24f, 0.18f);
    private static readonly Color Melt = new(1f, 0.5f, 0.12f);
    private static readonly Color MeltGlow = new(0.9f, 0.38f, 0.06f);

    public static void Build(ArenaScenery s)
    {
        var o = s.Outside;

        // The channel of melt in front of the furnaces, between steel kerbs.
        var channel = o.Y + 3f;
        s.Box(new Vector3(0, 0.02f, channel), new Vector3(120, 0.04f, 1.4f), Melt, SurfaceKind.Plain, 1f, 0, MeltGlow);
        s.Box(new Vector3(0, 0.12f, channel - 0.85f), new Vector3(120, 0.24f, 0.3f), Steel, SurfaceKind.Plates);
        s.Box(new Vector3(0, 0.12f, channel + 0.85f), new Vector3(120, 0.24f, 0.3f), Steel, SurfaceKind.Plates);

        // Furnaces, their mouths aglow, with chimneys.
        for (var x = -44f; x <= 44f; x += 11f)
        {
            var z = channel + 6.5f;
            s.Block(x, z, new Vector3(7, 5.5f, 7), s.Vary(Brick), SurfaceKind.Brick);
            s.Box(new Vector3(x, 1.4f, z - 3.55f), new Vector3(2.6f, 1.8f, 0.12f), Melt, SurfaceKind.Plain, 1f, 0, MeltGlow);
            s.Box(new Vector3(x, 2.6f, z - 3.9f), new Vector3(3.6f, 0.4f, 0.9f), Steel, SurfaceKind.Plates);
            s.Column(x + 1.5f, z + 1.5f, 0.9f, 16f, s.Vary(Brick), SurfaceKind.Brick, ground: 5.5f);
        }

        // The hall's columns, and a crane rail along them.
        foreach (var dir in new[] { -1f, 1f })
        {
            var cx = dir * (o.X + 13f);
            for (var z = -o.Y - 6; z <= o.Y + 16; z += 9f)
                s.Block(cx, z, new Vector3(0.9f, 12f, 0.9f), Steel, SurfaceKind.Plates);
            s.Box(new Vector3(cx, 11.5f, 5), new Vector3(0.6f, 0.8f, o.Y * 2 + 26), Steel, SurfaceKind.Plates);

            // Pipes on trestles along the wall.
            var px = dir * (o.X + 3.5f);
            for (var z = -o.Y; z <= o.Y; z += 7f)
                s.Block(px, z, new Vector3(1.8f, 3.2f, 0.3f), Steel, SurfaceKind.Plates);
            s.Pipe(new Vector3(px - 0.45f, 3.6f, 0), 0.35f, o.Y * 2 + 8, false, new Color(0.45f, 0.36f, 0.28f));
            s.Pipe(new Vector3(px + 0.45f, 3.6f, 0), 0.25f, o.Y * 2 + 8, false, new Color(0.3f, 0.38f, 0.4f));

            // Tanks and stacks of ingots between the pipes and the columns.
            for (var i = 0; i < 3; i++)
            {
                var tz = -o.Y + 6 + i * 14f;
                s.Column(dir * (o.X + 8.5f), tz, 2.2f, 6.5f, s.Vary(new Color(0.36f, 0.34f, 0.32f)), SurfaceKind.Metal);
                s.Column(dir * (o.X + 8.5f), tz, 2.3f, 0.3f, Steel, SurfaceKind.Plates, ground: 6.5f);
            }
            for (var i = 0; i < 4; i++)
            {
                var iz = -o.Y + 2 + i * 10f + 3f;
                for (var level = 0; level < 3; level++)
                    s.Block(dir * (o.X + 8.5f) + s.Range(-0.2f, 0.2f), iz, new Vector3(2.2f, 0.35f, 1.2f),
                        s.Vary(new Color(0.5f, 0.48f, 0.46f)), SurfaceKind.Plates, level % 2 * 90, ground: level * 0.36f);
            }
        }

        // South, in front of the camera: a rail track and low carts, nothing tall.
        var track = -o.Y - 4f;
        s.Box(new Vector3(0, 0.08f, track - 0.7f), new Vector3(140, 0.16f, 0.12f), new Color(0.5f, 0.48f, 0.46f), SurfaceKind.Plates);
        s.Box(new Vector3(0, 0.08f, track + 0.7f), new Vector3(140, 0.16f, 0.12f), new Color(0.5f, 0.48f, 0.46f), SurfaceKind.Plates);
        for (var x = -70f; x < 70f; x += 1.5f)
            s.Box(new Vector3(x, 0.03f, track), new Vector3(0.4f, 0.06f, 2.2f), new Color(0.28f, 0.22f, 0.18f), SurfaceKind.Wood);
        for (var i = 0; i < 4; i++)
        {
            var x = -o.X + 5 + i * 11f;
            s.Block(x, track, new Vector3(2.6f, 1.1f, 1.8f), Steel, SurfaceKind.Metal, ground: 0.2f);
            s.Block(x, track, new Vector3(2.2f, 0.3f, 1.4f), Melt, SurfaceKind.Plain, ground: 1.1f, emission: new Color(0.63f, 0.27f, 0.04f));
        }
    }
}
