/*
 * Builds one record per map cell and stamps it with its path zone, so later position lookups are
 * plain indexing. The constructor derives the bounds and then fills the grid; SetActive publishes
 * the scene as the running battle's grid, and Unactive withdraws it. The camera and map root are
 * handed in separately and may be null, in which case the camera effects do nothing. After Clear
 * the cell records are gone until InitScenePosInfos builds them again.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>The battle grid of one battle: cell records, coordinates and the map's baked path answers.</summary>
public sealed partial class WarScene
{
    public const int RAYCAST_CHECK_RECT_RADIUS = 5;
    public const int IGNORE_CASTED_FLAG_DIST = 9;
    public const float WORLD_INTERVAL = 1.0f;
    public const int GRIDS_PER_STEP = 2;
    public const string BACKGROUND_CHECKER_LAYER_NAME = "GROUND_CHECKER";
    public const string AIR_UNIT_PLANE_CHECKER_LAYER_NAME = "AIR_UNIT_CHECKER";
    public const string GROUND_UNIT_PLANE_CHECKER_LAYER_NAME = "GROUND_UNIT_CHECKER";

    /// <summary>
    /// Held by WarBattle.InPlay, not in a static field here, so it follows whatever InPlay returns.
    /// </summary>
    private static WarScene? curWarScene
    {
        get => WarBattle.InPlay.Scene;
        set => WarBattle.InPlay.Scene = value;
    }


    /// <summary>
    /// Indexed by row first, then column; null once the grid has been cleared.
    /// </summary>
    public MFList<MFList<ScenePosInfo>>? scenePosInfosMap;

    /// <summary>The large buffers crowded cells borrow for their effect lists.</summary>
    public readonly CellEffectStorage EffectStorage = new();
    public readonly WarMap warMapInfos;
    public IWarCamera? warCamera;
    public IWarCameraCtrl? warCameraCtrl;
    public IWarMapObjsRoot? curMapObjsRoot;
    public readonly int sceneCols;
    public readonly int sceneRows;
    public readonly int minSceneRow;
    public readonly int maxSceneRow;
    public readonly int minSceneCol;
    public readonly int maxSceneCol;
    /// <summary>
    /// One world unit per cell: 40 columns span -20 to 20, with column 0 centred at -19.5. Dividing
    /// by 2f keeps the half for odd sizes, so 41 columns start at -20.5.
    /// </summary>
    public readonly float minWorldPosX;
    public readonly float minWorldPosY;
    public readonly float maxWorldPosX;
    public readonly float maxWorldPosY;
    public readonly WarRect SceneRect;
    public readonly int MapLongEdgeSize;
    public readonly WarPos SceneCenterPos;
    public readonly float quarterGridSize = 0.25f;

    public WarScene(WarMap warMapInfos)
    {
        this.warMapInfos = warMapInfos;
        sceneCols = warMapInfos.Cols;
        sceneRows = warMapInfos.Rows;
        minSceneRow = 0;
        maxSceneRow = sceneRows - 1;
        minSceneCol = 0;
        maxSceneCol = sceneCols - 1;
        minWorldPosX = -sceneCols / 2f;
        minWorldPosY = -sceneRows / 2f;
        maxWorldPosX = sceneCols / 2f;
        maxWorldPosY = sceneRows / 2f;
        // Both corners are inclusive, hence the minus one; loops over a WarRect run up to and
        // including its maximum.
        SceneRect = new WarRect(0, 0, sceneRows - 1, sceneCols - 1);
        MapLongEdgeSize = Math.Max(sceneRows, sceneCols);
        SceneCenterPos = SceneRect.GetCenter();
        // Must follow the assignments above, because it reads the sizes, SceneRect and
        // warMapInfos.
        InitScenePosInfos();
    }

    /// <summary>The grid of the running battle, or null between battles.</summary>
    public static WarScene? Current => curWarScene;

    public WarMap WarMapInfos => warMapInfos;

    public void InitScenePosInfos()
    {
        scenePosInfosMap = new MFList<MFList<ScenePosInfo>>(sceneRows);
        for (int r = 0; r < sceneRows; r++)
        {
            var row = new MFList<ScenePosInfo>(sceneCols);
            for (int c = 0; c < sceneCols; c++)
            {
                row.Add(new ScenePosInfo(r, c));
            }
            scenePosInfosMap.Add(row);
        }
        MFList<WarMap.PFZone> zones = warMapInfos.PFZoneList;
        for (int z = 0; z < zones.Count; z++)
        {
            WarMap.PFZone zone = zones[z];
            // Clipping to the grid stops a zone that reaches past the map edge from indexing
            // outside the rows.
            WarRect rect = WarRect.IntersectTwoRect(zone.ZoneRect, SceneRect, out bool empty);
            if (empty)
            {
                continue;
            }
            for (int r = rect.MinRow; r <= rect.MaxRow; r++)
            {
                MFList<ScenePosInfo> row = scenePosInfosMap[r];
                for (int c = rect.MinCol; c <= rect.MaxCol; c++)
                {
                    // Where zones overlap, the later one in PFZoneList wins.
                    row[c].BindingPFZone = zone;
                }
            }
        }
    }

    public void SetActive()
    {
        // Set before registering, so an input binder that reads Current already finds this scene.
        curWarScene = this;
        WarBattle.InPlay.InputBinder?.Register(this);
    }

    public void ResetWarCamera(IWarCamera? camera)
    {
        warCamera = camera;
        // The controls are taken once here, so a change of camera must come through this method;
        // null drops both.
        warCameraCtrl = camera?.CameraCtrls;
    }

    public void ResetMapObjsRoot(IWarMapObjsRoot? root) => curMapObjsRoot = root;

    public void Clear() => ClearScenePosInfos();

    public void ClearScenePosInfos()
    {
        if (scenePosInfosMap == null)
        {
            return;
        }
        // Rows are reached through the outer list, so they are released before it. The null check
        // above makes a second call do nothing.
        for (int r = 0; r < scenePosInfosMap.Count; r++)
        {
            scenePosInfosMap[r].Release();
        }
        scenePosInfosMap.Release();
        scenePosInfosMap = null;
    }

    public void Unactive()
    {
        // A scene that is no longer current returns here, so a late call cannot withdraw its
        // successor.
        if (curWarScene != this)
        {
            return;
        }
        curWarScene = null;
        WarBattle.InPlay.InputBinder?.Unregister(this);
    }

    public void PlayGameStartAnim() => warCameraCtrl?.PlayGameStartAnim();

    public void PlayGameOverAnim() => warCameraCtrl?.PlayGameOverAnim();

    public void ShakeCamera() => warCameraCtrl?.ShakeCamera();

    /// <summary>The cell record; callers clamp or clip first, there is no bounds check.</summary>
    public ScenePosInfo GetScenePosInfo(int row, int col) => scenePosInfosMap![row][col];

    /// <summary>
    /// The position must lie in the grid and the grid must exist; the null-forgiving mark checks
    /// nothing at run time.
    /// </summary>
    public ScenePosInfo GetScenePosInfo(WarPos pos) => scenePosInfosMap![pos.Row][pos.Col];

    /// <summary>The cell's zone; a cell outside the grid has none, so every path answer for it is "no move".</summary>
    public WarMap.PFZone? GetPFZoneInPos(WarPos pos) => SceneRect.Contains(pos) ? GetScenePosInfo(pos).BindingPFZone : null;

    public bool CheckPosInScene(WarPos pos) => SceneRect.Contains(pos);

    /// <summary>
    /// On a map of 40 rows, row -3 becomes 0 and row 45 becomes 39. The map needs at least one row
    /// and one column, since Math.Clamp throws when the minimum exceeds the maximum.
    /// </summary>
    public WarPos AdjustPosToSceneMapPos(WarPos pos) =>
        new(Math.Clamp(pos.Row, minSceneRow, maxSceneRow), Math.Clamp(pos.Col, minSceneCol, maxSceneCol));

    /// <summary>
    /// The larger of the two offsets counts, so a diagonal step costs 1: from (2, 3) to (5, 10) the
    /// distance is 7.
    /// </summary>
    public static int CalSceneDistance(WarPos pos1, WarPos pos2) =>
        Math.Max(Math.Abs(pos1.Row - pos2.Row), Math.Abs(pos1.Col - pos2.Col));

    public static int CalSceneDistance(int row1, int col1, int row2, int col2) =>
        Math.Max(Math.Abs(row1 - row2), Math.Abs(col1 - col2));

    public MFList<WarMap.AltarPosInfos> GetAltarsPosInfosList() => warMapInfos.AltarsPosInfosList;

    public bool CheckIfTwoPosInTheSamePFZone(WarPos pos1, WarPos pos2)
    {
        WarMap.PFZone? z1 = GetPFZoneInPos(pos1);
        WarMap.PFZone? z2 = GetPFZoneInPos(pos2);
        // Two positions without a zone do not count as sharing one.
        return z1 != null && z2 != null && z1.Id == z2.Id;
    }
}
