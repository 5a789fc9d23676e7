/*
 * Holds a mesh as arrays indexed by vertex, with three entries of Triangles per face, and derives
 * bounds, normals and tangents from them on request. Replacing or editing an array updates nothing
 * else, so the derived values stay stale until the matching Recalculate method runs. Tangents are
 * built against the normals, so refresh those first when positions change.
 */
using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>Plain mesh arrays of one model part (or of a merged model).</summary>
public sealed class PartMesh
{
    public Vector3[] Vertices = [];
    public Vector3[]? Normals;
    public Vector4[]? Tangents;
    public Vector2[] UVs = [];
    public Color32[] Colors = [];
    public int[] Triangles = [];
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    public int VertexCount => Vertices.Length;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        // Seeding from a vertex rather than zero keeps the origin out of the box when the mesh
        // lies away from it.
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Area-weighted vertex normals from the triangles (a flat mesh has unshared vertices, so it stays flat).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            // Left unnormalised: its length is twice the triangle's area, which gives the
            // weighting.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            // A vertex with no face, or whose faces cancel out, gets +Z instead of a division by
            // zero.
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitZ;
        }
        Normals = n;
    }

    /// <summary>Tangents along the direction of growing u, handedness from the v direction.</summary>
    public void RecalculateTangents()
    {
        // Existing normals are used as they are, even if outdated.
        if (Normals == null)
        {
            RecalculateNormals();
        }
        var tan = new Vector3[Vertices.Length];
        var bit = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var e1 = Vertices[b] - Vertices[a];
            var e2 = Vertices[c] - Vertices[a];
            var d1 = UVAt(b) - UVAt(a);
            var d2 = UVAt(c) - UVAt(a);
            float det = d1.X * d2.Y - d2.X * d1.Y;
            // Triangles with no area in UV space have no u direction and would divide by zero.
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }
            float r = 1f / det;
            // With d1 = (1, 0) and d2 = (0, 1), det is 1, so sdir is e1 and tdir is e2.
            var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            var tdir = (e2 * d1.X - e1 * d2.X) * r;
            foreach (int i in (ReadOnlySpan<int>)[a, b, c])
            {
                tan[i] += sdir;
                bit[i] += tdir;
            }
        }
        var result = new Vector4[Vertices.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var n = Normals![i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-12f)
            {
                // Without a usable tangent, take any perpendicular; the axis switches to Y when
                // the normal is nearly along X, where that cross product would vanish.
                t = MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
            }
            t = Vector3.Normalize(t);
            // Mirrored UVs give -1; a zero bitangent gives 1.
            float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        Tangents = result;
    }

    private Vector2 UVAt(int i) => i < UVs.Length ? UVs[i] : Vector2.Zero;
}
