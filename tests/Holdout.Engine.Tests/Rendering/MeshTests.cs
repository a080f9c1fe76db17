/*
 * Checks Mesh through a flat fan rebuilt in caller-owned arrays, and the built-in primitives
 * through their triangles and bounds. BuildFan fills the arrays and pushes them through the mesh's
 * clear, set and recalculate calls; two tests share it, one measuring allocation over repeated
 * rebuilds, the other checking that the fan faces up. The remaining tests feed bad indices and
 * walk each primitive's winding.
 */
using System.Numerics;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The first vertex is the centre and the others are rays, so n vertices need (n - 2) * 3
    /// indices: 33 vertices give 32 rays and 31 triangles. Fewer than three vertices would leave no
    /// second ray to divide the angle by.
    /// </summary>
    private static void BuildFan(Mesh mesh, Vector3[] vertices, int[] triangles, float reach)
    {
        var rays = vertices.Length - 1;
        vertices[0] = Vector3.Zero;
        for (var i = 0; i < rays; i++)
        {
            // Headings run from -30 to +30 degrees, measured from +Z towards +X. With 9 rays the
            // step is 60 / 8 = 7.5 degrees, and ray 4 points straight along Z.
            var a = (-30f + 60f * i / (rays - 1)) * MathF.PI / 180f;
            vertices[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * reach;
        }
        for (var k = 0; k < rays - 1; k++)
        {
            triangles[k * 3] = 0;
            triangles[k * 3 + 1] = k + 1;
            triangles[k * 3 + 2] = k + 2;
        }
        mesh.Clear();
        // Vertices go in before triangles, because SetTriangles checks the indices against the
        // vertices the mesh holds.
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
    }

    [Fact]
    public void Rebuild_AtTheSameSize_AllocatesNothing_AndKeepsItsBuffers()
    {
        var mesh = new Mesh("View Mesh");
        var vertices = new Vector3[33];
        var triangles = new int[31 * 3];
        // Two builds at full size come before the measurement, so buffer growth and first-call
        // costs are not counted.
        BuildFan(mesh, vertices, triangles, 5);
        var capacity = (mesh.VertexCapacity, mesh.IndexCapacity);
        BuildFan(mesh, vertices, triangles, 6);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) BuildFan(mesh, vertices, triangles, 4 + i * 0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(capacity, (mesh.VertexCapacity, mesh.IndexCapacity));
        Assert.Equal(33, mesh.VertexCount);
        Assert.Equal(31, mesh.TriangleCount);
    }

    [Fact]
    public void Fan_InTheGroundPlane_WithHeadingsRisingClockwise_FacesUp()
    {
        var mesh = new Mesh();
        BuildFan(mesh, new Vector3[10], new int[8 * 3], 5);

        foreach (var n in mesh.Normals) Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, n.ToString());
        // Of the nine rays the middle one has heading 0, so the fan reaches its full 5 units along
        // Z.
        Assert.Equal(5f, mesh.BoundsMax.Z, 4);
    }

    [Fact]
    public void Triangles_PointingPastTheVertices_AreRefusedWithTheMeshName()
    {
        var mesh = new Mesh("Broken");
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);

        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. Further down,
        // two indices fail because they make no whole triangle.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3]));
        Assert.Contains("Broken", e.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Plane)]
    public void Primitives_FaceOutwards_AndFitTheirDocumentedSize(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the winding faces, so
            // its dot product with the outward direction must be positive. A triangle without area
            // gives zero and fails too.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The plane's outside is up; every other shape's is away from its centre.
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {i / 3} faces inwards");
        }
        var expectedHeight = shape switch { PrimitiveShape.Cylinder or PrimitiveShape.Capsule => 2f, PrimitiveShape.Plane => 0f, _ => 1f };
        Assert.Equal(expectedHeight, mesh.BoundsMax.Y - mesh.BoundsMin.Y, 3);
        Assert.Equal(1f, mesh.BoundsMax.X - mesh.BoundsMin.X, 2);
    }
}
