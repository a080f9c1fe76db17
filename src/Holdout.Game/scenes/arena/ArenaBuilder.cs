using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;

namespace Holdout.Game.Scenes;

/// <summary>
/// Builds an arena from its plan: the floor with the navigation surface, the perimeter and the blocks as static
/// colliders on the obstacle layer, the spawn points with their pads, the pickup points and the props.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>Walls and cover: projectiles stop on it and the view cone cannot see through it.</summary>
    public const int ObstacleLayer = 10;

    public const string RootName = "Arena";
    public const string FloorName = "Floor";
    public const string EnemySpawnPrefix = "EnemySpawn_";
    public const string PickupSpawnPrefix = "PickupSpawn_";

    private const float PerimeterThickness = 1f;
    private const float FloorThickness = 0.5f;
    private const float TileSize = 4f;
    private const float MaxSegment = 4f;

    /// <summary>What the level scene wires to the services.</summary>
    public sealed record Built(SceneObject Root, SceneObject Floor, SceneObject[] EnemySpawnPoints, SceneObject[] PickupSpawnPoints, NavMeshSurface Surface);

    public static Built Build(Scene scene, ArenaPlan plan, ObjectTemplate? crate = null, ObjectTemplate? barrel = null)
    {
        var root = new SceneObject(RootName);
        var p = plan.Palette;
        var half = plan.HalfSize;

        var floor = Box(root, FloorName, new Vector3(0, -FloorThickness / 2, 0), new Vector3(plan.Size.X, FloorThickness, plan.Size.Y), 0, p.Floor);
        var surface = floor.AddComponent<NavMeshSurface>();
        // Enemies are half a unit wide; a finer grid would only slow the search down.
        surface.AgentRadius = 0.5f;
        surface.CellSize = 0.5f;
        AddFloorLines(root, plan);

        // Perimeter: one wall per side, overlapping at the corners.
        var h = ArenaBlock.WallHeight;
        var t = PerimeterThickness;
        var spanX = plan.Size.X + 2 * t;
        Segmented(root, "WallNorth", new Vector2(0, half.Y + t / 2), new Vector2(spanX, t), h, p.Wall);
        Segmented(root, "WallSouth", new Vector2(0, -half.Y - t / 2), new Vector2(spanX, t), h, p.Wall);
        Segmented(root, "WallEast", new Vector2(half.X + t / 2, 0), new Vector2(t, plan.Size.Y), h, p.Wall);
        Segmented(root, "WallWest", new Vector2(-half.X - t / 2, 0), new Vector2(t, plan.Size.Y), h, p.Wall);

        for (var i = 0; i < plan.Blocks.Count; i++)
        {
            var b = plan.Blocks[i];
            var color = b.Kind switch
            {
                ArenaBlockKind.Wall => p.Wall,
                ArenaBlockKind.Cover => p.Cover,
                _ => p.LowCover,
            };
            if (b.Yaw == 0) Segmented(root, $"{b.Kind}_{i}", b.Center, b.Size, b.Height, color);
            else Solid(root, $"{b.Kind}_{i}", new Vector3(b.Center.X, b.Height / 2, b.Center.Y), new Vector3(b.Size.X, b.Height, b.Size.Y), b.Yaw, color);
        }

        var spawns = new SceneObject[plan.EnemySpawns.Count];
        for (var i = 0; i < spawns.Length; i++)
        {
            var at = plan.EnemySpawns[i];
            var point = new SceneObject(EnemySpawnPrefix + i);
            point.Transform.SetParent(root.Transform, false);
            point.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
            var pad = new SceneObject("Pad");
            pad.Transform.SetParent(point.Transform, false);
            pad.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
            pad.Transform.LocalScale = new Vector3(2.6f, 0.02f, 2.6f);
            pad.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Color = p.SpawnPad });
            spawns[i] = point;
        }

        var pickups = new SceneObject[plan.PickupSpawns.Count];
        for (var i = 0; i < pickups.Length; i++)
        {
            var at = plan.PickupSpawns[i];
            var point = new SceneObject(PickupSpawnPrefix + i);
            point.Transform.SetParent(root.Transform, false);
            // On the floor's top: a pickup's ring and trigger are placed from its foot.
            point.Transform.LocalPosition = new Vector3(at.X, 0, at.Y);
            pickups[i] = point;
        }

        scene.Add(root);

        // Props are templates of their own (they break and explode); place them once the arena is alive.
        PlaceProps(scene, crate, plan.Crates, 17f);
        PlaceProps(scene, barrel, plan.Barrels, 41f);
        return new Built(root, floor, spawns, pickups, surface);
    }

    private static void PlaceProps(Scene scene, ObjectTemplate? template, IReadOnlyList<Vector2> at, float yawStep)
    {
        if (template == null) return;
        for (var i = 0; i < at.Count; i++)
        {
            var rotation = EulerMath.FromEuler(0, i * yawStep, 0);
            scene.Instantiate(template, new Vector3(at[i].X, 0, at[i].Y), rotation);
        }
    }

    private static void AddFloorLines(SceneObject root, ArenaPlan plan)
    {
        var half = plan.HalfSize;
        var color = plan.Palette.FloorLines;
        for (var x = -half.X + TileSize; x < half.X - 0.01f; x += TileSize)
            Box(root, "FloorLine", new Vector3(x, 0.005f, 0), new Vector3(0.06f, 0.01f, plan.Size.Y), 0, color);
        for (var z = -half.Y + TileSize; z < half.Y - 0.01f; z += TileSize)
            Box(root, "FloorLine", new Vector3(0, 0.005f, z), new Vector3(plan.Size.X, 0.01f, 0.06f), 0, color);
    }

    /// <summary>
    /// A long block as a row of pieces no longer than <see cref="MaxSegment"/>: an explosive shot that hits a wall
    /// goes off at the wall object's own position, so each piece keeps that position near where it was hit.
    /// </summary>
    private static void Segmented(SceneObject root, string name, Vector2 center, Vector2 size, float height, Color color)
    {
        var alongX = size.X >= size.Y;
        var length = alongX ? size.X : size.Y;
        var count = Math.Max(1, (int)MathF.Ceiling(length / MaxSegment - 1e-4f));
        var piece = length / count;
        for (var k = 0; k < count; k++)
        {
            var offset = -length / 2 + piece * (k + 0.5f);
            var c = alongX ? new Vector2(center.X + offset, center.Y) : new Vector2(center.X, center.Y + offset);
            var s = alongX ? new Vector3(piece, height, size.Y) : new Vector3(size.X, height, piece);
            Solid(root, count == 1 ? name : $"{name}_{k}", new Vector3(c.X, height / 2, c.Y), s, 0, color);
        }
    }

    /// <summary>A drawn box with a static collider on the obstacle layer.</summary>
    private static SceneObject Solid(SceneObject root, string name, Vector3 center, Vector3 size, float yaw, Color color)
    {
        var o = Box(root, name, center, size, yaw, color);
        o.Layer = ObstacleLayer;
        return o;
    }

    private static SceneObject Box(SceneObject root, string name, Vector3 center, Vector3 size, float yaw, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = center;
        o.Transform.LocalRotation = EulerMath.FromEuler(0, yaw, 0);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Color = color });
        if (name != "FloorLine") o.AddComponent<BoxCollider>();
        return o;
    }
}
