using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Scenes;

/// <summary>
/// The world beyond an arena's walls: the far ground that runs out into the fog, and whatever the arena's look
/// builds on it. All of it is drawing only (no colliders, no navigation), so the game inside the walls is the same
/// with or without it. Placement uses its own seeded generator, never the game's, so play stays as it was.
/// The pieces are merged into one mesh per material and patch of ground: hundreds of boxes cost a few draws.
/// </summary>
public sealed class ArenaScenery
{
    public const string RootName = "Scenery";
    public const string GroundName = "FarGround";

    /// <summary>Half the side of the far ground: past the fog's end for every camera the game has.</summary>
    public const float GroundHalfSize = 400f;

    /// <summary>Side of the square patches the merged meshes are cut into, so the shadow pass can leave far ones out.</summary>
    public const float PatchSize = 32f;

    private const int MaxPatchVertices = 60000;

    private readonly Dictionary<(Color, SurfaceKind, float, Color), Material> materials = new();
    private readonly Dictionary<(Material, int, int), (List<Vector3> vertices, List<Vector3> normals, List<int> triangles)> patches = new();

    private ArenaScenery(SceneObject root, ArenaPlan plan)
    {
        Root = root;
        Plan = plan;
        Random = new Random(plan.Name.Length * 7919 + (int)plan.Size.X * 31 + (int)plan.Size.Y);
    }

    public SceneObject Root { get; }
    public ArenaPlan Plan { get; }
    public Random Random { get; }

    /// <summary>Half the floor plus the perimeter wall: where the outside begins.</summary>
    public Vector2 Outside => Plan.HalfSize + Vector2.One;

    /// <summary>Builds the far ground and the arena's own surroundings under the arena's root.</summary>
    public static SceneObject Build(SceneObject arenaRoot, ArenaPlan plan)
    {
        var root = new SceneObject(RootName);
        root.Transform.SetParent(arenaRoot.Transform, false);
        var scenery = new ArenaScenery(root, plan);
        var look = plan.Look;
        scenery.FarGround(look);
        look.Surroundings?.Invoke(scenery);
        scenery.Merge();
        return root;
    }

    /// <summary>
    /// The ground round the arena, in four strips that stop at its walls: a single slab reaching under the floor lies
    /// a few centimetres below it, and a depth buffer of modest precision draws the two in stripes.
    /// </summary>
    private void FarGround(ArenaLook look)
    {
        var material = Material(look.Beyond, look.BeyondSurface, look.BeyondSurface == SurfaceKind.Water ? 3f : 1.6f);
        var y = look.BeyondHeight - 0.5f;
        // From under the perimeter wall outwards, so no seam shows at the wall's foot.
        var inner = Outside - new Vector2(0.5f);
        var depth = GroundHalfSize - inner.Y;
        var width = GroundHalfSize - inner.X;
        var strips = new (Vector3 center, Vector3 size)[]
        {
            (new Vector3(0, y, inner.Y + depth / 2), new Vector3(GroundHalfSize * 2, 1f, depth)),
            (new Vector3(0, y, -inner.Y - depth / 2), new Vector3(GroundHalfSize * 2, 1f, depth)),
            (new Vector3(inner.X + width / 2, y, 0), new Vector3(width, 1f, inner.Y * 2)),
            (new Vector3(-inner.X - width / 2, y, 0), new Vector3(width, 1f, inner.Y * 2)),
        };
        foreach (var (center, size) in strips)
            ArenaBuilder.Decor(Root, GroundName, center, size, material).GetComponent<MeshRenderer>()!.CastsShadows = false;
    }

    /// <summary>Adds a primitive, placed in the arena's space, to its material's patch.</summary>
    private void Add(PrimitiveShape shape, Vector3 center, Vector3 scale, Quaternion rotation, Material material)
    {
        var key = (material, (int)MathF.Floor(center.X / PatchSize), (int)MathF.Floor(center.Z / PatchSize));
        if (!patches.TryGetValue(key, out var patch))
        {
            patch = (new List<Vector3>(), new List<Vector3>(), new List<int>());
            patches[key] = patch;
        }
        var mesh = PrimitiveMeshes.Get(shape);
        if (patch.vertices.Count + mesh.VertexCount > MaxPatchVertices)
        {
            Flush(material, patch);
            patch.vertices.Clear();
            patch.normals.Clear();
            patch.triangles.Clear();
        }
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = patch.vertices.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (var i = 0; i < v.Length; i++)
        {
            patch.vertices.Add(Vector3.Transform(v[i], world));
            patch.normals.Add(Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)));
        }
        foreach (var t in mesh.Triangles) patch.triangles.Add(first + t);
    }

    private void Merge()
    {
        foreach (var ((material, _, _), patch) in patches)
            if (patch.vertices.Count > 0) Flush(material, patch);
        patches.Clear();
    }

    private void Flush(Material material, (List<Vector3> vertices, List<Vector3> normals, List<int> triangles) patch)
    {
        var mesh = new Mesh("Scenery");
        mesh.SetVertices(patch.vertices);
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(patch.normals));
        mesh.SetTriangles(patch.triangles);
        var o = new SceneObject("SceneryPatch");
        o.Transform.SetParent(Root.Transform, false);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent(new MeshRenderer { Material = material, IsStatic = true });
    }

    /// <summary>One material per colour, pattern and glow, shared by every piece that looks the same.</summary>
    public Material Material(Color color, SurfaceKind kind, float patternScale = 1f, Color emission = default)
    {
        var key = (color, kind, patternScale, emission);
        if (!materials.TryGetValue(key, out var m))
        {
            m = new Material("Scenery", color) { Surface = kind, PatternScale = patternScale, Emission = emission };
            materials[key] = m;
        }
        return m;
    }

    /// <summary>A box by its centre and full size.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, SurfaceKind kind = SurfaceKind.Plain, float patternScale = 1f,
        float yaw = 0, Color emission = default) =>
        Add(PrimitiveShape.Box, center, size, EulerMath.FromEuler(0, yaw, 0), Material(color, kind, patternScale, emission));

    /// <summary>A box standing on the ground at (x, z).</summary>
    public void Block(float x, float z, Vector3 size, Color color, SurfaceKind kind = SurfaceKind.Plain, float yaw = 0,
        float ground = 0f, Color emission = default) =>
        Box(new Vector3(x, ground + size.Y / 2, z), size, color, kind, 1f, yaw, emission);

    /// <summary>An upright cylinder standing on <paramref name="ground"/>.</summary>
    public void Column(float x, float z, float radius, float height, Color color, SurfaceKind kind = SurfaceKind.Plain,
        float ground = 0f, Color emission = default) =>
        Add(PrimitiveShape.Cylinder, new Vector3(x, ground + height / 2, z), new Vector3(radius * 2, height / 2, radius * 2), Quaternion.Identity,
            Material(color, kind, 1f, emission));

    /// <summary>A lying cylinder (a pipe) along x or along z, its axis at <paramref name="center"/>.</summary>
    public void Pipe(Vector3 center, float radius, float length, bool alongX, Color color, SurfaceKind kind = SurfaceKind.Plates) =>
        Add(PrimitiveShape.Cylinder, center, new Vector3(radius * 2, length / 2, radius * 2), EulerMath.FromEuler(alongX ? 0 : 90, 0, alongX ? 90 : 0),
            Material(color, kind));

    public void Ball(Vector3 center, float radius, Color color, SurfaceKind kind = SurfaceKind.Plain) =>
        Add(PrimitiveShape.Sphere, center, new Vector3(radius * 2), Quaternion.Identity, Material(color, kind));

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A colour a little lighter or darker than <paramref name="c"/>, in one of five steps so the pieces still share materials.</summary>
    public Color Vary(Color c, float amount = 0.08f)
    {
        var k = 1f + Random.Next(-2, 3) * amount * 0.5f;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>A tree: trunk and a crown of two balls.</summary>
    public void Tree(float x, float z, float size = 1f)
    {
        var green = Vary(new Color(0.3f, 0.45f, 0.22f), 0.12f);
        Column(x, z, 0.18f * size, 2.2f * size, new Color(0.36f, 0.26f, 0.18f), SurfaceKind.Wood);
        Ball(new Vector3(x, 2.9f * size, z), 1.4f * size, green, SurfaceKind.Ground);
        Ball(new Vector3(x + 0.5f * size, 3.6f * size, z - 0.3f * size), 0.95f * size, Vary(green), SurfaceKind.Ground);
    }

    /// <summary>A shed or warehouse: walls, a roof a little wider, a door and a row of windows on the side facing the arena.</summary>
    public void Building(float x, float z, Vector3 size, Color walls, Color roof, SurfaceKind kind, float facing, Color windowGlow = default)
    {
        var yaw = facing;
        Block(x, z, size, walls, kind, yaw);
        Box(new Vector3(x, size.Y + 0.15f, z), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roof, SurfaceKind.Plates, 1f, yaw);
        // The face towards the arena is the one at local -z turned by the yaw.
        var turn = EulerMath.FromEuler(0, yaw, 0);
        Vector3 OnFace(float along, float up) => new Vector3(x, 0, z) + Vector3.Transform(new Vector3(along, up, -size.Z / 2 - 0.05f), turn);
        var glass = new Color(0.16f, 0.2f, 0.24f);
        Box(OnFace(0, 1.6f), new Vector3(Math.Min(3.2f, size.X * 0.3f), 3.2f, 0.12f), new Color(0.22f, 0.22f, 0.24f), SurfaceKind.Metal, 1f, yaw);
        var windows = (int)(size.X / 3.2f);
        for (var i = 0; i < windows; i++)
        {
            var along = -size.X / 2 + (i + 0.5f) * size.X / windows;
            if (MathF.Abs(along) < 2.2f) continue;
            Box(OnFace(along, size.Y * 0.62f), new Vector3(1.4f, 1.0f, 0.1f), glass, SurfaceKind.Plain, 1f, yaw, windowGlow);
        }
    }
}
