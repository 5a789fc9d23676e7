/*
 * Collects the health bars of a battle and turns them into one camera-facing mesh per frame. Reset
 * has to come first: without its list and mesh, RegisterLBCtrl drops what it is given and
 * Update_PerFrame returns at once. Each update removes ended bars, appends the wounded ones to the
 * shared geometry lists, hands those to the mesh and empties them for the next frame. Clear goes
 * back to the inert state, so another Reset is needed before the next battle.
 */
using System.Numerics;
using FourAltars.Foundation;

namespace FourAltars.Presentation.LiveBars;

/// <summary>
/// All health bars of a battle as one mesh rebuilt every frame: each wounded unit's bar is a strip of six
/// vertices facing the camera, split at the remaining life into the life part and the lost part.
/// </summary>
public sealed class LiveBarManager
{
    public const int INIT_LB_COUNT = 600;
    public const int VERS_COUNT_PER_LB = 6;
    public const int Tris_COUNT_PER_LB = 4;
    /// <summary>
    /// Bars above this fraction are skipped: 0.995 is hidden, 0.99 itself is drawn.
    /// </summary>
    public const float SHOW_LIVE_BAR_FACTOR = 0.99f;
    public const string LB_MAT_PATH = "Materials/LiveBar";

    private static LiveBarManager? instance;

    public static LiveBarManager Instance => instance ??= new LiveBarManager();

    /// <summary>
    /// Indices into the six vertices in the order AppendBar adds them. The first two triangles
    /// cover the lost part (vertices 0 to 3), the last two the life part (1, 2, 4 and 5), so both
    /// orders must change together.
    /// </summary>
    public static readonly int[] triangles = [2, 1, 0, 3, 0, 1, 5, 4, 2, 1, 2, 4];
    public static readonly Vector3 originNor = new(0f, 0f, 1f);
    public static readonly Vector4 originTan = new(1f, 0f, 0f, 1f);
    /// <summary>Texture coordinate of the lost end; the material shows the lost colour below u = 0.5 and the life colour from it.</summary>
    public static readonly Vector2 bgUV = new(0.25f, 0.5f);
    public static readonly Vector2 fgUV = new(0.5f, 0.5f);

    public MFList<LiveBarController>? ctrlList;
    public DynamicMesh? lbRenderMesh;
    public BattleViewCamera? curCamTrans;
    public MFList<Vector3> verticeList = new();
    public MFList<Vector2> uvList = new();
    public MFList<Vector3> normalList = new();
    public MFList<Vector4> tangentList = new();
    public MFList<int> trianglesList = new();
    /// <summary>
    /// Stays empty: a bar gets its colours from texture coordinates, not from vertices.
    /// </summary>
    private readonly MFList<Color32> noColors = new();

    public int BarCount => ctrlList?.Count ?? 0;

    public void Reset()
    {
        ctrlList = new MFList<LiveBarController>(INIT_LB_COUNT);
        int vertices = INIT_LB_COUNT * VERS_COUNT_PER_LB;
        verticeList = new MFList<Vector3>(vertices);
        uvList = new MFList<Vector2>(vertices);
        normalList = new MFList<Vector3>(vertices);
        tangentList = new MFList<Vector4>(vertices);
        // Three indices per triangle: 600 bars of 4 triangles need 7,200 indices, beside 3,600
        // vertices.
        trianglesList = new MFList<int>(INIT_LB_COUNT * Tris_COUNT_PER_LB * 3);
        lbRenderMesh = new DynamicMesh();
    }

    public void ApplyWarData(BattleViewCamera camera) => curCamTrans = camera;

    public void RegisterLBCtrl(LiveBarController ctrl) => ctrlList?.Add(ctrl);

    public void Update_PerFrame()
    {
        MFList<LiveBarController>? bars = ctrlList;
        // The frame that removes the last bar still gets past this check and clears the mesh, so
        // returning early afterwards leaves no old bar on it.
        if (bars == null || bars.Count == 0 || lbRenderMesh == null)
        {
            return;
        }
        Vector3 cam = curCamTrans?.Position ?? default;
        // Runs from the end so that a removal at i disturbs only places already visited.
        for (int i = bars.Count - 1; i >= 0; i--)
        {
            LiveBarController bar = bars[i];
            if (bar.IsEnd)
            {
                bars.FastRemoveAt(i);
                continue;
            }
            if (bar.NormalizedLive > SHOW_LIVE_BAR_FACTOR)
            {
                continue;
            }
            AppendBar(bar, cam);
        }
        lbRenderMesh.Clear();
        if (verticeList.Count > 0)
        {
            lbRenderMesh.Set(verticeList, noColors, uvList, normalList, tangentList, trianglesList);
        }
        verticeList.Clear();
        uvList.Clear();
        normalList.Clear();
        tangentList.Clear();
        trianglesList.Clear();
    }

    private void AppendBar(LiveBarController bar, Vector3 cam)
    {
        LookAxes(cam - bar.CurPos, out Vector3 x, out Vector3 y, out Vector3 z);
        float w = bar.Size_W;
        float h = bar.Size_H;
        // The split point along the width, with life on the +x side. For w = 2 and a life of 0.25,
        // s = 1 - 0.5 = 0.5: life spans 0.5 to 1, a quarter of the bar, and the lost part -1 to
        // 0.5.
        float s = w / 2f - w * bar.NormalizedLive;
        int first = verticeList.Count;
        Vector3 p = bar.CurPos;
        Add(p + x * (-w / 2f), bgUV);
        Add(p + x * s + y * h, fgUV);
        Add(p + x * s, fgUV);
        Add(p + x * (-w / 2f) + y * h, bgUV);
        Add(p + x * (w / 2f) + y * h, fgUV);
        Add(p + x * (w / 2f), fgUV);
        var tan = new Vector4(x, 1f);
        for (int k = 0; k < VERS_COUNT_PER_LB; k++)
        {
            normalList.Add(z);
            tangentList.Add(tan);
        }
        for (int k = 0; k < triangles.Length; k++)
        {
            // Shifts the pattern to this bar's own vertices: for the second bar drawn, first is 6
            // and index 2 becomes 8.
            trianglesList.Add(triangles[k] + first);
        }
    }

    private void Add(Vector3 pos, Vector2 uv)
    {
        verticeList.Add(pos);
        uvList.Add(uv);
    }

    /// <summary>The axes of the rotation looking along forward with the battlefield's up as up (z forward, x = up × z).</summary>
    public static void LookAxes(Vector3 forward, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        // A camera exactly at the bar gives no direction to normalize, so a fixed axis stands in.
        z = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : -BattleViewCamera.WORLD_UP;
        x = Vector3.Cross(BattleViewCamera.WORLD_UP, z);
        // The cross product vanishes when z is parallel to the up axis, as with a camera straight
        // above; without the fallback, normalizing would yield NaN.
        x = x.LengthSquared() > 1e-12f ? Vector3.Normalize(x) : Vector3.UnitX;
        y = Vector3.Cross(z, x);
    }

    public void Clear()
    {
        ctrlList?.Clear();
        ctrlList = null;
        lbRenderMesh?.Clear();
        lbRenderMesh = null;
        curCamTrans = null;
    }
}
