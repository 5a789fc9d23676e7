using Raylib_cs;

namespace FourAltars.Desktop.Field;

/// <summary>Water: the vertex colour's tint and transparency, with slow ripples of light moving over it.</summary>
public sealed class WaterShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec4 fragColor;
        out vec2 worldXZ;
        void main()
        {
            fragColor = vertexColor;
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            worldXZ = w.xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec2 worldXZ;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            float a = sin(worldXZ.x * 1.7 + time * 0.9) * sin(worldXZ.y * 1.3 - time * 0.7);
            float b = sin((worldXZ.x + worldXZ.y) * 3.1 - time * 1.6);
            float glint = smoothstep(0.55, 1.0, a * 0.6 + b * 0.4);
            vec3 c = fragColor.rgb * (0.94 + 0.08 * a) + vec3(0.16, 0.18, 0.18) * glint;
            finalColor = vec4(c, fragColor.a);
        }
        """;

    public readonly Shader Shader;
    public Material Material;
    private readonly int timeLoc;

    public WaterShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        timeLoc = Raylib.GetShaderLocation(Shader, "time");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void SetTime(float seconds) => Raylib.SetShaderValue(Shader, timeLoc, seconds, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
