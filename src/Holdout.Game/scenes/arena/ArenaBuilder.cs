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
        var look = plan.Look;
        var half = plan.HalfSize;
        root.AddComponent(new SceneLighting
        {
            SunDirection = look.SunDirection,
            SunColor = look.SunColor,
            SkyAmbient = look.SkyAmbient,
            GroundAmbient = look.GroundAmbient,
            ShadowStrength = look.ShadowStrength,
            FogColor = p.Background,
            FogStart = look.FogStart,
            FogEnd = look.FogEnd,
        });

        var floor = Box(root, FloorName, new Vector3(0, -FloorThickness / 2, 0), new Vector3(plan.Size.X, FloorThickness, plan.Size.Y), 0,
            Surface("Floor", p.Floor, look.Floor));
        floor.GetComponent<MeshRenderer>()!.CastsShadows = false;
        var surface = floor.AddComponent<NavMeshSurface>();
        // Enemies are half a unit wide; a finer grid would only slow the search down.
        surface.AgentRadius = 0.5f;
        surface.CellSize = 0.5f;
        AddFloorLines(root, plan);
        AddEdgeBand(root, plan);

        // Perimeter: one wall per side, overlapping at the corners.
        var h = ArenaBlock.WallHeight;
        var t = PerimeterThickness;
        var spanX = plan.Size.X + 2 * t;
        var wall = Surface("Wall", p.Wall, look.Wall);
        var trim = Surface("Trim", look.Trim, SurfaceKind.Concrete);
        Segmented(root, "WallNorth", new Vector2(0, half.Y + t / 2), new Vector2(spanX, t), h, wall, trim);
        Segmented(root, "WallSouth", new Vector2(0, -half.Y - t / 2), new Vector2(spanX, t), h, wall, trim);
        Segmented(root, "WallEast", new Vector2(half.X + t / 2, 0), new Vector2(t, plan.Size.Y), h, wall, trim);
        Segmented(root, "WallWest", new Vector2(-half.X - t / 2, 0), new Vector2(t, plan.Size.Y), h, wall, trim);

        var cover = Surface("Cover", p.Cover, look.Cover);
        var lowCover = Surface("LowCover", p.LowCover, look.LowCover);
        var tinted = new Material[look.CoverTints.Count];
        for (var i = 0; i < tinted.Length; i++) tinted[i] = Surface($"Cover_{i}", look.CoverTints[i], look.Cover);
        var covers = 0;
        for (var i = 0; i < plan.Blocks.Count; i++)
        {
            var b = plan.Blocks[i];
            var material = b.Kind switch
            {
                ArenaBlockKind.Wall => wall,
                ArenaBlockKind.Cover => tinted.Length > 0 ? tinted[covers++ % tinted.Length] : cover,
                _ => lowCover,
            };
            var cap = b.Kind == ArenaBlockKind.Wall ? trim : null;
            if (b.Yaw == 0) Segmented(root, $"{b.Kind}_{i}", b.Center, b.Size, b.Height, material, cap);
            else Solid(root, $"{b.Kind}_{i}", new Vector3(b.Center.X, b.Height / 2, b.Center.Y), new Vector3(b.Size.X, b.Height, b.Size.Y), b.Yaw, material);
        }

        ArenaScenery.Build(root, plan);

        var padMaterial = new Material("SpawnPad", p.SpawnPad) { Emission = look.PadGlow, Surface = SurfaceKind.Plates, PatternScale = 0.5f };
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
            pad.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = padMaterial, CastsShadows = false, IsStatic = true });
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
        var paint = new Material("FloorLine", plan.Palette.FloorLines) { Surface = SurfaceKind.Concrete, PatternScale = 0.5f };
        for (var x = -half.X + TileSize; x < half.X - 0.01f; x += TileSize)
            Decor(root, "FloorLine", new Vector3(x, 0.005f, 0), new Vector3(0.06f, 0.01f, plan.Size.Y), paint);
        for (var z = -half.Y + TileSize; z < half.Y - 0.01f; z += TileSize)
            Decor(root, "FloorLine", new Vector3(0, 0.005f, z), new Vector3(plan.Size.X, 0.01f, 0.06f), paint);
    }

    /// <summary>A painted band round the floor, just inside the walls: where the safe floor ends.</summary>
    private static void AddEdgeBand(SceneObject root, ArenaPlan plan)
    {
        var look = plan.Look;
        if (look.EdgeBand.A <= 0f) return;
        var half = plan.HalfSize;
        const float width = 0.45f, inset = 0.5f;
        var paint = new Material("EdgeBand", look.EdgeBand) { Surface = look.EdgeBandSurface, PatternScale = 0.6f };
        var along = inset + width / 2;
        Decor(root, "EdgeBand", new Vector3(0, 0.006f, half.Y - along), new Vector3(plan.Size.X - 2 * inset, 0.012f, width), paint);
        Decor(root, "EdgeBand", new Vector3(0, 0.006f, -half.Y + along), new Vector3(plan.Size.X - 2 * inset, 0.012f, width), paint);
        Decor(root, "EdgeBand", new Vector3(half.X - along, 0.006f, 0), new Vector3(width, 0.012f, plan.Size.Y - 2 * inset - 2 * width), paint);
        Decor(root, "EdgeBand", new Vector3(-half.X + along, 0.006f, 0), new Vector3(width, 0.012f, plan.Size.Y - 2 * inset - 2 * width), paint);
    }

    private static Material Surface(string name, Color color, SurfaceKind kind) => new(name, color) { Surface = kind };

    /// <summary>
    /// A long block as a row of pieces no longer than <see cref="MaxSegment"/>: an explosive shot that hits a wall
    /// goes off at the wall object's own position, so each piece keeps that position near where it was hit. A wall
    /// with a <paramref name="cap"/> gets a slightly wider strip along its top.
    /// </summary>
    private static void Segmented(SceneObject root, string name, Vector2 center, Vector2 size, float height, Material material, Material? cap = null)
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
            Solid(root, count == 1 ? name : $"{name}_{k}", new Vector3(c.X, height / 2, c.Y), s, 0, material);
        }
        if (cap != null)
        {
            var s = alongX ? new Vector3(length + 0.12f, 0.12f, size.Y + 0.12f) : new Vector3(size.X + 0.12f, 0.12f, length + 0.12f);
            Decor(root, "Trim", new Vector3(center.X, height + 0.06f, center.Y), s, cap);
        }
    }

    /// <summary>A drawn box with a static collider on the obstacle layer.</summary>
    private static SceneObject Solid(SceneObject root, string name, Vector3 center, Vector3 size, float yaw, Material material)
    {
        var o = Box(root, name, center, size, yaw, material);
        o.Layer = ObstacleLayer;
        return o;
    }

    private static SceneObject Box(SceneObject root, string name, Vector3 center, Vector3 size, float yaw, Material material)
    {
        var o = Decor(root, name, center, size, material, yaw);
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A drawn box and nothing else: paint, trims, scenery.</summary>
    internal static SceneObject Decor(SceneObject root, string name, Vector3 center, Vector3 size, Material material, float yaw = 0,
        PrimitiveShape shape = PrimitiveShape.Box)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = center;
        o.Transform.LocalRotation = EulerMath.FromEuler(0, yaw, 0);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Shape = shape, Material = material, CastsShadows = center.Y - size.Y / 2 > -0.05f && size.Y > 0.05f,
            IsStatic = true });
        return o;
    }
}
