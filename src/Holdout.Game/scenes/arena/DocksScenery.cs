using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Scenes;

/// <summary>
/// Round the docks: the quay the arena stands on, open water to the north with a ship at anchor, stacks of
/// containers and a crane on the east and west quays, low sheds and pallets to the south.
/// </summary>
public static class DocksScenery
{
    private static readonly Color Quay = new(0.44f, 0.45f, 0.46f);
    private static readonly Color Yellow = new(0.86f, 0.7f, 0.16f);

    private static readonly Color[] Containers =
    [
        new(0.2f, 0.4f, 0.6f), new(0.64f, 0.2f, 0.16f), new(0.22f, 0.46f, 0.32f), new(0.78f, 0.46f, 0.16f),
        new(0.55f, 0.56f, 0.58f), new(0.16f, 0.28f, 0.46f),
    ];

    public static void Build(ArenaScenery s)
    {
        var o = s.Outside;
        const float side = 18f, south = 16f, north = 3f;
        var top = -0.02f;
        const float depth = 3f;
        // The quay: one slab under the arena and round it, standing out of the water.
        var width = o.X * 2 + side * 2;
        var length = o.Y * 2 + south + north;
        s.Box(new Vector3(0, top - depth / 2, (north - south) / 2), new Vector3(width, depth, length), Quay, SurfaceKind.Concrete);
        var edge = o.Y + north;
        // A painted kerb and bollards along the water's edge.
        s.Box(new Vector3(0, 0.08f, edge - 0.2f), new Vector3(width, 0.2f, 0.4f), Yellow, SurfaceKind.Hazard, 0.8f);
        for (var x = -width / 2 + 3; x < width / 2; x += 6f)
        {
            s.Column(x, edge - 0.9f, 0.25f, 0.6f, new Color(0.15f, 0.15f, 0.16f), SurfaceKind.Plates);
            s.Ball(new Vector3(x, 0.62f, edge - 0.9f), 0.3f, new Color(0.15f, 0.15f, 0.16f));
        }
        // Fenders on the quay's face.
        for (var x = -width / 2 + 1.5f; x < width / 2; x += 4.5f)
            s.Box(new Vector3(x, -0.9f, edge + 0.15f), new Vector3(0.8f, 1.2f, 0.3f), new Color(0.1f, 0.1f, 0.1f));

        // A ship lying off the quay.
        var shipZ = edge + 14f;
        s.Box(new Vector3(-6, -0.6f, shipZ), new Vector3(58, 3.6f, 11), new Color(0.42f, 0.12f, 0.1f), SurfaceKind.Plates, 1.5f);
        s.Box(new Vector3(-6, 1.25f, shipZ), new Vector3(57, 0.15f, 10.4f), new Color(0.36f, 0.38f, 0.36f), SurfaceKind.Plates);
        s.Box(new Vector3(-28, 4.2f, shipZ), new Vector3(8, 6f, 9), new Color(0.85f, 0.85f, 0.82f), SurfaceKind.Metal);
        s.Box(new Vector3(-28, 6.2f, shipZ - 4.55f), new Vector3(7, 0.9f, 0.1f), new Color(0.12f, 0.16f, 0.2f));
        for (var i = 0; i < 6; i++)
            s.Block(-18 + i * 5.5f, shipZ + s.Range(-2, 2), new Vector3(2.5f, 2.6f, 6f), s.Vary(Containers[i % Containers.Length]),
                SurfaceKind.Metal, 90, ground: 1.3f);
        for (var i = 0; i < 5; i++)
            s.Ball(new Vector3(s.Range(-50, 50), -1.3f, edge + s.Range(4, 8)), 0.5f, new Color(0.9f, 0.4f, 0.1f));

        // East and west quays: stacked containers in rows, and a crane straddling them.
        foreach (var dir in new[] { -1f, 1f })
        {
            for (var row = 0; row < 2; row++)
            {
                var x = dir * (o.X + 4.5f + row * 5.5f);
                for (var z = -o.Y - 10; z < o.Y; z += 6.6f)
                {
                    var stack = 1 + s.Random.Next(3);
                    for (var level = 0; level < stack; level++)
                        s.Block(x, z, new Vector3(2.5f, 2.6f, 6.2f), s.Vary(Containers[s.Random.Next(Containers.Length)]), SurfaceKind.Metal,
                            s.Range(-1.5f, 1.5f), ground: level * 2.62f);
                }
            }
            var craneX = dir * (o.X + 7.25f);
            foreach (var z in new[] { -4f, 6f })
            {
                s.Block(craneX - 5, z, new Vector3(0.7f, 11, 0.7f), Yellow, SurfaceKind.Plates);
                s.Block(craneX + 5, z, new Vector3(0.7f, 11, 0.7f), Yellow, SurfaceKind.Plates);
            }
            s.Box(new Vector3(craneX, 11.4f, -4), new Vector3(11.4f, 0.8f, 0.8f), Yellow, SurfaceKind.Plates);
            s.Box(new Vector3(craneX, 11.4f, 6), new Vector3(11.4f, 0.8f, 0.8f), Yellow, SurfaceKind.Plates);
            s.Box(new Vector3(craneX, 10.4f, 1), new Vector3(2.2f, 1.6f, 11f), new Color(0.8f, 0.66f, 0.16f), SurfaceKind.Metal);
        }

        // South, in front of the camera: low sheds and pallets.
        for (var x = -o.X; x < o.X; x += 9f)
            s.Building(x + 4, -o.Y - 10f, new Vector3(7.5f, 3f, 6f), s.Vary(new Color(0.55f, 0.58f, 0.6f)), new Color(0.3f, 0.32f, 0.34f), SurfaceKind.Metal, 180);
        for (var i = 0; i < 8; i++)
            s.Block(s.Range(-o.X, o.X), -o.Y - s.Range(2.5f, 5f), new Vector3(1.2f, 0.5f, 1.2f), new Color(0.58f, 0.42f, 0.26f), SurfaceKind.Wood,
                s.Range(0, 90));
    }
}
