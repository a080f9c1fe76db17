using Holdout.Desktop.Platform;
using System.Numerics;
using Holdout.Engine.Rendering;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: one depth picture of the shadow casters as the sun sees them, over a square of the
/// ground round the point the camera looks at. The lit shader compares against it. One map and depth only, so
/// the pass stays cheap in software GL too; casters outside the square are skipped.
/// </summary>
public sealed class ShadowPass : IDisposable
{
    /// <summary>Texels along a side: 8 cm each over the square, soft enough with the filtering, and a quarter of the
    /// depth writes of a map twice the size, which software GL feels most.</summary>
    public const int MapSize = 1024;

    /// <summary>Side of the shadowed square in world units: the level camera sees about 66 by 32 of the ground.</summary>
    public const float Coverage = 80f;

    private const float EyeDistance = 80f;
    private const float MinCasterRadius = 0.08f;
    private const float DepthRange = 170f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;

        """ + InstancedPass.ShaderInputs + """

        uniform mat4 matView;
        uniform mat4 matProjection;
        void main() { gl_Position = matProjection * matView * instanceMatrix * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint framebuffer;
    private readonly uint depthTexture;
    private readonly Shader shader;
    private readonly int viewLoc, projectionLoc;
    private readonly InstancedPass pass = new();

    public ShadowPass()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        viewLoc = Raylib.GetShaderLocation(shader, "matView");
        projectionLoc = Raylib.GetShaderLocation(shader, "matProjection");
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(MapSize, MapSize, false);
        if (framebuffer != 0 && depthTexture != 0)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            IsValid = Rlgl.FramebufferComplete(framebuffer) && Raylib.IsShaderValid(shader);
            Rlgl.DisableFramebuffer();
        }
    }

    /// <summary>False where the GL cannot render depth into a texture: the renderer falls back to blob shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The depth picture, for the lit shader to sample.</summary>
    public Texture2D DepthMap => new() { Id = depthTexture, Width = MapSize, Height = MapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>World (raylib space) to the map's clip space, ready for a shader uniform.</summary>
    public Matrix4x4 LightMatrix { get; private set; }

    /// <summary>Casters drawn into the map in the last frame.</summary>
    public int DrawnCasters => pass.DrawnInstances;

    /// <summary>Seconds the last frame spent choosing and grouping the casters, before any of them was drawn.</summary>
    public double PrepareSeconds { get; private set; }

    /// <summary>Draw calls the map took in the last frame: one per batch of casters.</summary>
    public int DrawCalls => pass.DrawCalls;

    /// <summary>One map texel in world units: how far the lit shader pushes a point off its surface before the test.</summary>
    public static float TexelSize => Coverage / MapSize;

    /// <summary>
    /// Draws the casters into the map. <paramref name="focus"/> and <paramref name="sunDirection"/> are in the game's
    /// space. Call outside BeginMode3D: it saves and restores the current matrices and viewport.
    /// </summary>
    public void Render(MeshBatches batches, MeshCache meshes, Vector3 focus, Vector3 sunDirection)
    {
        pass.Begin();
        PrepareSeconds = 0;
        if (!IsValid) return;
        var sun = Vector3.Normalize(WorldSpace.ToRaylib(sunDirection));
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sun, up));
        var lightUp = Vector3.Cross(right, sun);

        // Snapped to whole texels across the sun's view, so shadow edges hold still while the camera glides.
        var centre = WorldSpace.ToRaylib(focus);
        var texel = TexelSize;
        centre -= right * Remainder(Vector3.Dot(centre, right), texel) + lightUp * Remainder(Vector3.Dot(centre, lightUp), texel);

        var view = Matrix4x4.CreateLookAt(centre - sun * EyeDistance, centre, lightUp);
        var projection = Orthographic(Coverage, Coverage, 1f, DepthRange);
        LightMatrix = Matrix4x4.Transpose(view * projection);

        // The casters: lit, solid, big enough to see, and over the shadowed square as the sun looks at it.
        var started = ThreadClock.Seconds();
        var half = Coverage * 0.5f;
        for (var i = 0; i < batches.Count; i++)
        {
            ref readonly var e = ref batches[i];
            // Eyes, rims and bolts cast nothing anyone would see: leave them out.
            if (!e.CastsShadow || e.Transparent || e.Radius < MinCasterRadius) continue;
            var d = WorldSpace.ToRaylib(e.Centre) - centre;
            if (MathF.Abs(Vector3.Dot(d, right)) > half + e.Radius || MathF.Abs(Vector3.Dot(d, lightUp)) > half + e.Radius) continue;
            pass.Pick(i);
        }
        pass.Build(batches);
        PrepareSeconds = ThreadClock.Seconds() - started;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, MapSize, MapSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewLoc, Matrix4x4.Transpose(view));
        Rlgl.SetUniformMatrix(projectionLoc, Matrix4x4.Transpose(projection));
        for (var i = 0; i < pass.RunCount; i++)
        {
            ref readonly var run = ref pass.RunAt(i);
            if (!meshes.TryGet(batches.KeyOf(run.Batch).Mesh, out var gpu)) continue;
            pass.Draw(gpu, run.Start, run.Count);
        }
        // The merged level: its casters lead each square's mesh.
        var statics = batches.Statics;
        for (var i = 0; i < statics.PieceCount; i++)
        {
            ref readonly var piece = ref statics[i];
            var d = WorldSpace.ToRaylib(piece.Centre) - centre;
            if (MathF.Abs(Vector3.Dot(d, right)) > half + piece.Radius || MathF.Abs(Vector3.Dot(d, lightUp)) > half + piece.Radius) continue;
            pass.Draw(piece.Mesh, pass.IdentityStart, 1, piece.CasterTriangles);
        }
        Rlgl.DisableShader();

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    private static float Remainder(float value, float step) => value - MathF.Floor(value / step) * step;

    /// <summary>GL's orthographic projection (depth to -1..1), in the row-vector convention of System.Numerics.</summary>
    private static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public void Dispose()
    {
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        Raylib.UnloadShader(shader);
        pass.Dispose();
    }
}
