using System.Numerics;
using Holdout.Engine.Rendering;
using Raylib_cs;
using EngineColor = Holdout.Engine.Rendering.Color;
using EngineMesh = Holdout.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;
using Material = Holdout.Engine.Rendering.Material;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The level's static renderers (<see cref="MeshRenderer.IsStatic"/>, solid) merged into one mesh per square of the
/// ground, whatever their look: each vertex carries its colour and its surface (pattern, pattern scale, glow, lit or
/// not) for the lit shader, so the floor, the walls and the scenery cost a call per square in view, and the shadow
/// casters, which come first in each mesh, a call per square in the sun's map. The merged vertices are the ones the
/// instanced path would have drawn (placed and mirrored into raylib's space), so the picture is the same.
/// Every merged renderer is checked once a frame against what was merged: one that moves, changes colour, shape or
/// material, hides or goes leaves its merge (which is rebuilt without it) and is drawn on its own from then on.
/// </summary>
public sealed class StaticMeshes : IDisposable
{
    /// <summary>Side of the squares the merges are cut into, in world units: an arena fits in the middle one.</summary>
    public const float CellSize = 64f;

    private readonly record struct GroupKey(int CellX, int CellZ);

    /// <summary>The square for what spans more than a square (the far ground): those all go in one merge.</summary>
    private static readonly GroupKey Huge = new(int.MinValue, int.MinValue);

    private sealed class Member
    {
        public required MeshRenderer Renderer;
        public required Group Group;
        public Matrix4x4 World;
        public required Material Material;
        public EngineColor MaterialColour, Tint, Emission;
        public bool Lit, Casts;
        public SurfaceKind Surface;
        public float PatternScale;
        public required EngineMesh Mesh;
        public int MeshVersion;
    }

    private sealed class Group(GroupKey key)
    {
        public readonly GroupKey Key = key;
        public readonly List<Member> Members = new();
        public readonly List<Piece> Pieces = new();
        public bool Dirty = true;
    }

    /// <summary>One merged mesh as drawn: its vertices are already in raylib's space; the shadow casters' triangles come first.</summary>
    public readonly struct Piece(GpuMesh mesh, int casterTriangles, Vector3 centre, float radius)
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly int CasterTriangles = casterTriangles;
        /// <summary>The bounding sphere in the game's space.</summary>
        public readonly Vector3 Centre = centre;
        public readonly float Radius = radius;
    }

    private readonly Dictionary<GroupKey, Group> groups = new();
    private readonly List<Group> groupList = new();
    private readonly List<Member> members = new();
    private readonly Dictionary<MeshRenderer, Member> byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> released = new(ReferenceEqualityComparer.Instance);
    private Piece[] pieces = new Piece[16];
    private int pieceCount;
    private bool piecesDirty;

    // Scratch for building, kept between rebuilds.
    private readonly List<Vector3> vertices = new(), normals = new();
    private readonly List<Raylib_cs.Color> colours = new();
    private readonly List<Vector2> surfaces = new();
    private readonly List<Vector4> glows = new();
    private readonly List<ushort> indices = new();
    private int casterIndices;
    private bool casting;

    /// <summary>Renderers merged now.</summary>
    public int MemberCount => members.Count;

    public int PieceCount => pieceCount;
    public ref readonly Piece this[int index] => ref pieces[index];

    /// <summary>True once after a merged renderer left its merge: the caller's table of who is merged is out of date.</summary>
    public bool TakeReleased()
    {
        var was = releasedSinceAsked;
        releasedSinceAsked = false;
        return was;
    }

    private bool releasedSinceAsked;

    /// <summary>Whether <paramref name="renderer"/> is drawn by a merge now.</summary>
    public bool Holds(MeshRenderer renderer) => byRenderer.ContainsKey(renderer);

    /// <summary>Forgets everything (the scene changed).</summary>
    public void Clear()
    {
        foreach (var g in groupList) Unload(g);
        groups.Clear();
        groupList.Clear();
        members.Clear();
        byRenderer.Clear();
        released.Clear();
        Array.Clear(pieces, 0, pieceCount);
        pieceCount = 0;
        piecesDirty = false;
    }

    /// <summary>
    /// Takes a renderer into a merge if it is static, solid, shown and has never left a merge; true when it is drawn
    /// by a merge from now on (also when it already was).
    /// </summary>
    public bool Adopt(MeshRenderer r)
    {
        if (byRenderer.ContainsKey(r)) return true;
        if (!r.IsStatic || !r.Visible || !r.IsActiveAndEnabled || released.Contains(r)) return false;
        if (r.Mesh is not { } mesh || mesh.IndexCount == 0 || mesh.VertexCount > MeshCache.MaxVertices) return false;
        var material = r.Material;
        var tint = r.Color;
        if ((material.Color * tint).A < 0.999f) return false;
        var world = r.RenderMatrix;
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        var e = material.Emission;
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * WorldSpace.MaxScale(world);
        // Squares centred on the origin, where the arenas are.
        var key = radius > CellSize ? Huge
            : new GroupKey((int)MathF.Floor(centre.X / CellSize + 0.5f), (int)MathF.Floor(centre.Z / CellSize + 0.5f));
        if (!groups.TryGetValue(key, out var group))
        {
            group = new Group(key);
            groups.Add(key, group);
            groupList.Add(group);
        }
        var m = new Member
        {
            Renderer = r, Group = group, World = world, Material = material, MaterialColour = material.Color, Tint = tint,
            Emission = e, Lit = material.Lit, Casts = r.CastsShadows, Surface = material.Surface, PatternScale = material.PatternScale,
            Mesh = mesh, MeshVersion = mesh.Version,
        };
        group.Members.Add(m);
        group.Dirty = true;
        piecesDirty = true;
        members.Add(m);
        byRenderer.Add(r, m);
        return true;
    }

    /// <summary>Once a frame: lets go of the merged renderers that changed since they were merged.</summary>
    public void Check()
    {
        for (var i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            if (Unchanged(m)) continue;
            members[i] = members[^1];
            members.RemoveAt(members.Count - 1);
            m.Group.Members.Remove(m);
            m.Group.Dirty = true;
            byRenderer.Remove(m.Renderer);
            released.Add(m.Renderer);
            releasedSinceAsked = piecesDirty = true;
        }
    }

    /// <summary>Rebuilds the merges that lost or gained a renderer.</summary>
    public void Rebuild()
    {
        if (!piecesDirty) return;
        piecesDirty = false;
        pieceCount = 0;
        for (var g = 0; g < groupList.Count; g++)
        {
            var group = groupList[g];
            if (group.Dirty) Build(group);
            foreach (var piece in group.Pieces)
            {
                if (pieceCount == pieces.Length) Array.Resize(ref pieces, pieceCount * 2);
                pieces[pieceCount++] = piece;
            }
        }
    }

    private static bool Unchanged(Member m)
    {
        var r = m.Renderer;
        if (!r.IsActiveAndEnabled || !r.Visible || !r.IsStatic || r.CastsShadows != m.Casts || r.Color != m.Tint) return false;
        var material = r.Material;
        if (!ReferenceEquals(material, m.Material) || material.Color != m.MaterialColour || material.Emission != m.Emission
            || material.Lit != m.Lit || material.Surface != m.Surface || material.PatternScale != m.PatternScale) return false;
        if (!ReferenceEquals(r.Mesh, m.Mesh) || m.Mesh.Version != m.MeshVersion) return false;
        return r.RenderMatrix == m.World;
    }

    /// <summary>
    /// The group's members in as few meshes as the 16-bit indices allow, shadow casters first, each vertex placed and
    /// lit as the instanced path would.
    /// </summary>
    private void Build(Group group)
    {
        group.Dirty = false;
        Unload(group);
        ClearScratch();
        casting = true;
        foreach (var m in group.Members)
            if (Casts(m)) Add(group, m);
        casting = false;
        foreach (var m in group.Members)
            if (!Casts(m)) Add(group, m);
        Flush(group);
    }

    /// <summary>What the shadow map takes, as for any renderer: lit and asked to.</summary>
    private static bool Casts(Member m) => m.Casts && m.Lit;

    private void Add(Group group, Member m)
    {
        var mesh = m.Mesh;
        if (vertices.Count + mesh.VertexCount > MeshCache.MaxVertices)
        {
            Flush(group);
            ClearScratch();
        }
        // The matrix the instanced path hands the shader, and the shader's normal: divided by each axis's squared
        // scale, turned, normalised.
        var w = WorldSpace.Mirrored(m.World);
        var scale2 = WorldSpace.AxisScales2(w);
        var tint = m.MaterialColour * m.Tint;
        var plain = SceneRenderer.ToRaylib(tint);
        // The surface as the shader's uniforms would carry it: pattern and scale, then glow and whether it is lit.
        var surface = new Vector2((int)m.Surface, LitShader.PatternScaleOf(m.PatternScale));
        var glow = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Lit ? 1f : 0f);
        var first = vertices.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        for (var i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], w));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(n[i] / scale2, w)));
            colours.Add(mesh.HasColors ? SceneRenderer.ToRaylib(c[i] * tint) : plain);
            surfaces.Add(surface);
            glows.Add(glow);
        }
        // Turned round for raylib as every uploaded mesh is (see MeshCache).
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            indices.Add((ushort)(first + t[i]));
            indices.Add((ushort)(first + t[i + 2]));
            indices.Add((ushort)(first + t[i + 1]));
        }
        if (casting) casterIndices = indices.Count;
    }

    private void ClearScratch()
    {
        vertices.Clear();
        normals.Clear();
        colours.Clear();
        surfaces.Clear();
        glows.Clear();
        indices.Clear();
        casterIndices = 0;
    }

    private unsafe void Flush(Group group)
    {
        if (vertices.Count == 0) return;
        var mesh = new GpuMesh(vertices.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTangents();
        mesh.AllocIndices();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices);
        span.CopyTo(mesh.VerticesAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals).CopyTo(mesh.NormalsAs<Vector3>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colours).CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(surfaces).CopyTo(mesh.TexCoordsAs<Vector2>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glows).CopyTo(mesh.TangentsAs<Vector4>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices).CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        Vector3 min = span[0], max = span[0];
        foreach (var p in span)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        group.Pieces.Add(new Piece(mesh, casterIndices / 3, WorldSpace.FromRaylib((min + max) * 0.5f), (max - min).Length() * 0.5f));
    }

    private static void Unload(Group group)
    {
        foreach (var p in group.Pieces) Raylib.UnloadMesh(p.Mesh);
        group.Pieces.Clear();
    }

    public void Dispose() => Clear();
}
