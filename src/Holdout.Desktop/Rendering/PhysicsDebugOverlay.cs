using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Scenes;
using Raylib_cs;
using EngineColor = Holdout.Engine.Rendering.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The F2 view of what physics and navigation see: collider outlines, the border of the walkable ground and the
/// latest paths, drawn over the scene without depth so nothing hides them.
/// </summary>
public sealed class PhysicsDebugOverlay
{
    private static readonly EngineColor NavOutlineColor = new(0.3f, 0.9f, 0.95f, 0.8f);
    private static readonly EngineColor PathColor = new(1f, 0.3f, 0.9f);

    private readonly List<DebugLine> lines = new(4096);

    public bool Visible { get; set; }

    /// <summary>Lines drawn in the last frame.</summary>
    public int DrawnLines { get; private set; }

    public void Draw(Scene scene)
    {
        DrawnLines = 0;
        if (!Visible) return;
        var camera = Holdout.Engine.Rendering.Camera.MainOf(scene);
        if (camera == null) return;

        lines.Clear();
        PhysicsDebugView.CollectColliders(scene.Physics, lines);
        var surface = scene.NavMeshSurface;
        if (surface is { IsBaked: true })
        {
            lines.AddRange(surface.NavMesh.GetOutline(NavOutlineColor));
            surface.NavMesh.GetRecentPathLines(lines, PathColor);
        }

        Raylib.BeginMode3D(SceneRenderer.ViewOf(camera));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var l in lines)
            Raylib.DrawLine3D(WorldSpace.ToRaylib(l.Start), WorldSpace.ToRaylib(l.End), ToRaylib(l.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        DrawnLines = lines.Count;
    }

    private static Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
