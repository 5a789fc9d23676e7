/*
 * Copies a triangle list into a raylib mesh, uploads it once at construction, and keeps its
 * bounding box so that callers can cull before calling Draw. The graphics context must exist from
 * construction until Dispose, which frees the uploaded buffers. An empty list is allowed: nothing
 * is uploaded, drawn or freed for it.
 */
using System.Numerics;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.Field;

/// <summary>Geometry uploaded once at battle load and drawn as it stands: a plain triangle list with bounds for culling.</summary>
public sealed class StaticFieldMesh : IDisposable
{
    private Mesh mesh;
    /// <summary>
    /// Min and Max are in the space of the given positions, before the transform Draw applies, so
    /// culling must test them in that space.
    /// </summary>
    public readonly Vector3 Min;
    public readonly Vector3 Max;
    public readonly int VertexCount;

    public StaticFieldMesh(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors)
    {
        VertexCount = positions.Length;
        // Inverted extremes let the first vertex set both corners; with no vertices the box stays
        // inverted.
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
        foreach (Vector3 p in positions)
        {
            Min = Vector3.Min(Min, p);
            Max = Vector3.Max(Max, p);
        }
        if (VertexCount == 0)
        {
            return;
        }
        // The list is unindexed, so 6 vertices make 2 triangles and shared corners are repeated.
        mesh = new Mesh(VertexCount, VertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        colors.CopyTo(mesh.ColorsAs<Color32>());
        Raylib.UploadMesh(ref mesh, false);
    }

    /// <summary>
    /// Missing normals become zero vectors, and UVs whose count differs from the vertex count are
    /// replaced whole by zeros.
    /// </summary>
    public static StaticFieldMesh FromPart(PartMesh part) =>
        new(part.Vertices, part.Normals ?? new Vector3[part.Vertices.Length], part.UVs.Length == part.Vertices.Length ? part.UVs : new Vector2[part.Vertices.Length], part.Colors);

    public void Draw(Material material)
    {
        if (VertexCount > 0)
        {
            Raylib.DrawMesh(mesh, material, WorldSpace.ForRenderer(WorldSpace.Root));
        }
    }

    public void Dispose()
    {
        if (VertexCount > 0)
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}
