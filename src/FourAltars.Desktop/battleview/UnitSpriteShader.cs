using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Distant units as camera-facing quads: each instance takes its cell (facing and frame) of the type's sprite
/// atlas, drawn a little towards the camera so the ground does not cut its lower half; team-coloured pixels
/// (alpha one half in the atlas) take the instance's camp colour; the battlefield's haze lies over them as over the ground.
/// </summary>
public sealed class UnitSpriteShader : IDisposable
{
    private const string VertexSource = "#version 330\n" + Field.FieldFog.Glsl + UnitRecordTexture.Glsl + """
        uniform mat4 mvp;
        uniform vec3 camEye;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform float radius;
        uniform vec2 cells;
        uniform vec4 trim[CELL_COUNT];
        out vec2 uv;
        flat out vec3 teamScale;
        flat out vec3 plainScale;
        flat out vec3 offset;
        flat out float fade;
        const vec2 corners[6] = vec2[6](vec2(0.0, 0.0), vec2(1.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 1.0));
        void main()
        {
            // Six vertices a unit, in one plain draw.
            vec4 instPlace, instTeam;
            float instFade, instShadow;
            record(gl_VertexID / 6, instPlace, instTeam, instFade, instShadow);
            // The corner within the part of its cell the unit covers (texture order: from the bottom).
            float cell = floor(instPlace.w + 0.5);
            vec4 t = trim[int(cell)];
            vec2 c = mix(t.xy, t.zw, corners[gl_VertexID % 6]);
            float col = mod(cell, cells.x);
            float row = floor(cell / cells.x);
            vec3 toEye = camEye - instPlace.xyz;
            float d = length(toEye);
            float pull = min(radius, d * 0.5);
            // Pulled towards the eye by the unit's radius and shrunk to match, so it covers the same pixels.
            float k = (d - pull) / d;
            vec3 centre = instPlace.xyz + toEye / d * pull;
            vec3 p = centre + (camRight * (c.x * 2.0 - 1.0) + camUp * (c.y * 2.0 - 1.0)) * radius * k;
            // The atlas was rendered into a texture whose first row is the bottom of the picture.
            uv = vec2((col + c.x) / cells.x, 1.0 - (row + 1.0 - c.y) / cells.y);
            fade = instFade;
            vec3 world = vec3(p.x, -p.z, -p.y);
            // A sprite is a few pixels of one unit: its haze is the haze where it stands, and with the camp tint
            // and highlight it folds into one scale and offset per kind of texel (team-coloured or not), so each
            // pixel is one multiply-add. Haze: mix(c, fog, f) = c * (1 - f) + fog * f.
            vec3 where = vec3(instPlace.x, -instPlace.z, -instPlace.y);
            vec3 hazed = fogged(vec3(0.0), where);
            vec3 keep = fogged(vec3(1.0), where) - hazed;
            teamScale = instTeam.rgb * keep;
            plainScale = keep;
            offset = instTeam.a * vec3(0.3, 0.27, 0.15) * keep + hazed;
            gl_Position = mvp * vec4(world, 1.0);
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
    public readonly int EyeLoc;
    public readonly int RightLoc;
    public readonly int UpLoc;
    public readonly int RadiusLoc;
    public readonly int CellsLoc;
    public readonly int AtlasLoc;
    public readonly int TrimLoc;
    public readonly int RecordsLoc;
    private readonly Field.FieldFog.Locations fog;

    /// <param name="dither">For sprites changing level: fragments outside the instance's share are dropped too.</param>
    public UnitSpriteShader(bool dither = false)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource.Replace("CELL_COUNT", (UnitSpriteAtlas.FACINGS * UnitSpriteAtlas.ROWS).ToString()),
            FragmentSource.Replace("DITHER_TEST", dither ? UnitCrowdShader.DitherTest : "").Replace("DITHER_USE", dither ? "|| dithered(fade)" : ""));
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        EyeLoc = Raylib.GetShaderLocation(Shader, "camEye");
        RightLoc = Raylib.GetShaderLocation(Shader, "camRight");
        UpLoc = Raylib.GetShaderLocation(Shader, "camUp");
        RadiusLoc = Raylib.GetShaderLocation(Shader, "radius");
        CellsLoc = Raylib.GetShaderLocation(Shader, "cells");
        AtlasLoc = Raylib.GetShaderLocation(Shader, "atlas");
        TrimLoc = Raylib.GetShaderLocation(Shader, "trim");
        RecordsLoc = Raylib.GetShaderLocation(Shader, "records");
        fog = new Field.FieldFog.Locations(Shader);
        fog.Set(Field.FieldFog.None);
    }

    /// <summary>The battlefield's haze, as the field's shaders take it.</summary>
    public void SetFog(in Field.FieldFog f) => fog.Set(f);

    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && AtlasLoc >= 0 && RadiusLoc >= 0 && RecordsLoc >= 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
