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

    /// <summary>True while the arrays are the storage of the lists last shared in (see <see cref="Share"/>).</summary>
    public bool SharesStorage { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>
    /// Copies the live parts of the lists in (no index validation, no bounds). Per-vertex lists longer than the
    /// positions (kept-filled normals) give only their first vertex-count entries; shorter ones leave the rest as they were.
    /// </summary>
    public void Set(MFList<Vector3> positions, MFList<Color32> colors, MFList<Vector2> uvs, MFList<Vector3> normals, MFList<Vector4> tangents, MFList<int> triangles)
    {
        if (SharesStorage)
        {
            // The lists are about to be refilled: this mesh needs arrays of its own.
            Positions = [];
            Normals = [];
            Tangents = [];
            UVs = [];
            Colors = [];
            Triangles = [];
            SharesStorage = false;
        }
        int n = positions.size;
        Grow(ref Positions, n);
        Grow(ref Normals, n);
        Grow(ref Tangents, n);
        Grow(ref UVs, n);
        Grow(ref Colors, n);
        Grow(ref Triangles, triangles.size);
        Copy(positions, Positions, n);
        Copy(normals, Normals, n);
        Copy(tangents, Tangents, n);
        Copy(uvs, UVs, n);
        Copy(colors, Colors, n);
        Copy(triangles, Triangles, triangles.size);
        VertexCount = n;
        IndexCount = triangles.size;
        Version++;
    }

    /// <summary>
    /// Takes the lists' live parts without copying: the arrays become the lists' storage, which stays valid until the
    /// lists are written again (the next rebuild). A list left empty gives no data for its stream. Nothing is allocated.
    /// </summary>
    public void Share(MFList<Vector3> positions, MFList<Color32> colors, MFList<Vector2> uvs, MFList<Vector3> normals, MFList<Vector4> tangents, MFList<int> triangles)
    {
        Positions = positions.buffer ?? [];
        Colors = colors.buffer ?? [];
        UVs = uvs.buffer ?? [];
        Normals = normals.buffer ?? [];
        Tangents = tangents.buffer ?? [];
        Triangles = triangles.buffer ?? [];
        VertexCount = positions.size;
        IndexCount = triangles.size;
        SharesStorage = true;
        Version++;
    }

    private static void Copy<T>(MFList<T> from, T[] to, int n)
    {
        n = Math.Min(from.size, n);
        if (n > 0)
        {
            Array.Copy(from.buffer!, to, n);
        }
    }

    private static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n)
        {
            array = new T[Math.Max(n, array.Length * 2)];
        }
    }
}
