using System.Numerics;

namespace Holdout.Engine.Rendering;

/// <summary>
/// The built-in shapes as meshes, made once and shared by every renderer that draws a <see cref="PrimitiveShape"/>.
/// Treat them as read-only; build your own <see cref="Mesh"/> to change geometry.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Slices = 24, Rings = 12;

    public static readonly Mesh Box = BuildBox();
    public static readonly Mesh Sphere = BuildSphere();
    public static readonly Mesh Cylinder = BuildCylinder();
    public static readonly Mesh Capsule = BuildCapsule();
    public static readonly Mesh Plane = BuildPlane();

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        _ => Box,
    };

    /// <summary>Collects vertices with normals and texture coordinates, and triangles wound to face along their normals.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        public int Add(Vector3 position, Vector3 normal, Vector2 texcoord)
        {
            v.Add(position);
            n.Add(Vector3.Normalize(normal));
            uv.Add(texcoord);
            return v.Count - 1;
        }

        /// <summary>Adds (a, b, c), swapping two corners if needed so that the front faces the vertices' normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            var outward = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            t.Add(a);
            t.Add(b);
            t.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(v);
            mesh.SetTriangles(t);
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(n));
            mesh.SetUVs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uv));
            return mesh;
        }
    }

    private static Mesh BuildBox()
    {
        var b = new Builder("Box");
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            var c = normal * 0.5f;
            var i0 = b.Add(c - u * 0.5f - w * 0.5f, normal, new Vector2(0, 0));
            var i1 = b.Add(c + u * 0.5f - w * 0.5f, normal, new Vector2(1, 0));
            var i2 = b.Add(c + u * 0.5f + w * 0.5f, normal, new Vector2(1, 1));
            var i3 = b.Add(c - u * 0.5f + w * 0.5f, normal, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    private static Mesh BuildSphere()
    {
        var b = new Builder("Sphere");
        Lathe(b, ring => MathF.PI * ring / Rings, 0.5f, 0f, 0, Rings);
        return b.Build();
    }

    private static Mesh BuildCapsule()
    {
        var b = new Builder("Capsule");
        // Upper cap from the pole to the equator raised by half the middle, lower cap likewise; the middle joins them.
        var half = Rings / 2;
        Lathe(b, ring => MathF.PI * ring / Rings, 0.5f, 0.5f, 0, half);
        var top = LatheRow(b, MathF.PI / 2, 0.5f, 0.5f, 0f);
        var bottom = LatheRow(b, MathF.PI / 2, 0.5f, -0.5f, 0.5f);
        for (var s = 0; s < Slices; s++) b.Quad(top + s, top + s + 1, bottom + s + 1, bottom + s);
        Lathe(b, ring => MathF.PI * ring / Rings, 0.5f, -0.5f, half, Rings);
        return b.Build();
    }

    private static Mesh BuildCylinder()
    {
        var b = new Builder("Cylinder");
        var top = LatheRow(b, MathF.PI / 2, 0.5f, 1f, 0f);
        var bottom = LatheRow(b, MathF.PI / 2, 0.5f, -1f, 1f);
        for (var s = 0; s < Slices; s++) b.Quad(top + s, top + s + 1, bottom + s + 1, bottom + s);
        foreach (var y in new[] { 1f, -1f })
        {
            var normal = new Vector3(0, y, 0);
            var centre = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var first = -1;
            for (var s = 0; s <= Slices; s++)
            {
                var a = 2 * MathF.PI * s / Slices;
                var p = new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f);
                var i = b.Add(p, normal, new Vector2(0.5f + p.X, 0.5f + p.Z));
                if (first >= 0) b.Triangle(centre, i - 1, i);
                first = i;
            }
        }
        return b.Build();
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder("Plane");
        var up = Vector3.UnitY;
        var i0 = b.Add(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        var i2 = b.Add(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

    /// <summary>Rings of a sphere of <paramref name="radius"/> from polar angle row <paramref name="from"/> to <paramref name="to"/>, shifted up by <paramref name="yOffset"/>.</summary>
    private static void Lathe(Builder b, Func<int, float> polar, float radius, float yOffset, int from, int to)
    {
        var previous = -1;
        for (var ring = from; ring <= to; ring++)
        {
            var row = LatheRow(b, polar(ring), radius, yOffset, (float)ring / Rings);
            if (previous >= 0)
                for (var s = 0; s < Slices; s++) b.Quad(previous + s, previous + s + 1, row + s + 1, row + s);
            previous = row;
        }
    }

    /// <summary>One ring of Slices + 1 vertices (the seam doubled for texture coordinates); returns the first index.</summary>
    private static int LatheRow(Builder b, float polar, float radius, float y, float v)
    {
        var first = -1;
        for (var s = 0; s <= Slices; s++)
        {
            var a = 2 * MathF.PI * s / Slices;
            var normal = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
            // Poles: the normal is exact, the ring collapses to a point.
            var i = b.Add(normal * radius + new Vector3(0, y, 0), normal, new Vector2((float)s / Slices, v));
            if (first < 0) first = i;
        }
        return first;
    }
}
