using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Presentation;

/// <summary>
/// Collects every unit's controller each frame, grouped by material, and owns the troop types'
/// bakes: a type is baked on first need, over a few frames, and drawn from the frame its bake is collected.
/// </summary>
public sealed class UnitMeshAnimManager
{
    public const string BAKING_LAYER_NAME = "UnitBaker";
    public const string UNIT_ITEMS_LAYER_NAME = "UnitItems";
    public const string UNIT_MATERIAL_PATH = UnitMaterial.UNIT_MATERIAL_PATH;
    public const string UNIT_PREFS_PATH = UnitModelLibrary.UNIT_PREFS_PATH;

    private static UnitMeshAnimManager? instance;

    public static UnitMeshAnimManager Instance => instance ??= new UnitMeshAnimManager();

    public readonly Dictionary<string, UnitMaterial?> matDict = [];
    public readonly Dictionary<UnitMaterial, UnitMeshAnim> matRefsMeshAnimDict = new(ReferenceEqualityComparer.Instance);
    public readonly MFList<UnitMeshAnim> unitMeshAnimList = new(64);
    public Dictionary<TroopType, BakeInfos> bakeInfosDict = [];
    public MFList<UnitMeshAnimBaker> bakingUnitList = new(32);
    public MFList<TroopType> bakingUnitTypeList = new(32);

    /// <summary>The detail the battle's unit templates are built at (coarse: the battle shows them small).</summary>
    public UnitModelDetail ModelDetail = UnitModelDetail.Battle;

    /// <summary>What the view shows; units outside it are animated but not put into the meshes. None: all are.</summary>
    public UnitDrawVolume? DrawVolume;

    /// <summary>
    /// Whether each frame's unit geometry is assembled on the CPU. Off, the materials keep only the poses of the units
    /// in view (<see cref="UnitMeshAnim.Poses"/>), for a renderer that animates the bakes on the GPU.
    /// </summary>
    public bool BuildsGeometry = true;

    /// <summary>Whether the combined meshes carry tangents and texture coordinates (see <see cref="UnitMeshAnim.WithTangentsAndUVs"/>).</summary>
    public bool WithTangentsAndUVs = true;

    /// <summary>The material name of a troop type (the troop catalogue's; the type's name where the catalogue lacks it).</summary>
    public static string MatNameOf(TroopType type)
        => TroopsManager.Instance.troopDataDict.TryGetValue(type, out var d) && d.MatName.Length > 0 ? d.MatName : type.ToString();

    public UnitMaterial? GetNorMatByCampIdAndUType(int playerId, TroopType unitType)
        => GetMat(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", MatNameOf(unitType), playerId));

    public UnitMaterial? GetSelectedMatByCampIdAndUType(int playerId, TroopType unitType)
        => GetMat(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_S", MatNameOf(unitType)));

    private UnitMaterial? GetMat(string key)
    {
        if (!matDict.TryGetValue(key, out var mat))
        {
            mat = UnitMaterial.Load(UNIT_MATERIAL_PATH + key);
            matDict.Add(key, mat);
        }
        return mat;
    }

    /// <summary>The finished bake, or null while it is being made; the first request of a type starts its bake.</summary>
    public BakeInfos? GetBakeInfosByUType(TroopType unitType)
    {
        if (bakeInfosDict.TryGetValue(unitType, out var done))
        {
            return done;
        }
        if (bakingUnitTypeList.Contains(unitType))
        {
            return null;
        }
        var template = UnitModelLibrary.LoadTemplate(UNIT_PREFS_PATH + unitType, ModelDetail);
        if (template == null)
        {
            var empty = new BakeInfos { UType = unitType };
            bakeInfosDict[unitType] = empty;
            return empty;
        }
        var baker = new UnitMeshAnimBaker(template.Clone());
        baker.StartBakeAtRuntime();
        bakingUnitList.Add(baker);
        bakingUnitTypeList.Add(unitType);
        return null;
    }

    /// <summary>
    /// Bakes a type at once unless it is baked already (a bake under way is dropped for it): troops sent into a battle
    /// are drawn from their first frame, not only once a bake spread over frames has finished.
    /// </summary>
    public BakeInfos BakeNowByUType(TroopType unitType)
    {
        if (bakeInfosDict.TryGetValue(unitType, out var done))
        {
            return done;
        }
        int pending = bakingUnitTypeList.IndexOf(unitType);
        if (pending >= 0)
        {
            bakingUnitList[pending].OnDestroy();
            bakingUnitList.FastRemoveAt(pending);
            bakingUnitTypeList.FastRemoveAt(pending);
        }
        var template = UnitModelLibrary.LoadTemplate(UNIT_PREFS_PATH + unitType, ModelDetail);
        var bake = template == null ? new BakeInfos { UType = unitType } : new UnitMeshAnimBaker(template.Clone()).BakeNow();
        bakeInfosDict[unitType] = bake;
        return bake;
    }

    /// <summary>
    /// A type's bake at middle-distance detail, made now, or null when the type has no model. Its clips have the
    /// frames of the type's battle bake. It is not kept: a renderer puts it on the GPU and lets it go.
    /// </summary>
    public BakeInfos? BakeMiddleNow(TroopType unitType)
    {
        var template = UnitModelLibrary.LoadTemplate(UNIT_PREFS_PATH + unitType, UnitModelDetail.Middle);
        return template == null ? null : new UnitMeshAnimBaker(template.Clone()).BakeNow();
    }

    public void UploadUnitMeshAnimCtrl(bool isSelectedByPlayer, UnitMeshAnimController ctrl)
    {
        var mat = isSelectedByPlayer ? ctrl.SelectedMat : ctrl.NorMat;
        if (mat == null)
        {
            return;
        }
        if (!matRefsMeshAnimDict.TryGetValue(mat, out var uma))
        {
            uma = new UnitMeshAnim(mat) { WithTangentsAndUVs = WithTangentsAndUVs };
            matRefsMeshAnimDict.Add(mat, uma);
            unitMeshAnimList.Add(uma);
        }
        uma.UploadAnimCtrl(ctrl);
    }

    /// <summary>Collects finished bakes; bakers that have not started yet start now (a new object starts on the frame after it is made).</summary>
    public void UpdateBakeInfos()
    {
        for (int i = bakingUnitList.size - 1; i >= 0; i--)
        {
            var baker = bakingUnitList[i];
            if (!baker.isStarted)
            {
                baker.Start();
                continue;
            }
            if (baker.isBaking || baker.BakeRes == null)
            {
                continue;
            }
            bakeInfosDict[bakingUnitTypeList[i]] = baker.BakeRes;
            bakingUnitList.FastRemoveAt(i);
            bakingUnitTypeList.FastRemoveAt(i);
            baker.OnDestroy();
        }
    }

    public void Update_PerFrame()
    {
        UpdateBakeInfos();
        for (int i = 0; i < unitMeshAnimList.size; i++)
        {
            unitMeshAnimList[i].Update_PerFrame(this);
        }
    }

    /// <summary>A display frame of a paused battle: each material's last units, culled against the view as it is now.</summary>
    public void Update_WhilePaused()
    {
        UpdateBakeInfos();
        for (int i = 0; i < unitMeshAnimList.size; i++)
        {
            unitMeshAnimList[i].Update_WhilePaused(this);
        }
    }

    /// <summary>Units animated in the last frame, over all materials.</summary>
    public int DrawnUnitCount()
    {
        int n = 0;
        for (int i = 0; i < unitMeshAnimList.size; i++)
        {
            n += unitMeshAnimList[i].LastUnitCount;
        }
        return n;
    }

    /// <summary>Units whose geometry went into the meshes in the last frame (those inside the draw volume).</summary>
    public int VisibleUnitCount()
    {
        int n = 0;
        for (int i = 0; i < unitMeshAnimList.size; i++)
        {
            n += unitMeshAnimList[i].LastDrawnCount;
        }
        return n;
    }

    /// <summary>At battle set-up. Bakes still running are dropped with their copies, both lists together.</summary>
    public void Reset()
    {
        bakeInfosDict = [];
        for (int i = 0; i < unitMeshAnimList.size; i++)
        {
            unitMeshAnimList[i].Reset();
        }
        DropBakers();
    }

    public void Clear()
    {
        for (int i = 0; i < unitMeshAnimList.size; i++)
        {
            unitMeshAnimList[i].Realease();
        }
        unitMeshAnimList.Clear();
        matRefsMeshAnimDict.Clear();
        DropBakers();
        bakeInfosDict = [];
    }

    private void DropBakers()
    {
        for (int i = 0; i < bakingUnitList.size; i++)
        {
            bakingUnitList[i].OnDestroy();
        }
        bakingUnitList = new MFList<UnitMeshAnimBaker>(32);
        bakingUnitTypeList = new MFList<TroopType>(32);
    }
}
