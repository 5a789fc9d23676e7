using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>
/// Builds low-poly, flat-shaded meshes from primitives: every triangle owns its three vertices and
/// carries its face normal, so the facets read as facets under a directional light.
/// </summary>
public sealed class FlatMeshBuilder
{
    /// <summary>Coarse shapes are thinner than this (world units) are left out: under a pixel at battle zoom.</summary>
    public const float COARSE_MIN_THICKNESS = 0.024f;

    private readonly List<Vector3> verts = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> vertexBones = [];

    /// <summary>Bone that shapes added from now on belong to (used by skinned parts).</summary>
    public int CurrentBone;

    /// <summary>Transform applied to shapes added from now on (model space to model space).</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    /// <summary>
    /// Coarse building (the battle's models): round shapes get fewer sides, caps are fans from the rim,
    /// box undersides are left off and hairline shapes are dropped, so a unit costs far fewer vertices.
    /// </summary>
    public bool Coarse;

    /// <summary>
    /// Blunter still, for units at middle distance (with <see cref="Coarse"/>): round shapes have three or four
    /// sides, small spheres are double pyramids, and shapes under twice the coarse thickness are left out.
    /// </summary>
    public bool Blunt;

    private float MinThickness => Blunt ? 2f * COARSE_MIN_THICKNESS : COARSE_MIN_THICKNESS;

    public int VertexCount => verts.Count;

    public IReadOnlyList<int> VertexBones => vertexBones;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        Add(a, color);
        Add(b, color);
        Add(c, color);
    }

    /// <summary>A triangle whose colour blends between its corners (the facet's shading stays flat).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 ca, Color32 cb, Color32 cc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        Add(a, ca);
        Add(b, cb);
        Add(c, cc);
    }

    /// <summary>A quad a-b-c-d in counter-clockwise order seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (before <see cref="Transform"/>), optionally tapered at the top (+z).</summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, float topScale = 1f)
    {
        if (Coarse && IsHairline(size.X, size.Y, size.Z))
        {
            return;
        }
        var h = size * 0.5f;
        var t = new Vector2(h.X * topScale, h.Y * topScale);
        Vector3 p(float x, float y, float z) => center + new Vector3(x, y, z);
        var b0 = p(-h.X, -h.Y, -h.Z);
        var b1 = p(h.X, -h.Y, -h.Z);
        var b2 = p(h.X, h.Y, -h.Z);
        var b3 = p(-h.X, h.Y, -h.Z);
        var t0 = p(-t.X, -t.Y, h.Z);
        var t1 = p(t.X, -t.Y, h.Z);
        var t2 = p(t.X, t.Y, h.Z);
        var t3 = p(-t.X, t.Y, h.Z);
        if (!Coarse)
        {
            // The underside faces the ground: a battle camera never sees it.
            Quad(b0, b3, b2, b1, color);
        }
        Quad(t0, t1, t2, t3, color);
        Quad(b0, b1, t1, t0, color);
        Quad(b1, b2, t2, t1, color);
        Quad(b2, b3, t3, t2, color);
        Quad(b3, b0, t0, t3, color);
    }

    /// <summary>A prism or frustum from a to b; radius rb = 0 gives a cone.</summary>
    public void Cylinder(Vector3 a, Vector3 b, float ra, float rb, int segments, Color32 color, bool caps = true)
    {
        var axis = b - a;
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        if (Coarse)
        {
            float d = 2f * MathF.Max(ra, rb);
            if (IsHairline(d, d, axis.Length()))
            {
                return;
            }
            segments = Blunt ? BluntSides(segments) : CoarseSides(segments);
        }
        var dir = Vector3.Normalize(axis);
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        var v = Vector3.Cross(dir, u);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Ring(u, v, i, segments);
            var d1 = Ring(u, v, i + 1, segments);
            var a0 = a + d0 * ra;
            var a1 = a + d1 * ra;
            var b0 = b + d0 * rb;
            var b1 = b + d1 * rb;
            if (rb > 0f)
            {
                Quad(a0, a1, b1, b0, color);
            }
            else
            {
                Triangle(a0, a1, b, color);
            }
            if (caps && Coarse)
            {
                // Caps as fans from the rim's first corner: two triangles fewer than from the centre.
                if (i > 0 && i < segments - 1)
                {
                    var r0 = Ring(u, v, 0, segments);
                    if (ra > 0f)
                    {
                        Triangle(a + r0 * ra, a1, a0, color);
                    }
                    if (rb > 0f)
                    {
                        Triangle(b + r0 * rb, b0, b1, color);
                    }
                }
            }
            else if (caps)
            {
                if (ra > 0f)
                {
                    Triangle(a, a1, a0, color);
                }
                if (rb > 0f)
                {
                    Triangle(b, b0, b1, color);
                }
            }
        }
    }

    /// <summary>A faceted ellipsoid of the given radii (x, y, z).</summary>
    public void Sphere(Vector3 center, Vector3 radii, int segments, int rings, Color32 color)
    {
        if (Coarse)
        {
            if (IsHairline(2f * radii.X, 2f * radii.Y, 2f * radii.Z))
            {
                return;
            }
            // Large bodies keep a middle band so they stay round; small ones become double pyramids.
            bool large = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) >= 0.16f;
            segments = large ? Math.Max(Blunt ? 4 : 5, segments - 2) : Math.Min(segments, Blunt ? 3 : 4);
            rings = large ? Math.Min(rings, 3) : 2;
            if (Blunt && large)
            {
                segments = Math.Min(segments, 5);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings;
            float p1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float q0 = 2f * MathF.PI * s / segments;
                float q1 = 2f * MathF.PI * (s + 1) / segments;
                var v00 = center + radii * Polar(p0, q0);
                var v01 = center + radii * Polar(p0, q1);
                var v10 = center + radii * Polar(p1, q0);
                var v11 = center + radii * Polar(p1, q1);
                if (r == 0)
                {
                    Triangle(v00, v10, v11, color);
                }
                else if (r == rings - 1)
                {
                    Triangle(v00, v10, v01, color);
                }
                else
                {
                    Quad(v00, v10, v11, v01, color);
                }
            }
        }
    }

    /// <summary>A flat double-sided polygon (fan around its first point), for wings, banners and blades.</summary>
    public void Sheet(ReadOnlySpan<Vector3> outline, Color32 front, Color32 back, float thickness = 0.02f)
    {
        if (outline.Length < 3)
        {
            return;
        }
        var n = Vector3.Normalize(Vector3.Cross(outline[1] - outline[0], outline[2] - outline[0])) * (thickness * 0.5f);
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            Triangle(outline[0] + n, outline[i] + n, outline[i + 1] + n, front);
            Triangle(outline[0] - n, outline[i + 1] - n, outline[i] - n, back);
        }
    }

    /// <summary>The mesh, with vertices taken relative to <paramref name="origin"/>.</summary>
    public PartMesh Build(Vector3 origin)
    {
        int count = verts.Count;
        var mesh = new PartMesh
        {
            Vertices = new Vector3[count],
            Normals = new Vector3[count],
            UVs = new Vector2[count],
            Colors = colors.ToArray(),
            Triangles = new int[count],
        };
        for (int i = 0; i < count; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(verts[i + 1] - verts[i], verts[i + 2] - verts[i]));
            for (int k = 0; k < 3; k++)
            {
                var p = verts[i + k];
                mesh.Vertices[i + k] = p - origin;
                mesh.Normals[i + k] = n;
                // Planar projection along the dominant normal axis; the material is untextured, the
                // coordinates only give tangents a stable direction.
                mesh.UVs[i + k] = MathF.Abs(n.Z) > 0.7f ? new Vector2(p.X, p.Y)
                    : MathF.Abs(n.X) > MathF.Abs(n.Y) ? new Vector2(p.Y, p.Z) : new Vector2(p.X, p.Z);
                mesh.Triangles[i + k] = i + k;
            }
        }
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Sides of a coarse round shape: thin limbs and shafts become three-sided, wider ones lose two sides.</summary>
    public static int CoarseSides(int segments) => segments <= 5 ? Math.Min(segments, 3) : segments - 2;

    /// <summary>Sides of a blunt round shape: three, or four for the widest.</summary>
    public static int BluntSides(int segments) => segments <= 6 ? Math.Min(segments, 3) : 4;

    /// <summary>True when the two smaller of the three extents are both under the coarse thickness (a hairline).</summary>
    private bool IsHairline(float x, float y, float z)
    {
        float lo = MathF.Min(x, MathF.Min(y, z));
        float mid = x + y + z - lo - MathF.Max(x, MathF.Max(y, z));
        return mid < MinThickness && lo < MinThickness;
    }

    private void Add(Vector3 p, Color32 color)
    {
        verts.Add(Vector3.Transform(p, Transform));
        colors.Add(color);
        vertexBones.Add(CurrentBone);
    }

    private static Vector3 Ring(Vector3 u, Vector3 v, int i, int segments)
    {
        float a = 2f * MathF.PI * i / segments;
        return u * FMath.Cos(a) + v * FMath.Sin(a);
    }

    private static Vector3 Polar(float phi, float theta)
        => new(FMath.Sin(phi) * FMath.Cos(theta), FMath.Sin(phi) * FMath.Sin(theta), FMath.Cos(phi));
}
