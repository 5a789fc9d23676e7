using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Distant units as camera-facing quads: each instance takes its cell (facing and frame) of the type's sprite
/// atlas, drawn a little towards the camera so the ground does not cut its lower half; team-coloured pixels
/// (alpha one half in the atlas) take the instance's camp colour; the battlefield's haze lies over them as over the ground.
/// </summary>
public sealed class UnitSpriteShader : IDisposable
{
    public const uint POS_ATTRIB = 0;
    public const uint UV_ATTRIB = 1;
    public const uint TEAM_ATTRIB = 2;
    public const uint FOG_FADE_ATTRIB = 3;

    // The corners, pulled towards the eye and cut to the unit's part of its cell, and the haze where the unit
    // stands are worked out on the CPU (see UnitCrowdRenderer).
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 cornerPos;
        layout(location = 1) in vec2 cornerUv;
        layout(location = 2) in vec4 cornerTeam;
        layout(location = 3) in vec2 cornerFogFade;
        uniform mat4 mvp;
        uniform vec3 fogColor;
        out vec2 uv;
        flat out vec3 teamScale;
        flat out vec3 plainScale;
        flat out vec3 offset;
        flat out float fade;
        void main()
        {
            uv = cornerUv;
            fade = cornerFogFade.y;
            // A sprite is a few pixels of one unit: its haze is the haze where it stands, and with the camp tint
            // and highlight it folds into one scale and offset per kind of texel (team-coloured or not), so each
            // pixel is one multiply-add. Haze: mix(c, fog, f) = c * (1 - f) + fog * f.
            float keep = 1.0 - cornerFogFade.x;
            teamScale = cornerTeam.rgb * keep;
            plainScale = vec3(keep);
            offset = cornerTeam.a * vec3(0.3, 0.27, 0.15) * keep + fogColor * cornerFogFade.x;
            gl_Position = mvp * vec4(cornerPos, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        flat in vec3 teamScale;
        flat in vec3 plainScale;
        flat in vec3 offset;
        flat in float fade;
        uniform sampler2D atlas;
        out vec4 finalColor;
        DITHER_TEST
        void main()
        {
            vec4 t = texture(atlas, uv);
            if (t.a < 0.25 DITHER_USE)
            {
                discard;
            }
            finalColor = vec4(t.rgb * (t.a < 0.75 ? teamScale : plainScale) + offset, 1.0);
        }
        """;

    public readonly Shader Shader;
    public readonly int MvpLoc;
    public readonly int AtlasLoc;
    private readonly int fogColorLoc;

    /// <param name="dither">For sprites changing level: fragments outside the instance's share are dropped too.</param>
    public UnitSpriteShader(bool dither = false)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource,
            FragmentSource.Replace("DITHER_TEST", dither ? UnitCrowdShader.DitherTest : "").Replace("DITHER_USE", dither ? "|| dithered(fade)" : ""));
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        AtlasLoc = Raylib.GetShaderLocation(Shader, "atlas");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
    }

    /// <summary>The battlefield's haze colour (how much of it lies over each unit comes with its corners).</summary>
    public void SetFog(in Field.FieldFog f) => Raylib.SetShaderValue(Shader, fogColorLoc, f.Color, ShaderUniformDataType.Vec3);

    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && AtlasLoc >= 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
