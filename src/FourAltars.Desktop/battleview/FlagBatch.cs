using System.Numerics;
using FourAltars.Presentation;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Many copies of one small mesh in one draw: each copy is placed by its own transform and its team-marked
/// faces take its colour on the CPU, so the batch is drawn with a white team colour. The arrays grow and are reused.
/// </summary>
public sealed class FlagBatch(PartMesh model) : IDisposable
{
    private readonly GpuMesh gpu = new();
    private Vector3[] pos = new Vector3[model.Triangles.Length * 64];
    private Vector3[] nor = new Vector3[model.Triangles.Length * 64];
    private Color32[] col = new Color32[model.Triangles.Length * 64];
    private int count;

    public void Begin() => count = 0;

    /// <summary>A copy placed by a battlefield-space row-vector transform (rotation and uniform scale), in a team colour.</summary>
    public void Add(Matrix4x4 transform, Color32 team)
    {
        var tris = model.Triangles;
        if (count + tris.Length > pos.Length)
        {
            Array.Resize(ref pos, pos.Length * 2);
            Array.Resize(ref nor, nor.Length * 2);
            Array.Resize(ref col, col.Length * 2);
        }
        for (int i = 0; i < tris.Length; i++)
        {
            int v = tris[i];
            pos[count] = Vector3.Transform(model.Vertices[v], transform);
            nor[count] = Vector3.TransformNormal(model.Normals![v], transform);
            var c = model.Colors[v];
            col[count] = c.A < 128 ? new Color32((byte)(c.R * team.R / 255), (byte)(c.G * team.G / 255), (byte)(c.B * team.B / 255), 255) : c;
            count++;
        }
    }

    public void Draw(UnitShader shader)
    {
        if (count == 0)
        {
            return;
        }
        gpu.Upload(pos.AsSpan(0, count), nor.AsSpan(0, count), col.AsSpan(0, count), Sequence(count), count);
        shader.Use(new Color32(255, 255, 255, 255), false);
        gpu.Draw(shader.Material, WorldSpace.Root);
    }

    private int[] sequence = [];

    private ReadOnlySpan<int> Sequence(int n)
    {
        if (sequence.Length < n)
        {
            sequence = new int[Math.Max(n, sequence.Length * 2)];
            for (int i = 0; i < sequence.Length; i++)
            {
                sequence[i] = i;
            }
        }
        return sequence.AsSpan(0, n);
    }

    public void Dispose() => gpu.Dispose();
}
