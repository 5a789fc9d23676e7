using System.Numerics;
using FourAltars.Battle;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Minimap;

/// <summary>
/// Every living unit of a battle as a flat square in its player's colour, all in one mesh rebuilt each frame,
/// in the battlefield's local space; the minimap draws this mesh from above into its texture.
/// </summary>
public sealed class UnitsMapManager
{
    public const int INIT_UNIT_COUNT = 600;
    public const int VERS_COUNT_PER_UNIT = 4;
    public const int TRIS_COUNT_PER_UNIT = 2;
    public const float MIN_UNIT_SIZE = 2.5f;
    public const string MAT_PATH = "Materials/WarMiniMap";
    public const string GIS_LAYER_NAME = "WarMiniMapItem";

    private static UnitsMapManager? instance;

    public static UnitsMapManager Instance => instance ??= new UnitsMapManager();

    public static readonly int[] triangles = [0, 1, 2, 1, 0, 3];
    public static readonly Vector3 originNor = new(0f, 0f, -1f);
    public static readonly Vector4 originTan = new(1f, 0f, 0f, 1f);
    /// <summary>The u coordinate of the colour strip for players 0 to 3; the strip's quarters hold their colours.</summary>
    public static readonly float[] uvArray = [0.1f, 0.35f, 0.6f, 0.85f];

    public MFList<Troop>? unitList;
    public DynamicMesh? gisMesh;
    public bool isGISParentSet;
    public MFList<Vector3> verticeList = new();
    public MFList<Vector2> uvList = new();
    public MFList<Vector3> normalList = new();
    public MFList<Vector4> tangentList = new();
    public MFList<int> trianglesList = new();
    private readonly MFList<Color32> noColors = new();

    public int UnitCount => unitList?.Count ?? 0;

    public void RegisterUnit(Troop unit) => unitList?.Add(unit);

    public void Reset()
    {
        unitList = new MFList<Troop>(INIT_UNIT_COUNT);
        int vertices = INIT_UNIT_COUNT * VERS_COUNT_PER_UNIT;
        verticeList = new MFList<Vector3>(vertices);
        uvList = new MFList<Vector2>(vertices);
        normalList = new MFList<Vector3>(vertices);
        tangentList = new MFList<Vector4>(vertices);
        trianglesList = new MFList<int>(INIT_UNIT_COUNT * TRIS_COUNT_PER_UNIT * 3);
        FillConstants(vertices);
        gisMesh = new DynamicMesh();
        isGISParentSet = false;
    }

    /// <summary>The squares hang under the map objects root with no transform of their own: they stay in the battlefield's space.</summary>
    public void SetupGISParent() => isGISParentSet = true;

    public void ApplyWarData() => SetupGISParent();

    /// <summary>The u coordinate of a player's colour; ids past the table take the last entry.</summary>
    public static float PlayerU(int playerId) => uvArray[Math.Clamp(playerId, 0, uvArray.Length - 1)];

    public void Update_PerFrame()
    {
        MFList<Troop>? units = unitList;
        if (units == null || units.Count == 0 || gisMesh == null)
        {
            return;
        }
        for (int i = units.Count - 1; i >= 0; i--)
        {
            Troop unit = units[i];
            if (unit.IsDead)
            {
                units.FastRemoveAt(i);
                continue;
            }
            WarVector3 p = unit.CurWorldPos;
            float h = unit.MiniMapSize / 2f;
            var uv = new Vector2(PlayerU(unit.PlayerId), 0.5f);
            int first = verticeList.Count;
            verticeList.Add(new Vector3(p.x - h, p.y - h, p.z));
            verticeList.Add(new Vector3(p.x + h, p.y + h, p.z));
            verticeList.Add(new Vector3(p.x + h, p.y - h, p.z));
            verticeList.Add(new Vector3(p.x - h, p.y + h, p.z));
            for (int k = 0; k < VERS_COUNT_PER_UNIT; k++)
            {
                uvList.Add(uv);
            }
            for (int k = 0; k < triangles.Length; k++)
            {
                trianglesList.Add(triangles[k] + first);
            }
        }
        FillConstants(verticeList.Count);
        gisMesh.Clear();
        if (verticeList.Count > 0)
        {
            gisMesh.Set(verticeList, noColors, uvList, normalList, tangentList, trianglesList);
        }
        verticeList.Clear();
        uvList.Clear();
        trianglesList.Clear();
    }

    private void FillConstants(int vertices)
    {
        while (normalList.Count < vertices)
        {
            normalList.Add(originNor);
            tangentList.Add(originTan);
        }
    }

    public void Clear()
    {
        unitList?.Clear();
        unitList = null;
        gisMesh?.Clear();
        gisMesh = null;
        isGISParentSet = false;
    }
}
