using System.Numerics;
using Raylib_cs;

namespace FourAltars.Desktop.Field;

/// <summary>
/// The battlefield's shader: the painted ground as painted (its light is baked in), obstacles and
/// scenery lit by the theme's sun and sky as the units are, and both under the distance haze, worked out per vertex.
/// </summary>
public sealed class FieldShader : IDisposable
{
    private const string VertexSource = "#version 330\n" + FieldFog.VertexGlsl + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 lightDir;
        uniform vec3 keyColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float lit;
        out vec3 fragLight;
        out vec2 fragTexCoord;
        out float fragFog;
        void main()
        {
            // Flat facets carry their face normal at every corner, so the light is worked out per vertex.
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            float key = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            fragLight = vertexColor.rgb * mix(vec3(1.0), ambient + keyColor * key, lit);
            fragTexCoord = vertexTexCoord;
            fragFog = fogAmount((matModel * vec4(vertexPosition, 1.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragLight;
        in vec2 fragTexCoord;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * fragLight;
            finalColor = vec4(mix(c, fogColor, fragFog), 1.0);
        }
        """;

    public readonly Shader Shader;
    private readonly int litLoc;
    private readonly FieldFog.Locations fog;

    public FieldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        litLoc = Raylib.GetShaderLocation(Shader, "lit");
        fog = new FieldFog.Locations(Shader);
        SetLight(UnitShader.LightDir, UnitShader.KeyColor, UnitShader.SkyColor, UnitShader.GroundColor);
        SetFog(FieldFog.None);
    }

    /// <summary>The theme's sun and sky, the same the unit shaders take.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 key, Vector3 sky, Vector3 ground)
    {
        SetVec3("lightDir", Vector3.Normalize(sunDirection));
        SetVec3("keyColor", key);
        SetVec3("skyColor", sky);
        SetVec3("groundColor", ground);
    }

    public void SetFog(in FieldFog f) => fog.Set(f);

    /// <summary>Lit (obstacles, scenery) or as painted (the ground) for the next draws.</summary>
    public void SetLit(bool on) => Raylib.SetShaderValue(Shader, litLoc, on ? 1f : 0f, ShaderUniformDataType.Float);

    private void SetVec3(string name, Vector3 v) => Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
