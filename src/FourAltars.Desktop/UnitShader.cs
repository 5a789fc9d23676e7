using System.Numerics;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// The unit and ground shader: flat facets lit by one warm key light and a cool sky ambient; faces
/// whose vertex alpha is 0 take the material's team colour.
/// </summary>
public sealed class UnitShader : IDisposable
{
    // Every face is flat (its three vertices carry the face normal), so lighting a vertex lights its face: the light
    // is worked out per vertex and the fragments only take the colour. Colours blended across a face (the ground's
    // earth tones) blend the same way lit, as the light is the same at its three corners.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 teamColor;
        uniform vec3 lightDir;
        uniform vec3 keyColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float highlight;
        out vec3 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            vec3 base = vertexColor.a < 0.5 ? teamColor * vertexColor.rgb : vertexColor.rgb;
            float key = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 c = base * (ambient + keyColor * key);
            // Selected units: a warm rim on faces turned away from the viewer's light, plus a lift.
            c += highlight * (vec3(0.22, 0.2, 0.1) + 0.35 * (1.0 - key) * vec3(1.0, 0.9, 0.5));
            fragColor = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    /// <summary>The light every lit surface of the battle shares (the crowd shader takes the same).</summary>
    public static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.55f));
    public static readonly Vector3 KeyColor = new Vector3(1.0f, 0.86f, 0.66f) * 0.85f;
    public static readonly Vector3 SkyColor = new(0.42f, 0.5f, 0.66f);
    public static readonly Vector3 GroundColor = new(0.26f, 0.22f, 0.2f);

    public readonly Shader Shader;
    public Material Material;
    private readonly int teamLoc;
    private readonly int highlightLoc;

    public UnitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        teamLoc = Raylib.GetShaderLocation(Shader, "teamColor");
        highlightLoc = Raylib.GetShaderLocation(Shader, "highlight");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        SetVec3("lightDir", LightDir);
        SetVec3("keyColor", KeyColor);
        SetVec3("skyColor", SkyColor);
        SetVec3("groundColor", GroundColor);
        Use(new Color32(255, 255, 255, 255), false);
    }

    /// <summary>The sun and sky of a battlefield's theme, so units are lit as the ground they stand on.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 key, Vector3 sky, Vector3 ground)
    {
        SetVec3("lightDir", Vector3.Normalize(sunDirection));
        SetVec3("keyColor", key);
        SetVec3("skyColor", sky);
        SetVec3("groundColor", ground);
    }

    public bool IsValid => Shader.Id > 0 && teamLoc >= 0;

    /// <summary>Sets the material's team colour and highlight for the next draws.</summary>
    public void Use(Color32 team, bool highlighted)
    {
        SetVec3(teamLoc, new Vector3(team.R, team.G, team.B) / 255f);
        Raylib.SetShaderValue(Shader, highlightLoc, highlighted ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Use(UnitMaterial m) => Use(m.TeamColor, m.Highlighted);

    private void SetVec3(string name, Vector3 v) => SetVec3(Raylib.GetShaderLocation(Shader, name), v);

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
