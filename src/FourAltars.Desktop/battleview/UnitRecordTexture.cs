using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// The frame's instance records as a float texture, two texels a record, for the draws that read them by vertex
/// number instead of as instanced attributes: the sprites and shadows. A software renderer runs its whole vertex
/// pipeline once per instance, which for a six-vertex quad costs far more than the quad; one plain draw of six
/// vertices a unit that fetches its record does not pay it. Texel one: place and frame; texel two: the camp
/// colour packed into one exact whole number, the highlight, the fade and the shadow's radius.
/// </summary>
public sealed unsafe class UnitRecordTexture : IDisposable
{
    public const int WIDTH = 2048;

    /// <summary>
    /// <c>record(i, place, team, fade, shadow)</c>: record <c>i</c> of the texture bound to <c>records</c>, as the
    /// instanced attributes would give it.
    /// </summary>
    public const string Glsl = """
        uniform sampler2D records;
        void record(int i, out vec4 place, out vec4 team, out float fade, out float shadow)
        {
            int t = i * 2;
            ivec2 at = ivec2(t % 2048, t / 2048);
            place = texelFetch(records, at, 0);
            vec4 b = texelFetch(records, at + ivec2(1, 0), 0);
            uint u = uint(b.x + 0.5);
            team = vec4(float(u & 255u), float((u >> 8) & 255u), float((u >> 16) & 255u), b.y) / vec4(255.0, 255.0, 255.0, 1.0);
            fade = b.z;
            shadow = b.w;
        }
        """;

    // A ring, as the instance buffers: a texture the renderer may still read for an earlier frame is not written.
    private const int RING = 3;
    private readonly uint[] ring = new uint[RING];
    private readonly int[] rows = new int[RING];
    private int at;
    private float[] data = new float[WIDTH * 4];

    /// <summary>The texture written last.</summary>
    public uint Texture => ring[at];

    public void Upload(UnitInstance[] items, int count)
    {
        if (count == 0)
        {
            return;
        }
        int used = (count * 2 + WIDTH - 1) / WIDTH;
        if (data.Length < used * WIDTH * 4)
        {
            data = new float[Math.Max(used, data.Length / (WIDTH * 4) * 2) * WIDTH * 4];
        }
        var d = data;
        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref items[i];
            int k = i * 8;
            d[k] = it.Pos.X;
            d[k + 1] = it.Pos.Y;
            d[k + 2] = it.Pos.Z;
            d[k + 3] = it.Frame;
            d[k + 4] = it.Team.R | (it.Team.G << 8) | (it.Team.B << 16);
            d[k + 5] = it.Team.A == 0 ? 0f : 1f;
            d[k + 6] = it.Fade;
            d[k + 7] = it.Shadow;
        }
        at = (at + 1) % RING;
        if (rows[at] < used)
        {
            if (rows[at] > 0)
            {
                Rlgl.UnloadTexture(ring[at]);
            }
            rows[at] = Math.Max(used, rows[at] * 2);
            ring[at] = Rlgl.LoadTexture(null, WIDTH, rows[at], PixelFormat.UncompressedR32G32B32A32, 1);
            // Point sampling: each texel is read whole with texelFetch.
            Rlgl.TextureParameters(ring[at], 0x2801, 0x2600);
            Rlgl.TextureParameters(ring[at], 0x2800, 0x2600);
        }
        fixed (float* p = d)
        {
            Rlgl.UpdateTexture(ring[at], 0, 0, WIDTH, used, PixelFormat.UncompressedR32G32B32A32, p);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < RING; i++)
        {
            if (rows[i] > 0)
            {
                Rlgl.UnloadTexture(ring[i]);
                rows[i] = 0;
            }
        }
    }
}
