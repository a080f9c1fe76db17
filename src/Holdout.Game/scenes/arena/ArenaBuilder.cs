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
        var wallColor = p.Wall;
        var longX = plan.Size.X + 2 * PerimeterThickness;
        var h = ArenaBlock.WallHeight;
        Solid(root, "WallNorth", new Vector3(0, h / 2, half.Y + PerimeterThickness / 2), new Vector3(longX, h, PerimeterThickness), 0, wallColor);
        Solid(root, "WallSouth", new Vector3(0, h / 2, -half.Y - PerimeterThickness / 2), new Vector3(longX, h, PerimeterThickness), 0, wallColor);
        Solid(root, "WallEast", new Vector3(half.X + PerimeterThickness / 2, h / 2, 0), new Vector3(PerimeterThickness, h, plan.Size.Y), 0, wallColor);
        Solid(root, "WallWest", new Vector3(-half.X - PerimeterThickness / 2, h / 2, 0), new Vector3(PerimeterThickness, h, plan.Size.Y), 0, wallColor);

        for (var i = 0; i < plan.Blocks.Count; i++)
        {
            var b = plan.Blocks[i];
            var color = b.Kind switch
            {
                ArenaBlockKind.Wall => p.Wall,
                ArenaBlockKind.Cover => p.Cover,
                _ => p.LowCover,
            };
            Solid(root, $"{b.Kind}_{i}", new Vector3(b.Center.X, b.Height / 2, b.Center.Y), new Vector3(b.Size.X, b.Height, b.Size.Y), b.Yaw, color);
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
            point.Transform.LocalPosition = new Vector3(at.X, 0.5f, at.Y);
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
