using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop.Rendering;

/// <summary>
/// One directional light over a sky-and-ground ambient, with an emissive term; unlit surfaces skip the light.
/// Small enough to read at a glance, and all the arena needs from its top-down angle.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 emission;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                rgb = base.rgb * (ambient + lightColor * diffuse);
            }
            finalColor = vec4(rgb + emission, base.a);
        }
        """;

    private readonly int lightDirLoc, lightColorLoc, skyLoc, groundLoc, emissionLoc, litLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Shader);
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        skyLoc = Raylib.GetShaderLocation(Shader, "skyColor");
        groundLoc = Raylib.GetShaderLocation(Shader, "groundColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        litLoc = Raylib.GetShaderLocation(Shader, "lit");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>The light, in raylib's space: the direction it travels, its colour, the ambient above and below.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool lit, Vector3 emission)
    {
        Raylib.SetShaderValue(Shader, litLoc, lit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
