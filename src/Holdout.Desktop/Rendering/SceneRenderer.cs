using System.Numerics;
using Holdout.Desktop.Platform;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Raylib_cs;
using EngineColor = Holdout.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// Draws a scene's world through its main camera in the scene's light: the sun's shadow map first (unless the
/// quality asks for blob shadows), then opaque meshes lit, then blob shadows, then everything see-through
/// (transparent meshes, lines, particles) from the back to the front. Meshes are gathered once a frame and drawn
/// instanced, one call per batch of the same mesh and surface, and only those in the camera's view: the number of
/// draw calls follows the kinds of parts on screen, not the size of the crowd. The level's static geometry is merged
/// into a mesh per square of the ground and costs a call per square in each pass.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private enum Kind { Mesh, Line, Particles }

    private readonly struct Item(Kind kind, int index, float depth)
    {
        public readonly Kind Kind = kind;
        public readonly int Index = index;
        public readonly float Depth = depth;
    }

    /// <summary>The shadow map reaches no farther from the eye than this, whatever the camera looks at.</summary>
    private const float MaxFocusDistance = 60f;

    private readonly MeshCache meshes = new();
    private readonly TextureCache textures;
    private readonly LitShader shader = new();
    private readonly ShadowPass shadowPass = new();
    private readonly Texture2D detail = DetailTexture.Create();
    private readonly List<Item> transparent = new();
    private readonly MeshBatches batches = new();
    private readonly InstancedPass pass = new();
    private Camera3D view;
    private Vector3 cameraPosition, cameraRight, cameraUp;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        // Painted now rather than at the first particle of the first fight.
        _ = UISprites.SoftDot;
    }

    /// <summary>How shadows are drawn; the window reads it from the settings.</summary>
    public ShadowQuality ShadowQuality { get; set; } = ShadowQualitySetting.Default;

    /// <summary>Whether the last frame drew the sun's shadow map (false: blob shadows).</summary>
    public bool UsedShadowMap { get; private set; }

    /// <summary>Casters drawn into the shadow map in the last frame.</summary>
    public int DrawnCasters => UsedShadowMap ? shadowPass.DrawnCasters : 0;

    /// <summary>
    /// Seconds the last frame spent on the renderer's own work before the GL's: gathering the meshes, culling and
    /// grouping them for the shadow map and the view. The rest of a frame's drawing time is the GL driver's. Processor
    /// time where the system reports it (<see cref="ThreadClock"/>), so a busy machine does not inflate it.
    /// </summary>
    public double PrepareSeconds { get; private set; }

    /// <summary>Draw calls the shadow map took in the last frame.</summary>
    public int CasterDrawCalls => UsedShadowMap ? shadowPass.DrawCalls : 0;

    /// <summary>Meshes drawn in the last frame, for the statistics overlay.</summary>
    public int DrawnMeshes => pass.DrawnInstances;

    /// <summary>Draw calls the meshes took in the last frame (one per batch, one per see-through mesh).</summary>
    public int MeshDrawCalls => pass.DrawCalls;

    public int DrawnParticles { get; private set; }

    public static RColor ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
            (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    /// <summary>The raylib view of an engine camera, mirrored into raylib's handedness.</summary>
    public static Camera3D ViewOf(Holdout.Engine.Rendering.Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = WorldSpace.ToRaylib(t.Position),
            Target = WorldSpace.ToRaylib(t.Position + t.Forward),
            Up = WorldSpace.ToRaylib(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(Scene scene)
    {
        var camera = Holdout.Engine.Rendering.Camera.MainOf(scene);
        Raylib.ClearBackground(camera != null ? ToRaylib(camera.BackgroundColor) : RColor.Black);
        pass.Begin();
        DrawnParticles = 0;
        PrepareSeconds = 0;
        if (camera == null) return;

        var ct = camera.Transform;
        view = ViewOf(camera);
        cameraPosition = view.Position;
        cameraRight = WorldSpace.ToRaylib(ct.Right);
        cameraUp = WorldSpace.ToRaylib(ct.Up);
        var forward = ct.Forward;
        var eye = ct.Position;

        var all = scene.Renderables;
        var lighting = SceneLighting.Of(scene);
        var started = ThreadClock.Seconds();
        batches.Gather(all.MeshRenderers, scene.Figures.Parts);
        var gathered = ThreadClock.Seconds() - started;
        UsedShadowMap = ShadowQuality != ShadowQuality.Blobs && shadowPass.IsValid && shader.IsValid;
        if (UsedShadowMap) shadowPass.Render(batches, meshes, Focus(eye, forward), lighting.SunDirectionNormalized);
        started = ThreadClock.Seconds();

        // Solid meshes in view go in by batch; see-through ones wait for their place among the other see-through things.
        transparent.Clear();
        var frustum = new ViewFrustum(camera, Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight()));
        for (var i = 0; i < batches.Count; i++)
        {
            ref readonly var e = ref batches[i];
            if (!frustum.Sees(e.Centre, e.Radius)) continue;
            if (e.Transparent) transparent.Add(new Item(Kind.Mesh, pass.AddSingle(i), Vector3.Dot(e.Centre - eye, forward)));
            else pass.Pick(i);
        }
        pass.Build(batches);
        PrepareSeconds = gathered + (ThreadClock.Seconds() - started) + (UsedShadowMap ? shadowPass.PrepareSeconds : 0);

        Raylib.BeginMode3D(view);
        shader.SetScene(lighting, cameraPosition, scene.World.Clock.Time);
        shader.SetShadows(UsedShadowMap ? (int)ShadowQuality : 0, shadowPass.LightMatrix);
        shader.Begin(shadowPass.DepthMap.Id, detail.Id);
        for (var i = 0; i < pass.RunCount; i++)
        {
            ref readonly var run = ref pass.RunAt(i);
            DrawRun(run.Batch, run.Start, run.Count);
        }
        DrawStatics(frustum);
        shader.End();

        if (!UsedShadowMap) DrawShadows(all.Shadows);

        var lines = all.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.Enabled) continue;
            var mid = (l.WorldStart + l.WorldEnd) * 0.5f;
            transparent.Add(new Item(Kind.Line, i, Vector3.Dot(mid - eye, forward)));
        }
        var particles = all.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.Enabled || p.ParticleCount == 0) continue;
            transparent.Add(new Item(Kind.Particles, i, Vector3.Dot(p.Transform.Position - eye, forward)));
        }

        SortBackToFront(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent));
        foreach (var item in transparent)
        {
            switch (item.Kind)
            {
                case Kind.Mesh: DrawSingle(item.Index); break;
                case Kind.Line: DrawLine(lines[item.Index]); break;
                case Kind.Particles: DrawParticles(particles[item.Index]); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        meshes.EndFrame();
    }

    /// <summary>Where the camera's view meets the ground, or a point ahead of it when it looks above the horizon.</summary>
    private static Vector3 Focus(Vector3 eye, Vector3 forward)
    {
        var distance = forward.Y < -1e-3f ? Math.Min(eye.Y / -forward.Y, MaxFocusDistance) : MaxFocusDistance * 0.5f;
        var p = eye + forward * Math.Max(distance, 0f);
        return new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>
    /// Farthest first, by insertion: the lists come in the same order every frame, so the items are nearly sorted
    /// already, and unlike List.Sort this makes no delegate per call.
    /// </summary>
    private static void SortBackToFront(Span<Item> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void DrawRun(int batch, int start, int count)
    {
        ref readonly var key = ref batches.KeyOf(batch);
        if (!meshes.TryGet(key.Mesh, out var gpu)) return;
        shader.SetSurface(key.Lit, key.Emission, key.Surface, key.PatternScale);
        pass.Draw(gpu, start, count);
    }

    /// <summary>The merged level in view, each square's mesh in one call that takes every surface from its vertices.</summary>
    private void DrawStatics(in ViewFrustum frustum)
    {
        var statics = batches.Statics;
        if (statics.PieceCount == 0) return;
        shader.SetVertexLook(true);
        for (var i = 0; i < statics.PieceCount; i++)
        {
            ref readonly var piece = ref statics[i];
            if (frustum.Sees(piece.Centre, piece.Radius)) pass.Draw(piece.Mesh, pass.IdentityStart, 1);
        }
        shader.SetVertexLook(false);
    }

    /// <summary>One see-through mesh, between the rlgl batches of lines and particles round it.</summary>
    private void DrawSingle(int single)
    {
        Rlgl.DrawRenderBatchActive();
        shader.Begin(shadowPass.DepthMap.Id, detail.Id);
        DrawRun(batches[pass.SingleEntry(single)].Batch, pass.SingleStart(single), 1);
        shader.End();
    }

    private void DrawShadows(RenderList<BlobShadow> shadows)
    {
        if (shadows.Count == 0) return;
        var texture = textures.Get(UISprites.Shadow.Texture!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.Enabled) continue;
            var p = s.RenderPosition;
            var c = WorldSpace.ToRaylib(new Vector3(p.X, s.GroundHeight + 0.02f, p.Z));
            var r = s.Radius;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            // After Begin: a change of draw mode starts a new draw call with the default texture.
            Rlgl.SetTexture(texture.Id);
            Rlgl.Color4ub(255, 255, 255, (byte)(Math.Clamp(s.Opacity, 0f, 1f) * 255));
            Rlgl.Normal3f(0, 1, 0);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLine(LineRenderer line)
    {
        var a = WorldSpace.ToRaylib(line.WorldStart);
        var b = WorldSpace.ToRaylib(line.WorldEnd);
        var along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        // A band that turns about its own axis to face the camera.
        var side = Vector3.Cross(along, cameraPosition - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) side = cameraRight;
        side = Vector3.Normalize(side);
        var sa = side * (line.StartWidth * 0.5f);
        var sb = side * (line.EndWidth * 0.5f);
        var ca = ToRaylib(line.StartColor);
        var cb = ToRaylib(line.EndColor);
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Holdout.Engine.Rendering.ParticleSystem system)
    {
        var texture = textures.Get(UISprites.SoftDot.Texture!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (system.Blend == ParticleBlend.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
        var list = system.Particles;
        for (var i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            var half = system.SizeOf(p) * 0.5f;
            if (half <= 0f) continue;
            var c = ToRaylib(system.ColorOf(p));
            if (c.A == 0) continue;
            var centre = WorldSpace.ToRaylib(p.Position);
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var right = (cameraRight * cos + cameraUp * sin) * half;
            var up = (cameraUp * cos - cameraRight * sin) * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(centre - right + up, 0, 0);
            Vertex(centre - right - up, 0, 1);
            Vertex(centre + right - up, 1, 1);
            Vertex(centre + right + up, 1, 0);
            Rlgl.End();
        }
        DrawnParticles += list.Length;
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (system.Blend == ParticleBlend.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose()
    {
        pass.Dispose();
        batches.Statics.Dispose();
        meshes.Dispose();
        shadowPass.Dispose();
        Raylib.UnloadTexture(detail);
        shader.Dispose();
    }
}
