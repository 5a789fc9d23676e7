/*
 * Upload makes room through Ensure, then writes either the caller's arrays or expanded copies into
 * the GPU buffers, and Draw sends only the live vertices. The buffers grow and are reused between
 * uploads; a capacity of 0 means that no GPU mesh exists.
 */
using System.Numerics;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// A dynamic GPU mesh refilled from CPU arrays. Indexed geometry is expanded to a plain triangle
/// list on upload (the renderer's index buffers are 16-bit; a combined battle mesh is far larger);
/// geometry whose indices already run 0, 1, 2, ... (flat-shaded meshes) is uploaded as it stands.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    private Mesh mesh;
    private int capacity;
    private int liveCount;
    private Vector3[] pos = [];
    private Vector3[] nor = [];
    private Color32[] col = [];
    /// <summary>
    /// Stays -1 until a DynamicMesh is uploaded; uploading plain spans leaves it unchanged.
    /// </summary>
    public int UploadedVersion = -1;

    public int VertexCount => liveCount;

    public void Upload(DynamicMesh m)
    {
        Upload(m.Positions, m.Normals, m.Colors, m.Triangles, m.IndexCount);
        UploadedVersion = m.Version;
    }

    public void Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles, int indexCount)
    {
        Ensure(indexCount);
        liveCount = indexCount;
        // The old data stays in the buffers, but a live count of 0 makes Draw skip the mesh.
        if (indexCount == 0)
        {
            return;
        }
        triangles = triangles[..indexCount];
        if (IsSequential(triangles) && positions.Length >= indexCount && normals.Length >= indexCount && colors.Length >= indexCount)
        {
            // In raylib's buffer order 0 holds positions, 2 normals and 3 colours.
            Raylib.UpdateMeshBuffer(mesh, 0, positions[..indexCount], 0);
            Raylib.UpdateMeshBuffer(mesh, 2, normals[..indexCount], 0);
            Raylib.UpdateMeshBuffer(mesh, 3, colors[..indexCount], 0);
            return;
        }
        if (pos.Length < capacity)
        {
            pos = new Vector3[capacity];
            nor = new Vector3[capacity];
            col = new Color32[capacity];
        }
        // Each index becomes a vertex of its own: 0, 1, 2, 0, 2, 3 writes six vertices, with
        // corners 0 and 2 stored twice.
        for (int i = 0; i < indexCount; i++)
        {
            int v = triangles[i];
            pos[i] = positions[v];
            nor[i] = normals[v];
            col[i] = colors[v];
        }
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(pos, 0, indexCount), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(nor, 0, indexCount), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color32>(col, 0, indexCount), 0);
    }

    /// <summary>True when index i is i throughout.</summary>
    public static bool IsSequential(ReadOnlySpan<int> triangles)
    {
        for (int i = 0; i < triangles.Length; i++)
        {
            if (triangles[i] != i)
            {
                return false;
            }
        }
        return true;
    }

    public void Draw(Material material, Matrix4x4 rowVectorTransform)
    {
        if (liveCount == 0)
        {
            return;
        }
        // Mesh is a struct, so the live counts go into a copy and the stored mesh keeps the counts
        // it was allocated with.
        var m = mesh;
        m.VertexCount = liveCount;
        m.TriangleCount = liveCount / 3;
        Raylib.DrawMesh(m, material, WorldSpace.ForRenderer(rowVectorTransform));
        DrawStats.Draw(liveCount);
    }

    private unsafe void Ensure(int n)
    {
        if (n <= capacity)
        {
            return;
        }
        if (capacity > 0)
        {
            Raylib.UnloadMesh(mesh);
        }
        // Growth at least doubles, so a slowly growing mesh is not reallocated on every upload.
        // Rounding down to whole triangles can lose up to two vertices, which the added three make
        // good: a first request for 4000 becomes 3999, then 4002.
        capacity = Math.Max(n, Math.Max(3072, capacity * 2));
        capacity -= capacity % 3;
        capacity += 3;
        // The expansion arrays are made on first need only: flat geometry never needs them.
        pos = [];
        nor = [];
        col = [];
        mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        // Clearing the capacity makes a second Dispose do nothing.
        if (capacity > 0)
        {
            Raylib.UnloadMesh(mesh);
            capacity = 0;
        }
    }
}
