/*
 * Draws water whose ripples are computed per pixel from world position and time, so the mesh
 * itself never moves. The vertex colour gives tint and alpha, and the haze is applied last,
 * leaving alpha untouched. Callers set the fog and the time before drawing with Material, which
 * carries this shader, and turn on alpha blending themselves.
 */
using Raylib_cs;

namespace FourAltars.Desktop.Field;

/// <summary>Water: the vertex colour's tint and transparency, with slow ripples of light moving over it, under the field's haze.</summary>
public sealed class WaterShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec4 fragColor;
        out vec3 world;
        void main()
        {
            fragColor = vertexColor;
            world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Both waves stay within -1 to 1, so the tint is scaled by 0.86 to 1.02. Glint starts only
    /// where the weighted sum passes 0.55: a = 1 with b = 0 gives 0.6 and a glint of about 0.03,
    /// while both at 1 give the full highlight.
    /// </summary>
    private const string FragmentSource = "#version 330\n" + FieldFog.Glsl + """
        in vec4 fragColor;
        in vec3 world;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec2 worldXZ = world.xz;
            float a = sin(worldXZ.x * 1.7 + time * 0.9) * sin(worldXZ.y * 1.3 - time * 0.7);
            float b = sin((worldXZ.x + worldXZ.y) * 3.1 - time * 1.6);
            float glint = smoothstep(0.55, 1.0, a * 0.6 + b * 0.4);
            vec3 c = fragColor.rgb * (0.94 + 0.08 * a) + vec3(0.16, 0.18, 0.18) * glint;
            finalColor = vec4(fogged(c, world), fragColor.a);
        }
        """;

    public readonly Shader Shader;
    public Material Material;
    private readonly int timeLoc;
    private readonly FieldFog.Locations fog;

    public WaterShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        timeLoc = Raylib.GetShaderLocation(Shader, "time");
        fog = new FieldFog.Locations(Shader);
        // Gives the fog uniforms defined values for any draw made before the first SetFog.
        fog.Set(FieldFog.None);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void SetFog(in FieldFog f) => fog.Set(f);

    public void SetTime(float seconds) => Raylib.SetShaderValue(Shader, timeLoc, seconds, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
