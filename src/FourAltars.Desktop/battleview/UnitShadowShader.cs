using System.Globalization;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// The units' soft shadows from their instance records: a quad on the ground under each unit, textured with a
/// faded disc and squashed along the map's rows as the CPU-built shadows are, fading out as it shrinks on screen
/// (and left out once it is too small to see).
/// </summary>
public sealed class UnitShadowShader : IDisposable
{
    private const string VertexSource = "#version 330\n" + UnitRecordTexture.Glsl + """
        uniform mat4 mvp;
        uniform vec3 camEye;
        uniform vec3 camForward;
        uniform float pixelsAtOne;
        out vec2 uv;
        out float strength;
        const vec2 corners[6] = vec2[6](vec2(0.0, 0.0), vec2(1.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 1.0));
        void main()
        {
            // Six vertices a unit, in one plain draw.
            vec4 instPlace, instTeam;
            float instFade, instShadow;
            record(gl_VertexID / 6, instPlace, instTeam, instFade, instShadow);
            vec2 c = corners[gl_VertexID % 6];
            vec3 ground = vec3(instPlace.xy, 0.0);
            float depth = max(0.01, dot(ground - camEye, camForward));
            strength = clamp((instShadow * pixelsAtOne / depth - GONE) / (FULL - GONE), 0.0, 1.0);
            vec3 p = vec3(ground.xy + (c * 2.0 - 1.0) * vec2(instShadow, instShadow * SQUASH), -0.015);
            uv = c;
            // A shadow too small to see is put outside the view, so it costs no pixels.
            gl_Position = strength > 0.0 ? mvp * vec4(p.x, -p.z, -p.y, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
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
    public readonly int EyeLoc;
    public readonly int ForwardLoc;
    public readonly int PixelsAtOneLoc;
    public readonly int RecordsLoc;
    public readonly int ShadeLoc;

    /// <summary>The shadow's colour and opacity at the core, as the CPU-built shadows' texture holds them.</summary>
    public static readonly System.Numerics.Vector4 Shade =
        new System.Numerics.Vector4(ShadowBatch.Shade.R, ShadowBatch.Shade.G, ShadowBatch.Shade.B, ShadowBatch.Shade.A) / 255f;

    public UnitShadowShader()
    {
        string F(float v) => v.ToString("0.0###", CultureInfo.InvariantCulture);
        string vs = VertexSource.Replace("GONE", F(UnitShadow.GONE_PIXELS)).Replace("FULL", F(UnitShadow.FULL_PIXELS)).Replace("SQUASH", F(ShadowBatch.SQUASH));
        Shader = Raylib.LoadShaderFromMemory(vs, FragmentSource.Replace("CORE", F(ShadowBatch.CORE)));
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        EyeLoc = Raylib.GetShaderLocation(Shader, "camEye");
        ForwardLoc = Raylib.GetShaderLocation(Shader, "camForward");
        PixelsAtOneLoc = Raylib.GetShaderLocation(Shader, "pixelsAtOne");
        ShadeLoc = Raylib.GetShaderLocation(Shader, "shade");
        RecordsLoc = Raylib.GetShaderLocation(Shader, "records");
    }

    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && PixelsAtOneLoc >= 0 && RecordsLoc >= 0 && ShadeLoc >= 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
