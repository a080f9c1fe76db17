using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), with +x to the right and +y up on the screen.
/// Screen points are window pixels with the origin at the top left, as the pointer reports them; a screen point's
/// z is the depth along the camera's forward axis. The scene's main camera is the live one tagged "MainCamera",
/// else the first live one.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.15f);

    public static Camera? MainOf(Scene scene)
    {
        var cameras = scene.Renderables.Cameras;
        Camera? first = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.SceneObject.Tag == MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    protected override void OnActivate() => Scene.Renderables.Cameras.Add(this);
    protected override void OnDeactivate() => Scene.Renderables.Cameras.Remove(this);

    private float TanHalfFov => MathF.Tan(FieldOfView * (MathF.PI / 360f));

    /// <summary>Window pixels (top-left origin) of a world point, and its depth in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var size = Screen.Size;
        var z = local.Z;
        // Points behind the camera still map to a finite place (mirrored), as callers only test z.
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var tan = TanHalfFov;
        var ndcX = local.X / (safeZ * tan * size.X / size.Y);
        var ndcY = local.Y / (safeZ * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, z);
    }

    /// <summary>The world point at the screen point's pixels and at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        return new Ray(t.Position, Vector3.Transform(ViewDirection(screen), t.Rotation));
    }

    /// <summary>The direction through a screen point in camera space, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        var size = Screen.Size;
        var ndcX = screen.X / size.X * 2f - 1f;
        var ndcY = 1f - screen.Y / size.Y * 2f;
        var tan = TanHalfFov;
        return new Vector3(ndcX * tan * size.X / size.Y, ndcY * tan, 1f);
    }
}
