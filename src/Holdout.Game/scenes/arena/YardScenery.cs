using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Scenes;

/// <summary>
/// Round the yard: a concrete apron outside the walls, a road with warehouses across it to the north, trees and
/// parked containers to the east and west, and only low things to the south, where the camera stands.
/// </summary>
public static class YardScenery
{
    private static readonly Color Apron = new(0.56f, 0.55f, 0.52f);
    private static readonly Color Asphalt = new(0.24f, 0.24f, 0.25f);
    private static readonly Color RoadPaint = new(0.9f, 0.88f, 0.78f);

    public static void Build(ArenaScenery s)
    {
        var o = s.Outside;
        const float apron = 7f;
        // The apron, a ring of concrete round the walls.
        s.Box(new Vector3(0, -0.02f, o.Y + apron / 2), new Vector3(o.X * 2 + apron * 2, 0.04f, apron), Apron, SurfaceKind.Concrete);
        s.Box(new Vector3(0, -0.02f, -o.Y - apron / 2), new Vector3(o.X * 2 + apron * 2, 0.04f, apron), Apron, SurfaceKind.Concrete);
        s.Box(new Vector3(o.X + apron / 2, -0.02f, 0), new Vector3(apron, 0.04f, o.Y * 2), Apron, SurfaceKind.Concrete);
        s.Box(new Vector3(-o.X - apron / 2, -0.02f, 0), new Vector3(apron, 0.04f, o.Y * 2), Apron, SurfaceKind.Concrete);
        // Kerbs along the apron's outer edge.
        s.Box(new Vector3(0, 0.06f, o.Y + apron), new Vector3(o.X * 2 + apron * 2, 0.16f, 0.3f), new Color(0.7f, 0.69f, 0.65f), SurfaceKind.Concrete);

        // The road to the north, with a dashed centre line.
        var roadZ = o.Y + apron + 4.5f;
        s.Box(new Vector3(0, -0.02f, roadZ), new Vector3(260, 0.04f, 8), Asphalt, SurfaceKind.Concrete, 0.7f);
        for (var x = -120f; x < 120f; x += 5f)
            s.Box(new Vector3(x, 0.005f, roadZ), new Vector3(2.4f, 0.01f, 0.18f), RoadPaint, SurfaceKind.Concrete);
        for (var x = -60f; x <= 60f; x += 12f)
        {
            s.Column(x, o.Y + apron - 0.6f, 0.09f, 5.5f, new Color(0.3f, 0.32f, 0.34f), SurfaceKind.Plates);
            s.Box(new Vector3(x, 5.5f, o.Y + apron - 0.1f), new Vector3(0.4f, 0.18f, 1.2f), new Color(0.3f, 0.32f, 0.34f), SurfaceKind.Plates);
        }

        // Warehouses across the road, side by side.
        var far = roadZ + 4.5f;
        var tints = new[] { new Color(0.55f, 0.6f, 0.62f), new Color(0.66f, 0.6f, 0.5f), new Color(0.5f, 0.56f, 0.5f), new Color(0.62f, 0.55f, 0.52f) };
        var x0 = -64f;
        var k = 0;
        while (x0 < 64f)
        {
            var width = s.Range(11f, 17f);
            var depth = s.Range(10f, 16f);
            var height = s.Range(5.5f, 9f);
            s.Building(x0 + width / 2, far + depth / 2 + s.Range(0f, 2f), new Vector3(width, height, depth), tints[k++ % tints.Length],
                new Color(0.3f, 0.31f, 0.33f), SurfaceKind.Metal, 0);
            x0 += width + s.Range(1.5f, 4f);
        }

        // East and west: trees along the apron, containers parked beyond them.
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = -o.Y - 4; z < o.Y + apron; z += s.Range(4.5f, 7f))
                s.Tree(side * (o.X + apron + s.Range(1.5f, 3f)), z, s.Range(0.85f, 1.2f));
            var containers = new[] { new Color(0.2f, 0.38f, 0.58f), new Color(0.62f, 0.24f, 0.18f), new Color(0.28f, 0.48f, 0.32f) };
            for (var i = 0; i < 5; i++)
            {
                var z = -o.Y + 2 + i * 7.5f;
                s.Block(side * (o.X + apron + 9f + s.Range(-0.5f, 0.5f)), z, new Vector3(2.5f, 2.6f, 6f), s.Vary(containers[i % 3]),
                    SurfaceKind.Metal, s.Range(-4f, 4f));
            }
            s.Building(side * (o.X + apron + 22f), 0, new Vector3(12f, 7f, 26f), new Color(0.6f, 0.57f, 0.52f), new Color(0.3f, 0.31f, 0.33f),
                SurfaceKind.Brick, side * 90f);
        }

        // South, in front of the camera: low things only, so nothing rises between the eye and the arena.
        for (var x = -o.X - 4; x < o.X + 5; x += 3.2f)
            s.Block(x, -o.Y - apron + 0.6f, new Vector3(0.35f, 0.8f, 0.35f), new Color(0.85f, 0.75f, 0.2f), SurfaceKind.Hazard);
        s.Box(new Vector3(0, -0.02f, -o.Y - apron - 6f), new Vector3(o.X * 2 + apron * 2, 0.03f, 0.3f), new Color(0.7f, 0.69f, 0.65f), SurfaceKind.Concrete);

        // Behind the level camera, seen only from the menu's circling view: a row of blocks to the south, and a
        // ring of trees and far buildings all round, so the world reaches the haze on every side.
        for (var x = -48f; x < 48f; x += s.Range(13f, 17f))
            s.Building(x, -o.Y - 22f - s.Range(0, 4), new Vector3(s.Range(9, 12), s.Range(6, 11), s.Range(8, 11)), s.Vary(new Color(0.62f, 0.58f, 0.52f)),
                new Color(0.3f, 0.31f, 0.33f), SurfaceKind.Brick, 180);
        for (var i = 0; i < 64; i++)
        {
            var angle = i * MathF.Tau / 64 + s.Range(-0.03f, 0.03f);
            var radius = s.Range(62f, 76f);
            s.Tree(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, s.Range(1.1f, 1.6f));
        }
        for (var i = 0; i < 14; i++)
        {
            var angle = i * MathF.Tau / 14 + 0.2f;
            var radius = s.Range(92f, 110f);
            s.Block(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, new Vector3(s.Range(14, 24), s.Range(8, 18), s.Range(12, 20)),
                s.Vary(new Color(0.6f, 0.6f, 0.6f)), SurfaceKind.Concrete, angle * 57.3f);
        }
    }
}
