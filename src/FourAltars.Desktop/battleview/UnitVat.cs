using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// A troop type's bake on the GPU: every frame of its three clips as a vertex animation texture (a position
/// texel, then a normal texel, per vertex per frame, rows of <see cref="TEXTURE_WIDTH"/> texels), and the
/// model's vertex colours in a vertex array that the type's instanced draws read by vertex number.
/// </summary>
public sealed unsafe class UnitVat : IDisposable
{
    public const int TEXTURE_WIDTH = 2048;

    private const int RL_UNSIGNED_BYTE = 0x1401;

    public readonly uint Vao;
    public readonly uint ColorVbo;
    public readonly uint Texture;

    /// <summary>Vertices a unit is drawn with (the bake's triangles laid out flat).</summary>
    public readonly int VertexCount;

    /// <summary>The frame number at which each clip's frames start in the texture, by <see cref="UnitAnimType"/>.</summary>
    public readonly int[] ClipStart = new int[3];

    public UnitVat(BakeInfos bake)
    {
        var tris = bake.ModelTriangles;
        VertexCount = tris.Length;
        int frames = 0;
        for (int c = 0; c < 3; c++)
        {
            ClipStart[c] = frames;
            frames += bake.Anims[c]?.Frames.Count ?? 0;
        }
        long texels = (long)frames * VertexCount * 2;
        int height = (int)Math.Max(1, (texels + TEXTURE_WIDTH - 1) / TEXTURE_WIDTH);
        var data = new float[TEXTURE_WIDTH * height * 4];
        int at = 0;
        for (int c = 0; c < 3; c++)
        {
            var anim = bake.Anims[c];
            for (int f = 0; anim != null && f < anim.Frames.Count; f++)
            {
                var fr = anim.Frames[f];
                for (int j = 0; j < tris.Length; j++)
                {
                    var p = fr.Vertics[tris[j]];
                    var n = fr.Normals[tris[j]];
                    (data[at], data[at + 1], data[at + 2]) = (p.X, p.Y, p.Z);
                    (data[at + 4], data[at + 5], data[at + 6]) = (n.X, n.Y, n.Z);
                    at += 8;
                }
            }
        }
        fixed (float* d = data)
        {
            Texture = Rlgl.LoadTexture(d, TEXTURE_WIDTH, height, PixelFormat.UncompressedR32G32B32A32, 1);
        }
        // Point sampling: each texel is one vertex's value, read with texelFetch.
        Rlgl.TextureParameters(Texture, 0x2801, 0x2600);
        Rlgl.TextureParameters(Texture, 0x2800, 0x2600);

        var colors = new Color32[Math.Max(1, VertexCount)];
        for (int j = 0; j < tris.Length; j++)
        {
            colors[j] = bake.ModelColors[tris[j]];
        }
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (Color32* c = colors)
        {
            ColorVbo = Rlgl.LoadVertexBuffer(c, colors.Length * sizeof(Color32), false);
        }
        Rlgl.SetVertexAttribute(UnitCrowdShader.COLOR_ATTRIB, 4, RL_UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(UnitCrowdShader.COLOR_ATTRIB);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(ColorVbo);
        Rlgl.UnloadTexture(Texture);
    }
}
