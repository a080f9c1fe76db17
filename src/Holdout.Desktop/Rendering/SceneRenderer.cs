using System.Numerics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Raylib_cs;
using EngineColor = Holdout.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Mesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;

namespace Holdout.Desktop.Rendering;

/// <summary>Draws the active scene's cameras and mesh renderers.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly List<MeshRenderer> renderers = new();
    private Mesh cube, sphere;
    private Material material;

    public SceneRenderer()
    {
        cube = Raylib.GenMeshCube(1, 1, 1);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
        material = Raylib.LoadMaterialDefault();
    }

    public static RColor ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    public void Draw(Scene scene)
    {
        var camera = Camera.MainOf(scene);
        Raylib.ClearBackground(camera != null ? ToRaylib(camera.BackgroundColor) : RColor.Black);
        if (camera == null) return;

        var t = camera.Transform;
        var view = new Camera3D
        {
            Position = WorldSpace.ToRaylib(t.Position),
            Target = WorldSpace.ToRaylib(t.Position + t.Forward),
            Up = WorldSpace.ToRaylib(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        renderers.Clear();
        foreach (var root in scene.RootObjects)
            if (root.ActiveInHierarchy) root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.Shape == PrimitiveShape.Sphere ? sphere : cube;
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.Color); }
            Raylib.DrawMesh(mesh, material, WorldSpace.ToRaylib(r.Transform.LocalToWorldMatrix));
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(sphere);
    }
}
