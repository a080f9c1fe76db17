using System.Numerics;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (+x right of +z seen from above); raylib's is right-handed. Mirroring x on the
/// way out keeps what the player sees the right way round: the picture is the game's own, so front faces still wind
/// clockwise on screen and the mesh upload turns them round for raylib.
/// </summary>
public static class WorldSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    public static Vector3 ToRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);
    public static Vector3 FromRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// A world matrix (row-vector convention) ready for raylib's DrawMesh, which reads it transposed: the mesh is
    /// placed in the game's world, then that world is mirrored.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>world * Mirror, the matrix the instanced shaders read (row-vector convention): only the x column turns round.</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 world)
    {
        world.M11 = -world.M11;
        world.M21 = -world.M21;
        world.M31 = -world.M31;
        world.M41 = -world.M41;
        return world;
    }

    /// <summary>The squared lengths of a world matrix's three axes: its scale along each, squared.</summary>
    public static Vector3 AxisScales2(in Matrix4x4 m) => new(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared());

    /// <summary>The largest of a world matrix's axis scales: a bounding sphere grows by it.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var s = AxisScales2(m);
        return MathF.Sqrt(MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
