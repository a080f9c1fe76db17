using System.Numerics;
using Raylib_cs;
using EngineMesh = Holdout.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes. A mesh is uploaded on first use; a changed mesh is written into its existing
/// buffers when it still fits (the view cone's fan every frame), and reallocated, with room to grow, only when it
/// outgrows them.
/// </summary>
public sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public GpuMesh Gpu;
        public int Version = -1;
        public int VertexCapacity, IndexCapacity;
        public bool Uploaded;
        public bool Dynamic;
        public int LastUsed;
    }

    /// <summary>A mesh not drawn for this many frames gives its GPU copy back (the scene that made it is gone).</summary>
    public const int UnusedFrames = 600;

    private int frame;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();

    /// <summary>raylib indexes vertices with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>The GPU mesh, current with the engine mesh; false when there is nothing to draw.</summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0 || mesh.VertexCount > MaxVertices) return false;
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Dynamic = mesh.IsDynamic };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version) Refresh(mesh, e);
        e.LastUsed = frame;
        e.Gpu.TriangleCount = mesh.TriangleCount;
        gpu = e.Gpu;
        return true;
    }

    private static unsafe void Refresh(EngineMesh mesh, Entry e)
    {
        var vertices = mesh.VertexCount;
        var indices = mesh.IndexCount;
        if (e.Uploaded && vertices <= e.VertexCapacity && indices <= e.IndexCapacity)
        {
            // The drawn count was cut to the mesh's size last frame; the CPU buffers span the whole capacity.
            e.Gpu.VertexCount = e.VertexCapacity;
            e.Gpu.TriangleCount = e.IndexCapacity / 3;
            Write(ref e.Gpu, mesh);
            var gpu = e.Gpu;
            Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, e.VertexCapacity * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, e.VertexCapacity * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, e.VertexCapacity * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, e.VertexCapacity * 4, 0);
            Raylib.UpdateMeshBuffer(gpu, 6, gpu.Indices, e.IndexCapacity * sizeof(ushort), 0);
            e.Version = mesh.Version;
            return;
        }

        // A mesh that changes after its first upload is rebuilt often: keep its buffers writable from now on.
        if (e.Uploaded)
        {
            e.Dynamic = true;
            Raylib.UnloadMesh(e.Gpu);
        }
        var vcap = e.Dynamic ? Math.Min(MaxVertices, Math.Max(vertices, vertices + vertices / 2)) : vertices;
        var icap = e.Dynamic ? Math.Max(indices, indices + indices / 2) : indices;
        icap -= icap % 3;
        var fresh = new GpuMesh(vcap, icap / 3);
        fresh.AllocVertices();
        fresh.AllocTexCoords();
        fresh.AllocNormals();
        fresh.AllocColors();
        fresh.AllocIndices();
        Write(ref fresh, mesh);
        Raylib.UploadMesh(ref fresh, e.Dynamic);
        e.Gpu = fresh;
        e.VertexCapacity = vcap;
        e.IndexCapacity = icap;
        e.Uploaded = true;
        e.Version = mesh.Version;
    }

    /// <summary>Copies the engine mesh into the CPU side of the GPU mesh; the rest of the buffers is zeroed.</summary>
    private static void Write(ref GpuMesh gpu, EngineMesh mesh)
    {
        var n = mesh.VertexCount;
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var col = gpu.ColorsAs<Raylib_cs.Color>();
        var idx = gpu.IndicesAs<ushort>();
        mesh.Vertices.CopyTo(pos);
        mesh.Normals.CopyTo(nor);
        if (mesh.HasUVs) mesh.UVs.CopyTo(uv);
        else uv[..n].Clear();
        if (mesh.HasColors)
        {
            var src = mesh.Colors;
            for (var i = 0; i < n; i++) col[i] = SceneRenderer.ToRaylib(src[i]);
        }
        else col[..n].Fill(Raylib_cs.Color.White);
        // The mirror into raylib's space leaves the picture as the game sees it, so a front face still winds
        // clockwise on screen, where raylib culls it: each triangle goes in the other way round.
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
        // Unused tail: degenerate triangles on vertex 0, never drawn as the count stops short of them.
        idx[tris.Length..].Clear();
    }

    /// <summary>Once a frame: now and then frees the GPU copies of meshes that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFrames != 0) return;
        stale.Clear();
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsed >= UnusedFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            if (entries.Remove(mesh, out var e) && e.Uploaded) Raylib.UnloadMesh(e.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Uploaded) Raylib.UnloadMesh(e.Gpu);
        entries.Clear();
    }
}
