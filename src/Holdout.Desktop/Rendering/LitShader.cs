/*
 * Compiles the shader that draws lit, patterned and fogged surfaces, finds its uniforms once in
 * the constructor, and then feeds it values in layers. SetScene sends the sun, ambient, fog and
 * eye, SetShadows the shadow map's settings, and SetSurface or SetVertexLook what the surface of a
 * draw is. Begin enables the program, gives it the camera matrices and binds the two textures; the
 * instanced draws of InstancedPass then run with whatever shader is enabled, until End puts the
 * texture units back. Uniform values stay in the GL program between draws and frames, which is
 * what lets SetSurface skip values it has already sent.
 */
using System.Numerics;
using Holdout.Engine.Rendering;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// One sun over a sky-and-ground ambient, with the sun's shadow map, an emissive term, the surface patterns and
/// distance fog; unlit surfaces skip the light and the shadow. Patterns are worked out from the world position and
/// one noise texture, so meshes need no texture coordinates.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// Positions come from instanceMatrix and instanceTint, declared by InstancedPass.ShaderInputs
    /// at the locations its Draw fills, so the two must change together. The surface values leave
    /// as flat outputs: a triangle takes them from one of its vertices, so a merged mesh needs the
    /// same values on all three. Adding 0.5 before int() rounds, so a kind stored as 2.9999 still
    /// reads as 3. For the normal, a scale of 2 along x turns (0.6, 0.8, 0) into (0.15, 0.8, 0)
    /// after the division and (0.3, 0.8, 0) after the matrix, tilting away from the stretched axis.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;

        """ + InstancedPass.ShaderInputs + """

        uniform mat4 matView;
        uniform mat4 matProjection;
        // 1: the surface comes with each vertex (the merged level: pattern and scale in the texture coordinates, glow
        // and lit in the tangent); 0: from the uniforms, one surface per draw.
        uniform int vertexLook;
        uniform int surface;
        uniform float patternScale;
        uniform vec3 emission;
        uniform float lit;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out int fragSurface;
        flat out float fragPatternScale;
        flat out vec3 fragEmission;
        flat out float fragLit;
        void main()
        {
            if (vertexLook == 1)
            {
                fragSurface = int(vertexTexCoord.x + 0.5);
                fragPatternScale = vertexTexCoord.y;
                fragEmission = vertexTangent.xyz;
                fragLit = vertexTangent.w;
            }
            else
            {
                fragSurface = surface;
                fragPatternScale = patternScale;
                fragEmission = emission;
                fragLit = lit;
            }
            vec4 world = instanceMatrix * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // A matrix of a turn and a scale per axis: dividing by the squared scales undoes the scale's effect on
            // the normal, as the inverse transpose would, without an inverse per vertex.
            mat3 m = mat3(instanceMatrix);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / scale2));
            fragColor = vertexColor * instanceTint;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// The surface numbers tested here are SurfaceKind values cast to int, so renumbering that enum
    /// changes which pattern appears. Kind 0 skips pattern(), kind 6 gets its ripples in main, and
    /// an unmatched number returns the plain colour. planar() drops the axis the normal mostly
    /// points along, which gives coordinates without any stored in the mesh. In the brick pattern,
    /// uv (0.3, 0.3) lies in row 1, where x is 0.545 + 0.5 = 1.045, so odd rows shift by half a
    /// brick. Emission is added after the light but before the fog, so unlit surfaces glow too and
    /// distance still hides them.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in int fragSurface;
        flat in float fragPatternScale;
        flat in vec3 fragEmission;
        flat in float fragLit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform sampler2D shadowMap;
        uniform sampler2D detailMap;
        uniform mat4 lightMatrix;
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform float shadowOffset;
        uniform float shadowStrength;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        out vec4 finalColor;
        // This fragment's surface, from its draw or its vertex.
        int surface;
        float patternScale;

        const vec2 disk[8] = vec2[](
            vec2(-0.613, 0.617), vec2(0.170, -0.040), vec2(-0.299, -0.792), vec2(0.645, 0.493),
            vec2(-0.651, -0.118), vec2(0.421, -0.861), vec2(0.020, 0.936), vec2(0.957, -0.254));

        float lightAt(vec3 p, vec3 n)
        {
            vec4 c = lightMatrix * vec4(p + n * shadowOffset, 1.0);
            vec3 q = c.xyz / c.w * 0.5 + 0.5;
            // Shadows fade out towards the map's border instead of ending on a line.
            vec2 edge = min(q.xy, 1.0 - q.xy);
            float fade = smoothstep(0.0, 0.06, min(edge.x, edge.y));
            if (fade <= 0.0 || q.z >= 1.0) return 1.0;
            float bias = 0.0004;
            float shade;
            if (shadowMode == 1) shade = texture(shadowMap, q.xy).r + bias < q.z ? 0.0 : 1.0;
            else
            {
                shade = 0.0;
                for (int i = 0; i < 8; i++)
                    shade += texture(shadowMap, q.xy + disk[i] * shadowTexel * 1.6).r + bias < q.z ? 0.0 : 1.0;
                shade *= 0.125;
            }
            return mix(1.0, shade, fade);
        }

        vec2 planar(vec3 p, vec3 a)
        {
            if (a.y > a.x && a.y > a.z) return p.xz;
            if (a.x > a.z) return p.zy;
            return p.xy;
        }

        // Cheap arithmetic noise for one value per brick, plank or patch: a texture read costs far more in software GL.
        float hash(vec2 c) { return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453); }

        vec3 pattern(vec3 base, vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            bool top = a.y > 0.6;
            vec2 uv = planar(p, a) / patternScale;
            // One read of the grain per fragment: fine speckle, medium and coarse blotches, and streaks.
            vec4 d = texture(detailMap, uv * 0.23);
            float speck = d.r - 0.5;
            if (surface == 1)
                return base * (0.82 + 0.22 * d.b + 0.1 * d.g + 0.12 * speck);
            if (surface == 2)
            {
                float row = floor(uv.y / 0.25);
                float x = uv.x / 0.55 + 0.5 * mod(row, 2.0);
                vec2 f = vec2(fract(x), fract(uv.y / 0.25));
                float mortar = max(1.0 - smoothstep(0.0, 0.07, f.x), 1.0 - smoothstep(0.0, 0.14, f.y));
                float tone = hash(vec2(floor(x), row));
                vec3 brick = base * (0.8 + 0.3 * tone) * (0.93 + 0.12 * speck + 0.08 * d.b);
                vec3 joint = vec3(dot(base, vec3(0.3, 0.4, 0.3))) * 1.15 + 0.05;
                return mix(brick, joint, mortar * 0.8);
            }
            if (surface == 3)
            {
                float rib = top ? 0.5 : 0.5 + 0.5 * sin(uv.x * 6.2832 / 0.3);
                float grime = (1.0 - smoothstep(0.0, 0.9, p.y)) * (0.25 + 0.3 * d.g);
                return base * (0.84 + 0.2 * rib) * (0.94 + 0.1 * d.b + 0.08 * speck) * (1.0 - grime);
            }
            if (surface == 4)
            {
                vec2 f = fract(uv / 2.0);
                float seam = 1.0 - smoothstep(0.0, 0.012, min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y)));
                float plate = hash(floor(uv / 2.0));
                return base * (0.82 + 0.16 * plate + 0.12 * d.b) * (0.92 + 0.14 * d.a + 0.06 * speck) * (1.0 - 0.45 * seam);
            }
            if (surface == 5)
            {
                float plank = floor(uv.y / 0.22);
                float f = fract(uv.y / 0.22);
                float tone = hash(vec2(plank, 3.7));
                float seam = 1.0 - smoothstep(0.0, 0.08, min(f, 1.0 - f));
                return base * (0.78 + 0.3 * d.a) * (0.88 + 0.24 * tone) * (1.0 - 0.4 * seam);
            }
            if (surface == 7)
            {
                float grass = smoothstep(0.35, 0.7, d.g);
                vec3 tint = mix(base * vec3(1.08, 0.98, 0.86), base * vec3(0.78, 1.08, 0.7), grass);
                return tint * (0.76 + 0.36 * d.b) * (0.9 + 0.2 * speck);
            }
            if (surface == 8)
            {
                float s = top ? uv.x + uv.y : uv.x + p.y;
                float stripe = step(0.5, fract(s / 0.5));
                return mix(base, vec3(0.07, 0.07, 0.06), stripe) * (0.9 + 0.12 * speck + 0.08 * d.g);
            }
            if (surface == 9)
            {
                float row = floor(uv.y / 0.24);
                vec2 f = vec2(fract(uv.x / 0.6 + 0.5 * mod(row, 2.0)), fract(uv.y / 0.24));
                float bulge = top ? 0.8 : sqrt(max(sin(f.x * 3.1416) * sin(f.y * 3.1416), 0.0));
                return base * (0.62 + 0.42 * bulge) * (0.92 + 0.16 * speck + 0.06 * d.g);
            }
            return base;
        }

        void main()
        {
            surface = fragSurface;
            patternScale = fragPatternScale;
            vec4 base = fragColor;
            vec3 rgb = base.rgb;
            if (fragLit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 albedo = surface == 0 ? base.rgb : pattern(base.rgb, fragPosition, n);
                vec3 toEye = normalize(viewPos - fragPosition);
                vec3 glint = vec3(0.0);
                if (surface == 6)
                {
                    // Two layers of ripples drifting across each other bend the normal and the sun's glint.
                    vec2 uv = fragPosition.xz / patternScale;
                    float w1 = texture(detailMap, uv * 0.09 + vec2(time * 0.011, time * 0.007)).g;
                    float w2 = texture(detailMap, uv * 0.21 - vec2(time * 0.008, -time * 0.013)).r;
                    vec2 slope = vec2(w1 - 0.5, w2 - 0.5);
                    n = normalize(vec3(slope.x * 0.5, 1.0, slope.y * 0.5));
                    albedo = base.rgb * (0.82 + 0.32 * w1 * w2 + 0.1 * w2);
                    vec3 h = normalize(-lightDir + toEye);
                    glint = lightColor * pow(max(dot(n, h), 0.0), 90.0) * 1.4;
                }
                float diffuse = max(dot(n, -lightDir), 0.0);
                float sunlit = (shadowMode > 0 && diffuse > 0.0) ? lightAt(fragPosition, normalize(fragNormal) * (gl_FrontFacing ? 1.0 : -1.0)) : 1.0;
                sunlit = 1.0 - shadowStrength * (1.0 - sunlit);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                rgb = albedo * (ambient + lightColor * diffuse * sunlit) + glint * sunlit;
            }
            rgb += fragEmission;
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Locations are fixed once the program is linked, so they are looked up by name one time and
    /// the per-frame setters pay for no string search.
    /// </summary>
    private readonly int lightDirLoc, lightColorLoc, skyLoc, groundLoc, emissionLoc, litLoc;
    private readonly int lightMatrixLoc, shadowModeLoc, shadowTexelLoc, shadowOffsetLoc, shadowStrengthLoc;
    private readonly int viewPosLoc, fogColorLoc, fogRangeLoc, surfaceLoc, patternScaleLoc, timeLoc;
    private readonly int viewLoc, projectionLoc, shadowMapLoc, detailMapLoc, vertexLookLoc;
    /// <summary>
    /// The last values sent by SetSurface. They start at values a first call will not match: -1 is
    /// no surface number the fragment shader tests for, so the first kind is sent even when it is
    /// 0.
    /// </summary>
    private int lastSurface = -1;
    /// <summary>
    /// NaN is unequal to every number, itself included, so the first comparison in SetSurface finds
    /// a difference and sends the scale.
    /// </summary>
    private float lastScale = float.NaN;
    /// <summary>
    /// SetSurface compares this with 0 or 1 only, so -1 forces the first send.
    /// </summary>
    private float lastLit = -1;
    /// <summary>
    /// All three components are NaN, so even a first emission of zero counts as a change and
    /// reaches the shader.
    /// </summary>
    private Vector3 lastEmission = new(float.NaN);

    /// <summary>
    /// Needs raylib's window, and with it the GL context, to exist already, since compiling and
    /// looking up uniforms are GL work.
    /// </summary>
    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // The outcome of raylib's check is kept rather than thrown, so it is up to the caller to
        // read IsValid before relying on this shader.
        IsValid = Raylib.IsShaderValid(Shader);
        // Each name must match the GLSL declaration letter for letter. An unknown name, or a
        // uniform the GLSL compiler dropped because nothing uses it, gives -1, and GL ignores
        // writes to that location without an error.
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        skyLoc = Raylib.GetShaderLocation(Shader, "skyColor");
        groundLoc = Raylib.GetShaderLocation(Shader, "groundColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        litLoc = Raylib.GetShaderLocation(Shader, "lit");
        lightMatrixLoc = Raylib.GetShaderLocation(Shader, "lightMatrix");
        shadowModeLoc = Raylib.GetShaderLocation(Shader, "shadowMode");
        shadowTexelLoc = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowOffsetLoc = Raylib.GetShaderLocation(Shader, "shadowOffset");
        shadowStrengthLoc = Raylib.GetShaderLocation(Shader, "shadowStrength");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        // This and the pattern scale are uniforms of the vertex stage; the fragment stage has
        // plain globals of the same names, filled from the flat inputs.
        surfaceLoc = Raylib.GetShaderLocation(Shader, "surface");
        patternScaleLoc = Raylib.GetShaderLocation(Shader, "patternScale");
        timeLoc = Raylib.GetShaderLocation(Shader, "time");
        viewLoc = Raylib.GetShaderLocation(Shader, "matView");
        projectionLoc = Raylib.GetShaderLocation(Shader, "matProjection");
        shadowMapLoc = Raylib.GetShaderLocation(Shader, "shadowMap");
        detailMapLoc = Raylib.GetShaderLocation(Shader, "detailMap");
        vertexLookLoc = Raylib.GetShaderLocation(Shader, "vertexLook");
    }

    /// <summary>
    /// Setting lit, emission, surface or patternScale through this handle would leave the
    /// remembered values in SetSurface out of step, and a later call could then skip a send that is
    /// needed.
    /// </summary>
    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>The scene's light, converted into raylib's space.</summary>
    public void SetScene(SceneLighting lighting, Vector3 eye, float time)
    {
        // Points the way the light travels, so the shader negates it: a sun straight down, (0, -1,
        // 0), on a floor with normal (0, 1, 0) gives a diffuse term of 1. It has to be of unit
        // length, or that term would scale with it.
        Raylib.SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(WorldSpace.ToRaylib(lighting.SunDirectionNormalized)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, Rgb(lighting.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyLoc, Rgb(lighting.SkyAmbient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, Rgb(lighting.GroundAmbient), ShaderUniformDataType.Vec3);
        // The shader computes 1 - strength * (1 - sunlit), so 0.6 leaves 40% of the sun in full
        // shadow. Above 1 the sunlight would go negative, and below 0 shadows would be brighter
        // than lit ground.
        Raylib.SetShaderValue(Shader, shadowStrengthLoc, Math.Clamp(lighting.ShadowStrength, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, fogColorLoc, Rgb(lighting.FogColor), ShaderUniformDataType.Vec3);
        // Fog grows linearly between the two distances from the eye: with 40 and 120, a point 80
        // away is half fog. The shader keeps the divisor at 0.001 or more, so equal distances give
        // a sharp edge instead of a division by zero.
        Raylib.SetShaderValue(Shader, fogRangeLoc, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        // Sent as it comes, unlike the sun's direction: the shader subtracts world positions from
        // it, so the caller passes the eye already in raylib's space.
        Raylib.SetShaderValue(Shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        // Only the ripples of surface kind 6 move with this.
        Raylib.SetShaderValue(Shader, timeLoc, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Makes this the shader for the draws that follow, with raylib's current view and projection and the two
    /// textures it samples on units 1 and 2 (unit 0 stays the batch's). <see cref="End"/> undoes it.
    /// </summary>
    public unsafe void Begin(uint shadowMap, uint detailMap)
    {
        // Has to come first, because the Rlgl uniform calls below write to whichever program is
        // enabled.
        Rlgl.EnableShader(Shader.Id);
        // InstancedPass.Draw issues raw Rlgl draws that send no matrices, so they are sent here.
        // They are read at this moment: call Begin after the camera is set, and again if it
        // changes.
        Rlgl.SetUniformMatrix(viewLoc, Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(projectionLoc, Rlgl.GetMatrixProjection());
        BindTexture(1, shadowMapLoc, shadowMap);
        BindTexture(2, detailMapLoc, detailMap);
    }

    public void End()
    {
        for (var unit = 2; unit >= 1; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        // Texture binds go to the active unit, so leaving unit 1 active would send the next
        // ordinary bind to the wrong place.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Works on the enabled program, so Begin calls it only after EnableShader.
    /// </summary>
    private static unsafe void BindTexture(int unit, int location, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        // A sampler uniform holds the number of the texture unit, not the texture's id, which is
        // why the address of unit is passed.
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
    }

    /// <summary>0 leaves the shadow map out; 1 hard edges, 2 soft.</summary>
    public void SetShadows(int mode, Matrix4x4 lightMatrix)
    {
        // The shader samples the map only for modes above 0, takes one sample for 1, and averages
        // eight for any higher mode, so soft shade moves in steps of 0.125. With mode 0 the values
        // below are still sent but have no effect.
        Raylib.SetShaderValue(Shader, shadowModeLoc, mode, ShaderUniformDataType.Int);
        // Takes world positions to the light's clip space; the shader then maps -1..1 to 0..1 to
        // look up the map, and treats points beyond its border as sunlit.
        Raylib.SetShaderValueMatrix(Shader, lightMatrixLoc, lightMatrix);
        // One texel as a fraction of the map's width, used to spread the soft samples in texture
        // coordinates.
        Raylib.SetShaderValue(Shader, shadowTexelLoc, 1f / ShadowPass.MapSize, ShaderUniformDataType.Float);
        // A length in world units, unlike the texel above: the shaded point is pushed this far
        // along its normal before the lookup, so a surface does not shadow itself through the
        // map's coarse steps.
        Raylib.SetShaderValue(Shader, shadowOffsetLoc, ShadowPass.TexelSize * 1.2f, ShaderUniformDataType.Float);
    }

    /// <summary>Per draw; a uniform is only sent when it differs from the last draw's.</summary>
    public void SetSurface(bool lit, Vector3 emission, SurfaceKind kind, float patternScale)
    {
        // The flag travels as a float because the merged level carries it in a vertex tangent; the
        // fragment shader tests it against 0.5.
        var l = lit ? 1f : 0f;
        // The assignment inside the call stores the new value and passes it on, so the remembered
        // value changes exactly when one is sent. The values take effect only while SetVertexLook
        // is off.
        if (l != lastLit) Raylib.SetShaderValue(Shader, litLoc, lastLit = l, ShaderUniformDataType.Float);
        if (emission != lastEmission) Raylib.SetShaderValue(Shader, emissionLoc, lastEmission = emission, ShaderUniformDataType.Vec3);
        if ((int)kind != lastSurface) Raylib.SetShaderValue(Shader, surfaceLoc, lastSurface = (int)kind, ShaderUniformDataType.Int);
        // Compared after the substitution, so a draw with scale 0 following one with scale 1 sends
        // nothing: both come out as 1.
        var scale = PatternScaleOf(patternScale);
        if (scale != lastScale) Raylib.SetShaderValue(Shader, patternScaleLoc, lastScale = scale, ShaderUniformDataType.Float);
    }

    /// <summary>The pattern scale the shader is given for a material's: a scale of nothing stretches nothing.</summary>
    public static float PatternScaleOf(float patternScale) => patternScale > 0.01f ? patternScale : 1f;

    /// <summary>Whether the draws that follow take their surface from each vertex (the merged level) or from <see cref="SetSurface"/>.</summary>
    public void SetVertexLook(bool perVertex) => Raylib.SetShaderValue(Shader, vertexLookLoc, perVertex ? 1 : 0, ShaderUniformDataType.Int);

    /// <summary>
    /// Drops alpha, as the light, ambient and fog uniforms are three-component. The type is written
    /// in full because Raylib_cs has a Color as well.
    /// </summary>
    private static Vector3 Rgb(Holdout.Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Frees the GL program, so it has to run while the window's context is still alive and after
    /// the last draw that uses it. The two textures passed to Begin are not owned here and stay
    /// loaded.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
