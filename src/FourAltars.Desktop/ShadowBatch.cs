using System.Numerics;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>Soft round shadows on the ground under units: one faded disc each, drawn in one batch without depth writes.</summary>
public sealed class ShadowBatch : IDisposable
{
    private const int Segments = 10;
    private static readonly Color32 Core = new(20, 16, 28, 120);
    private static readonly Color32 Rim = new(20, 16, 28, 0);

    private readonly GpuMesh gpu = new();
    private Material material;
    private Vector3[] pos = new Vector3[Segments * 3 * 2 * 64];
    private Vector3[] nor = new Vector3[Segments * 3 * 2 * 64];
    private Color32[] col = new Color32[Segments * 3 * 2 * 64];
    private int[] tri = new int[Segments * 3 * 2 * 64];
    private int count;

    public ShadowBatch()
    {
        material = Raylib.LoadMaterialDefault();
    }

    public void Begin() => count = 0;

    /// <summary>A shadow at a battle-space ground point (x, y), radius in world units.</summary>
    public void Add(float x, float y, float radius)
    {
        var c = new Vector3(x, y, -0.015f);
        float inner = radius * 0.55f;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments;
            float a1 = MathF.Tau * (i + 1) / Segments;
            var d0 = new Vector3(FMath.Cos(a0), FMath.Sin(a0) * 0.8f, 0f);
            var d1 = new Vector3(FMath.Cos(a1), FMath.Sin(a1) * 0.8f, 0f);
            // Counter-clockwise in x-y: on the battlefield's mirrored axes that faces the viewer above.
            Put(c, Core);
            Put(c + d0 * inner, Core);
            Put(c + d1 * inner, Core);
            Put(c + d0 * inner, Core);
            Put(c + d0 * radius, Rim);
            Put(c + d1 * radius, Rim);
            Put(c + d0 * inner, Core);
            Put(c + d1 * radius, Rim);
            Put(c + d1 * inner, Core);
        }
    }

    private void Put(Vector3 p, Color32 c)
    {
        if (count >= pos.Length)
        {
            Array.Resize(ref pos, pos.Length * 2);
            Array.Resize(ref nor, nor.Length * 2);
            Array.Resize(ref col, col.Length * 2);
            Array.Resize(ref tri, tri.Length * 2);
        }
        pos[count] = p;
        nor[count] = -Vector3.UnitZ;
        col[count] = c;
        tri[count] = count;
        count++;
    }

    public void Draw()
    {
        gpu.Upload(pos, nor, col, tri, count);
        Rlgl.DisableDepthMask();
        gpu.Draw(material, WorldSpace.Root);
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => gpu.Dispose();
}
