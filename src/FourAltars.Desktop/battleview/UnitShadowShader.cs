using System.Globalization;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// The units' soft shadows: a quad on the ground under each unit, shaded as a faded disc and squashed along the
/// map's rows as the CPU-built shadows are, fading out as it shrinks on screen (the CPU leaves out those too small
/// to see).
/// </summary>
public sealed class UnitShadowShader : IDisposable
{
    public const uint POS_ATTRIB = 0;
    public const uint UV_ATTRIB = 1;
    public const uint STRENGTH_ATTRIB = 2;

    // The corners are worked out on the CPU (see UnitCrowdRenderer): the vertex stage only passes them on.
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 cornerPos;
        layout(location = 1) in vec2 cornerUv;
        layout(location = 2) in float cornerStrength;
        uniform mat4 mvp;
        out vec2 uv;
        out float strength;
        void main()
        {
            uv = cornerUv;
            strength = cornerStrength;
            gl_Position = mvp * vec4(cornerPos, 1.0);
        }
        """;

    // The disc worked out per pixel rather than read from a filtered texture: a dark core fading linearly to
    // nothing at the rim, as the CPU-built shadows' texture holds it, for a few operations a pixel where a
    // bilinear fetch costs a software renderer several times that.
    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        in float strength;
        uniform vec4 shade;
        out vec4 finalColor;
        void main()
        {
            float d = length(uv * 2.0 - 1.0);
            finalColor = vec4(shade.rgb, shade.a * strength * clamp((1.0 - d) / (1.0 - CORE), 0.0, 1.0));
        }
        """;

    public readonly Shader Shader;
    public readonly int MvpLoc;
    public readonly int ShadeLoc;

    /// <summary>The shadow's colour and opacity at the core, as the CPU-built shadows' texture holds them.</summary>
    public static readonly System.Numerics.Vector4 Shade =
        new System.Numerics.Vector4(ShadowBatch.Shade.R, ShadowBatch.Shade.G, ShadowBatch.Shade.B, ShadowBatch.Shade.A) / 255f;

    public UnitShadowShader()
    {
        string F(float v) => v.ToString("0.0###", CultureInfo.InvariantCulture);
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("CORE", F(ShadowBatch.CORE)));
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        ShadeLoc = Raylib.GetShaderLocation(Shader, "shade");
    }

    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && ShadeLoc >= 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
