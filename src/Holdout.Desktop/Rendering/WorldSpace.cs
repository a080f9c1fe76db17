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
}
