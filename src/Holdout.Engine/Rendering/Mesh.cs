using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space: vertices, optional per-vertex colours and texture coordinates, normals
/// and triangle indices. Front faces wind clockwise seen from the front (the normal of (a, b, c) is
/// (b - a) x (c - a)). Buffers are kept between rebuilds and grow only when a rebuild needs more room, so a mesh
/// rebuilt every frame at the same size allocates nothing. <see cref="Version"/> moves on every change, which
/// tells the renderer to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] triangles = [];
    private int vertexCount, indexCount;
    private bool hasColors, hasUvs;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Incremented on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>Set for meshes that change after they are first drawn; the renderer keeps their buffers writable.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;
    public int TriangleCount => indexCount / 3;

    /// <summary>Room in the buffers before a rebuild has to grow them.</summary>
    public int VertexCapacity => vertices.Length;
    public int IndexCapacity => triangles.Length;

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, indexCount);
    public ReadOnlySpan<Vector2> UVs => hasUvs ? uvs.AsSpan(0, vertexCount) : ReadOnlySpan<Vector2>.Empty;
    public ReadOnlySpan<Color> Colors => hasColors ? colors.AsSpan(0, vertexCount) : ReadOnlySpan<Color>.Empty;
    public bool HasColors => hasColors;
    public bool HasUVs => hasUvs;

    /// <summary>Axis-aligned bounds of the vertices in local space, refreshed with the vertices.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Empties the mesh; the buffers stay for the next build.</summary>
    public void Clear()
    {
        vertexCount = indexCount = 0;
        hasColors = hasUvs = false;
        BoundsMin = BoundsMax = Vector3.Zero;
        Version++;
    }

    public void SetVertices(List<Vector3> list) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>Replaces the vertices. Indices that now point past the end are dropped with them.</summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        Ensure(ref vertices, source.Length);
        Ensure(ref normals, source.Length);
        source.CopyTo(vertices);
        if (source.Length != vertexCount) hasColors = hasUvs = false;
        if (source.Length < vertexCount) indexCount = 0;
        vertexCount = source.Length;
        RecalculateBounds();
        Version++;
    }

    public void SetTriangles(List<int> list) => SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>Replaces the triangle indices: three per triangle, each a vertex index.</summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        if (source.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {source.Length} indices is not a whole number of triangles.");
        for (var i = 0; i < source.Length; i++)
            if ((uint)source[i] >= (uint)vertexCount)
                throw new ArgumentOutOfRangeException(nameof(source), $"Mesh '{Name}': index {source[i]} at {i} is outside the {vertexCount} vertices.");
        Ensure(ref triangles, source.Length);
        source.CopyTo(triangles);
        indexCount = source.Length;
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> source)
    {
        CheckPerVertex(source.Length, "normals");
        source.CopyTo(normals);
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vector2> source)
    {
        CheckPerVertex(source.Length, "texture coordinates");
        Ensure(ref uvs, vertexCount);
        source.CopyTo(uvs);
        hasUvs = true;
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> source)
    {
        CheckPerVertex(source.Length, "colours");
        Ensure(ref colors, vertexCount);
        source.CopyTo(colors);
        hasColors = true;
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the face normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var n = normals.AsSpan(0, vertexCount);
        n.Clear();
        var v = vertices;
        for (var i = 0; i + 2 < indexCount; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Not normalised: larger triangles weigh more, which keeps thin slivers from bending the result.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (var i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    private void CheckPerVertex(int length, string what)
    {
        if (length != vertexCount)
            throw new ArgumentException($"Mesh '{Name}': {length} {what} for {vertexCount} vertices.");
    }

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices (their normals too) and <paramref name="indexCount"/> indices,
    /// made now: a mesh rebuilt every frame to a size that varies (the view cone meeting more edges) grows no array in play.
    /// </summary>
    public void Reserve(int vertexCount, int indexCount)
    {
        Ensure(ref vertices, vertexCount);
        Ensure(ref normals, vertexCount);
        Ensure(ref triangles, indexCount);
    }

    private static void Ensure<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length >= needed) return;
        // Headroom, so a mesh that grows a little each frame (the view fan meeting a new edge) settles quickly.
        var size = Math.Max(needed, buffer.Length + buffer.Length / 2);
        Array.Resize(ref buffer, size);
    }

    public override string ToString() => $"Mesh '{Name}' ({vertexCount} vertices, {TriangleCount} triangles)";
}
