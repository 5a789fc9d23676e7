/*
 * Builds one coloured mesh from the target lines that are currently shown. Build reads the flags
 * and points that each line sets in its own update, so it should run after
 * BattleMarkers.Update_PerFrame to show the current frame. Ribbon and GroundRing append vertices
 * in pairs to the shared lists, with one colour per position, and Quad joins neighbouring pairs by
 * index. The mesh is then cleared and filled once.
 */
using System.Numerics;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Markers;

/// <summary>
/// The target lines as ribbons turned toward the camera and the target-cell markers as rings on the ground,
/// vertex-coloured, in one mesh rebuilt each frame from reused lists.
/// </summary>
public sealed class MarkerMeshBuilder
{
    public const float LINE_WIDTH = 0.14f;
    public const float MARKER_RADIUS = 0.75f;
    public const float MARKER_WIDTH = 0.14f;
    public const int MARKER_SEGMENTS = 24;

    public static readonly Color32 MOVE_LINE_COLOR = new(190, 230, 255, 230);
    public static readonly Color32 ATTACK_LINE_COLOR = new(255, 96, 72, 235);

    public readonly DynamicMesh Mesh = new();
    private readonly MFList<Vector3> positions = new(4096);
    private readonly MFList<Color32> colors = new(4096);
    /// <summary>
    /// These three lists stay empty and only fill the parameters of Mesh.Set, which is why Build
    /// does not clear them.
    /// </summary>
    private readonly MFList<Vector2> uvs = new();
    private readonly MFList<Vector3> normals = new();
    private readonly MFList<Vector4> tangents = new();
    private readonly MFList<int> triangles = new(8192);

    public void Build(BattleMarkers markers, BattleViewCamera camera)
    {
        positions.Clear();
        colors.Clear();
        triangles.Clear();
        MFList<TargetLineCtrl> lines = markers.TargetLines;
        for (int i = 0; i < lines.Count; i++)
        {
            TargetLineCtrl l = lines[i];
            if (l.MoveLine.Enabled)
            {
                Ribbon(l.MoveLine, camera.Position, MOVE_LINE_COLOR);
            }
            if (l.AttackLine.Enabled)
            {
                Ribbon(l.AttackLine, camera.Position, ATTACK_LINE_COLOR);
            }
            if (l.IsMarchTargetShown)
            {
                GroundRing(l.MarchTargetEffectTrans, MOVE_LINE_COLOR);
            }
        }
        Mesh.Clear();
        if (positions.Count > 0)
        {
            Mesh.Set(positions, colors, uvs, normals, tangents, triangles);
        }
    }

    /// <summary>
    /// Adds two vertices per point, one on each side of the line. Opacity starts at 35 percent and
    /// is full about a third of the way along: with 10 points, point 3 has 95 percent and point 4
    /// all of it.
    /// </summary>
    private void Ribbon(TargetLine line, Vector3 cam, Color32 color)
    {
        MFList<Vector3> pts = line.Points;
        int n = pts.Count;
        if (n < 2)
        {
            return;
        }
        int first = positions.Count;
        for (int i = 0; i < n; i++)
        {
            // The direction at a point runs from its previous to its next neighbour, which smooths
            // the bends. At the ends the index is clamped, so point 0 uses points 0 and 1.
            Vector3 a = pts[Math.Max(0, i - 1)];
            Vector3 b = pts[Math.Min(n - 1, i + 1)];
            // Perpendicular to both the line and the view, so the ribbon shows its flat side. It
            // vanishes where the line points straight at the camera, hence the fixed axis below.
            Vector3 side = Vector3.Cross(b - a, cam - pts[i]);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * (LINE_WIDTH * 0.5f) : Vector3.UnitX * (LINE_WIDTH * 0.5f);
            // The line fades in from its start so it reads as leaving the formation.
            var c = new Color32(color.R, color.G, color.B, (byte)(color.A * Math.Min(1f, 0.35f + 2f * i / n)));
            positions.Add(pts[i] - side);
            positions.Add(pts[i] + side);
            colors.Add(c);
            colors.Add(c);
        }
        for (int i = 0; i < n - 1; i++)
        {
            int k = first + 2 * i;
            // Pair i is k and k + 1, the next pair k + 2 and k + 3. Naming k + 3 before k + 2 goes
            // around the outline; the other order would make the quad cross itself.
            Quad(k, k + 1, k + 3, k + 2);
        }
    }

    private void GroundRing(Vector3 centre, Color32 color)
    {
        int first = positions.Count;
        for (int s = 0; s < MARKER_SEGMENTS; s++)
        {
            float a = s * (2f * MathF.PI / MARKER_SEGMENTS);
            var dir = new Vector3(FMath.Cos(a), FMath.Sin(a), 0f);
            // The band is centred on the radius: inner edge 0.75 - 0.07 = 0.68, outer edge 0.82.
            positions.Add(centre + dir * (MARKER_RADIUS - MARKER_WIDTH * 0.5f));
            positions.Add(centre + dir * (MARKER_RADIUS + MARKER_WIDTH * 0.5f));
            colors.Add(color);
            colors.Add(color);
        }
        for (int s = 0; s < MARKER_SEGMENTS; s++)
        {
            int k = first + 2 * s;
            // The remainder closes the ring: segment 23 joins pair 23 to pair 0, so no vertices
            // are duplicated.
            int next = first + 2 * ((s + 1) % MARKER_SEGMENTS);
            Quad(k, k + 1, next + 1, next);
        }
    }

    /// <summary>
    /// Corners must come in order around the outline, since the split runs along the diagonal from
    /// a to c.
    /// </summary>
    private void Quad(int a, int b, int c, int d)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        triangles.Add(a);
        triangles.Add(c);
        triangles.Add(d);
    }
}
