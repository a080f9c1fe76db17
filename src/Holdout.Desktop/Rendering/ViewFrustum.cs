using System.Numerics;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The part of the game's world a camera shows, as raylib draws it (vertical field of view, the window's aspect,
/// raylib's far plane): answers whether a bounding sphere could put any pixel on screen.
/// </summary>
public readonly struct ViewFrustum
{
    /// <summary>raylib's far clipping distance in 3D mode.</summary>
    public const float Far = 1000f;

    private readonly Vector3 eye, forward, right, up;
    private readonly float cosV, sinV, cosH, sinH;

    public ViewFrustum(Holdout.Engine.Rendering.Camera camera, float aspect)
    {
        var t = camera.Transform;
        eye = t.Position;
        forward = t.Forward;
        right = t.Right;
        up = t.Up;
        var halfV = Math.Clamp(camera.FieldOfView, 1f, 179f) * (MathF.PI / 360f);
        var halfH = MathF.Atan(MathF.Tan(halfV) * Math.Max(aspect, 1e-3f));
        (sinV, cosV) = MathF.SinCos(halfV);
        (sinH, cosH) = MathF.SinCos(halfH);
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - eye;
        var z = Vector3.Dot(d, forward);
        if (z < -radius || z > Far + radius) return false;
        // Distance outside each side plane: the planes lean out from the view axis by the half angles.
        var y = Vector3.Dot(d, up);
        if (MathF.Abs(y) * cosV - z * sinV > radius) return false;
        var x = Vector3.Dot(d, right);
        return MathF.Abs(x) * cosH - z * sinH <= radius;
    }
}
