using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Distant units as camera-facing quads: each instance takes its cell (facing and frame) of the type's sprite
/// atlas, drawn a little towards the camera so the ground does not cut its lower half; team-coloured pixels
/// (alpha one half in the atlas) take the instance's camp colour.
/// </summary>
public sealed class UnitSpriteShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        layout(location = 2) in vec4 instPlace;
        layout(location = 3) in vec4 instTeam;
        uniform mat4 mvp;
        uniform vec3 camEye;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform float radius;
        uniform vec2 cells;
        uniform vec4 trim;
        out vec2 uv;
        out vec4 team;
        const vec2 corners[6] = vec2[6](vec2(0.0, 0.0), vec2(1.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 0.0), vec2(1.0, 1.0), vec2(0.0, 1.0));
        void main()
        {
            // The corner within the part of the cell the unit covers (texture order: from the bottom).
            vec2 c = mix(trim.xy, trim.zw, corners[gl_VertexID]);
            float cell = floor(instPlace.w + 0.5);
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
            team = instTeam;
            gl_Position = mvp * vec4(p.x, -p.z, -p.y, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        in vec4 team;
        uniform sampler2D atlas;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(atlas, uv);
            if (t.a < 0.25)
            {
                discard;
            }
            vec3 c = t.a < 0.75 ? t.rgb * team.rgb : t.rgb;
            c += team.a * vec3(0.3, 0.27, 0.15);
            finalColor = vec4(c, 1.0);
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

    public UnitSpriteShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        EyeLoc = Raylib.GetShaderLocation(Shader, "camEye");
        RightLoc = Raylib.GetShaderLocation(Shader, "camRight");
        UpLoc = Raylib.GetShaderLocation(Shader, "camUp");
        RadiusLoc = Raylib.GetShaderLocation(Shader, "radius");
        CellsLoc = Raylib.GetShaderLocation(Shader, "cells");
        AtlasLoc = Raylib.GetShaderLocation(Shader, "atlas");
        TrimLoc = Raylib.GetShaderLocation(Shader, "trim");
    }

    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && AtlasLoc >= 0 && RadiusLoc >= 0;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
