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
    public const uint SHADOW_ATTRIB = 4;

    private const string VertexSource = """
        #version 330
        layout(location = 2) in vec4 instPlace;
        layout(location = 4) in float instShadow;
        uniform mat4 mvp;
        uniform vec3 camEye;
        uniform vec3 camForward;
        uniform float pixelsAtOne;
        out vec2 uv;
        out float strength;
        const vec2 corners[6] = vec2[6](vec2(0.0, 0.0), vec2(1.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 1.0));
        void main()
        {
            vec2 c = corners[gl_VertexID];
            vec3 ground = vec3(instPlace.xy, 0.0);
            float depth = max(0.01, dot(ground - camEye, camForward));
            strength = clamp((instShadow * pixelsAtOne / depth - GONE) / (FULL - GONE), 0.0, 1.0);
            vec3 p = vec3(ground.xy + (c * 2.0 - 1.0) * vec2(instShadow, instShadow * SQUASH), -0.015);
            uv = c;
            // A shadow too small to see is put outside the view, so it costs no pixels.
            gl_Position = strength > 0.0 ? mvp * vec4(p.x, -p.z, -p.y, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        in float strength;
        uniform sampler2D disc;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(disc, uv);
            finalColor = vec4(t.rgb, t.a * strength);
        }
        """;

    public readonly Shader Shader;
    public readonly Texture2D Disc;
    public readonly int MvpLoc;
    public readonly int EyeLoc;
    public readonly int ForwardLoc;
    public readonly int PixelsAtOneLoc;
    public readonly int DiscLoc;

    public UnitShadowShader()
    {
        string F(float v) => v.ToString("0.0###", CultureInfo.InvariantCulture);
        string vs = VertexSource.Replace("GONE", F(UnitShadow.GONE_PIXELS)).Replace("FULL", F(UnitShadow.FULL_PIXELS)).Replace("SQUASH", F(ShadowBatch.SQUASH));
        Shader = Raylib.LoadShaderFromMemory(vs, FragmentSource);
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        EyeLoc = Raylib.GetShaderLocation(Shader, "camEye");
        ForwardLoc = Raylib.GetShaderLocation(Shader, "camForward");
        PixelsAtOneLoc = Raylib.GetShaderLocation(Shader, "pixelsAtOne");
        DiscLoc = Raylib.GetShaderLocation(Shader, "disc");
        Disc = ShadowBatch.LoadDisc();
    }

    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && DiscLoc >= 0 && PixelsAtOneLoc >= 0;

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadTexture(Disc);
    }
}
