using System.Numerics;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// The unit shader for instanced crowds: each vertex reads its position and normal for the instance's frame
/// from the type's vertex animation texture, is turned by the instance's rotation and moved to its place, then
/// lit and hazed exactly as the unit shader does the CPU-built meshes.
/// </summary>
public sealed class UnitCrowdShader : IDisposable
{
    public const uint COLOR_ATTRIB = 0;
    public const uint ROT_ATTRIB = 1;
    public const uint PLACE_ATTRIB = 2;
    public const uint TEAM_ATTRIB = 3;
    public const uint FADE_ATTRIB = 5;

    /// <summary>
    /// The test a fading unit's fragments pass: a 4 × 4 ordered dither threshold against the instance's share (see
    /// <see cref="UnitInstance.Fade"/>). Kept out of the steady units' shader, where a discard would cost the
    /// rasteriser its early depth test.
    /// </summary>
    public const string DitherTest = """
        bool dithered(float share)
        {
            const float m[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            ivec2 i = ivec2(mod(gl_FragCoord.xy, 4.0));
            float t = (m[i.y * 4 + i.x] + 0.5) / 16.0;
            return share >= 0.0 ? t >= share : t < -share;
        }
        """;

    private const string VertexSource = "#version 330\n" + Field.FieldFog.Glsl + """
        layout(location = 0) in vec4 modelColor;
        layout(location = 1) in vec4 instRot;
        layout(location = 2) in vec4 instPlace;
        layout(location = 3) in vec4 instTeam;
        layout(location = 5) in float instFade;
        uniform mat4 mvp;
        uniform sampler2D vat;
        uniform int vertexCount;
        uniform vec3 lightDir;
        uniform vec3 keyColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        out vec3 fragColor;
        out float teamFace;
        flat out float fade;
        vec3 turn(vec4 q, vec3 v)
        {
            return v + 2.0 * cross(q.xyz, cross(q.xyz, v) + q.w * v);
        }
        vec3 texel(int i)
        {
            return texelFetch(vat, ivec2(i % 2048, i / 2048), 0).xyz;
        }
        void main()
        {
            int at = (int(instPlace.w + 0.5) * vertexCount + gl_VertexID) * 2;
            vec3 p = turn(instRot, texel(at)) + instPlace.xyz;
            vec3 nb = turn(instRot, texel(at + 1));
            // Battlefield (x, y, z) to the renderer's (x, -z, -y), as the map root turns it.
            vec3 n = normalize(vec3(nb.x, -nb.z, -nb.y));
            teamFace = modelColor.a < 0.5 ? 1.0 : 0.0;
            vec3 base = modelColor.a < 0.5 ? instTeam.rgb * modelColor.rgb : modelColor.rgb;
            float key = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 c = base * (ambient + keyColor * key);
            c += instTeam.a * (vec3(0.22, 0.2, 0.1) + 0.35 * (1.0 - key) * vec3(1.0, 0.9, 0.5));
            vec3 world = vec3(p.x, -p.z, -p.y);
            // The haze changes over tens of world units, a unit spans one or two: per vertex it looks the same as
            // per pixel and saves the rasteriser a position to interpolate and the fog to work out per pixel.
            // The atlas is drawn clear: sprites take the haze where they stand.
            fragColor = ATLAS ? c : fogged(c, world);
            fade = instFade;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        in float teamFace;
        flat in float fade;
        out vec4 finalColor;
        DITHER_TEST
        void main()
        {
            DITHER_USE
            // Rendering sprites: alpha tells team-coloured faces (one half) from the rest (one) and the background (zero).
            finalColor = vec4(fragColor, ATLAS ? (teamFace > 0.5 ? 0.5 : 1.0) : 1.0);
        }
        """;

    public readonly Shader Shader;
    public readonly int MvpLoc;
    public readonly int VatLoc;
    public readonly int VertexCountLoc;
    private readonly Field.FieldFog.Locations fog;

    /// <param name="dither">For units changing level: fragments outside the instance's share are dropped.</param>
    /// <param name="atlas">For rendering sprites: no haze, and alpha marks the team-coloured faces.</param>
    public UnitCrowdShader(bool dither = false, bool atlas = false)
    {
        string mode = atlas ? "true" : "false";
        string fs = FragmentSource.Replace("DITHER_TEST", dither ? DitherTest : "")
            .Replace("DITHER_USE", dither ? "if (dithered(fade)) { discard; }" : "").Replace("ATLAS", mode);
        Shader = Raylib.LoadShaderFromMemory(VertexSource.Replace("ATLAS", mode), fs);
        MvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        VatLoc = Raylib.GetShaderLocation(Shader, "vat");
        VertexCountLoc = Raylib.GetShaderLocation(Shader, "vertexCount");
        SetLight(UnitShader.LightDir, UnitShader.KeyColor, UnitShader.SkyColor, UnitShader.GroundColor);
        fog = new Field.FieldFog.Locations(Shader);
        fog.Set(Field.FieldFog.None);
    }

    /// <summary>The battlefield's haze, as the field's shaders take it.</summary>
    public void SetFog(in Field.FieldFog f) => fog.Set(f);

    /// <summary>The battlefield theme's sun and sky, as the lit field and the CPU-built units take them.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 key, Vector3 sky, Vector3 ground)
    {
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "keyColor"), key, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "skyColor"), sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "groundColor"), ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>False when the renderer could not build it (the CPU-built meshes are drawn then).</summary>
    public bool IsValid => Shader.Id > 0 && Shader.Id != Rlgl.GetShaderIdDefault() && MvpLoc >= 0 && VatLoc >= 0 && VertexCountLoc >= 0;

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
