using System.Numerics;
using FourAltars.Presentation.Field;
using Raylib_cs;

namespace FourAltars.Desktop.Field;

/// <summary>
/// Gentle haze in the theme's fog colour that thickens with distance from the eye. Its range is in
/// camera heights, so the picture reads the same at any zoom: clear from the bottom of the screen
/// to a little past its middle, hazy towards the top. Every shader of the battle scene takes the
/// same term (<see cref="Glsl"/>), so ground, obstacles, water and units fade alike.
/// </summary>
public readonly record struct FieldFog(Vector3 Color, Vector3 Eye, float Start, float End, float Most)
{
    /// <summary>Where the haze begins and where it is at its thickest, in heights of the eye above the ground.</summary>
    public const float START_HEIGHTS = 1.25f;
    public const float END_HEIGHTS = 2.6f;

    /// <summary>The most a surface is hidden: far ground keeps its colours under the haze.</summary>
    public const float MOST = 0.5f;

    /// <summary>The fog term: <c>fogged(colour, render-space position)</c> and its uniforms.</summary>
    public const string Glsl = """
        uniform vec3 fogColor;
        uniform vec3 fogEye;
        uniform vec3 fogRange;
        vec3 fogged(vec3 c, vec3 world)
        {
            float f = fogRange.z * smoothstep(fogRange.x, fogRange.y, distance(world, fogEye));
            return mix(c, fogColor, f);
        }
        """;

    /// <summary>
    /// The same haze worked out per vertex: <c>fogAmount(render-space position)</c> in the vertex stage, the
    /// fragment stage mixing <c>fogColor</c> in by it. The haze changes over camera heights, so across a vertex
    /// spacing of a few cells its interpolation is as good as per pixel and saves a software renderer the
    /// distance at every pixel of the field.
    /// </summary>
    public const string VertexGlsl = """
        uniform vec3 fogEye;
        uniform vec3 fogRange;
        float fogAmount(vec3 world)
        {
            return fogRange.z * smoothstep(fogRange.x, fogRange.y, distance(world, fogEye));
        }
        """;

    /// <summary>No haze at all (a view before any battlefield is built).</summary>
    public static readonly FieldFog None = new(Vector3.Zero, Vector3.Zero, 1f, 2f, 0f);

    /// <summary>The haze for an eye at <paramref name="eyeBattle"/> (battle space, up is negative z) over a field of this theme.</summary>
    public static FieldFog For(FieldTheme theme, Vector3 eyeBattle)
    {
        float height = MathF.Max(1f, -eyeBattle.Z);
        return new FieldFog(theme.Fog / 255f, WorldSpace.ToRender(eyeBattle), START_HEIGHTS * height, END_HEIGHTS * height, MOST);
    }

    /// <summary>The shader's fog uniforms, found once.</summary>
    public readonly struct Locations(Shader shader)
    {
        private readonly Shader shader = shader;
        private readonly int color = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int eye = Raylib.GetShaderLocation(shader, "fogEye");
        private readonly int range = Raylib.GetShaderLocation(shader, "fogRange");

        public void Set(in FieldFog fog)
        {
            Raylib.SetShaderValue(shader, color, fog.Color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, eye, fog.Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, range, new Vector3(fog.Start, fog.End, fog.Most), ShaderUniformDataType.Vec3);
        }
    }
}
