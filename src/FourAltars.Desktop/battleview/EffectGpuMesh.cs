/*
 * Keeps a GPU copy of a CPU-side mesh and draws it. Sync must run before Draw: it compares the
 * source and its version with the last upload, grows storage through Ensure and rewrites the
 * vertex buffers. Draw then submits just the live vertices, which may fill only part of the
 * buffers. The CPU arrays and GPU buffers share one capacity, which grows but does not shrink
 * until Dispose.
 */
using System.Numerics;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// A textured, vertex-coloured dynamic mesh refilled from a presentation mesh when its version changes. Indexed
/// geometry is expanded to a plain triangle list (the renderer's index buffers are 16-bit).
/// </summary>
public sealed class EffectGpuMesh : IDisposable
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    private Mesh mesh;
    private int capacity;
    private int liveCount;
    private Vector3[] pos = [];
    private Vector2[] uv = [];
    private Color32[] col = [];
    private int uploadedVersion = -1;
    private DynamicMesh? uploadedFrom;

    /// <summary>Uploads the mesh when it changed; meshes without vertex colours are drawn white (their texture colours them).</summary>
    public void Sync(DynamicMesh? m, bool hasColors)
    {
        if (m == null)
        {
            liveCount = 0;
            // Forgetting the source forces a full upload if the same mesh returns with an
            // unchanged version.
            uploadedFrom = null;
            return;
        }
        if (m == uploadedFrom && m.Version == uploadedVersion)
        {
            return;
        }
        uploadedFrom = m;
        uploadedVersion = m.Version;
        int n = m.IndexCount;
        Ensure(n);
        for (int i = 0; i < n; i++)
        {
            int v = m.Triangles[i];
            pos[i] = m.Positions[v];
            uv[i] = m.UVs[v];
            col[i] = hasColors ? m.Colors[v] : White;
        }
        liveCount = n;
        // With nothing ever uploaded, capacity is still 0 and no GPU mesh exists to update.
        if (n == 0)
        {
            return;
        }
        // Raylib's buffer slots: 0 is positions, 1 texture coordinates, 3 colours.
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(pos, 0, n), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(uv, 0, n), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Color32>(col, 0, n), 0);
    }

    public void Draw(Material material)
    {
        if (liveCount == 0)
        {
            return;
        }
        // Mesh is a struct, so the reduced counts stay on this copy and the stored mesh keeps its
        // allocated size.
        var m = mesh;
        m.VertexCount = liveCount;
        m.TriangleCount = liveCount / 3;
        Raylib.DrawMesh(m, material, WorldSpace.ForRenderer(WorldSpace.Root));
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
        capacity = Math.Max(n, Math.Max(3072, capacity * 2));
        // Keeps capacity a multiple of three, so triangles stay whole; an exact multiple still
        // gains three: a first request for 10 gives 3072, then 3075, or 1025 triangles.
        capacity += 3 - capacity % 3;
        pos = new Vector3[capacity];
        uv = new Vector2[capacity];
        col = new Color32[capacity];
        mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (capacity > 0)
        {
            Raylib.UnloadMesh(mesh);
            capacity = 0;
        }
    }
}
