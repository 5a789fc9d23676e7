using System.Numerics;
using FourAltars.Foundation;

namespace FourAltars.Presentation;

/// <summary>
/// A mesh rebuilt every frame (never saved): its arrays grow to the largest content seen and are
/// then reused. <see cref="Version"/> tells a renderer when to upload again.
/// </summary>
public sealed class DynamicMesh
{
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    public Vector4[] Tangents = [];
    public Vector2[] UVs = [];
    public Color32[] Colors = [];
    public int[] Triangles = [];
    public int VertexCount;
    public int IndexCount;
    public int Version;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>Copies the live parts of the lists in (no index validation, no bounds).</summary>
    public void Set(MFList<Vector3> positions, MFList<Color32> colors, MFList<Vector2> uvs, MFList<Vector3> normals, MFList<Vector4> tangents, MFList<int> triangles)
    {
        int n = positions.size;
        Grow(ref Positions, n);
        Grow(ref Normals, n);
        Grow(ref Tangents, n);
        Grow(ref UVs, n);
        Grow(ref Colors, n);
        Grow(ref Triangles, triangles.size);
        if (n > 0)
        {
            Array.Copy(positions.buffer!, Positions, n);
            Array.Copy(normals.buffer!, Normals, normals.size);
            Array.Copy(tangents.buffer!, Tangents, tangents.size);
            Array.Copy(uvs.buffer!, UVs, uvs.size);
            Array.Copy(colors.buffer!, Colors, colors.size);
        }
        if (triangles.size > 0)
        {
            Array.Copy(triangles.buffer!, Triangles, triangles.size);
        }
        VertexCount = n;
        IndexCount = triangles.size;
        Version++;
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
        {
            array = new T[Math.Max(n, array.Length * 2)];
        }
    }
}
