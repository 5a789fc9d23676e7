using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

/// <summary>
/// A commander in the running battle: the strength its role data grants per troop type, its units
/// in the field, its living formations and the queue of its lost formations waiting to be rebuilt.
/// </summary>
public sealed partial class StoryRole
{
    public const int RESERVED_FORMATIONS = 9;

    public RoleProgress? roleInfos;
    public StoryData.RoleData roleData;
    public WAR_STATE curWarState;
    public PlayerInfos? CurWarPlayerInfos;
    public int MoraleLevelIndex;
    /// <summary>Per troop type, how many units the role can still send into the field.</summary>
    public Dictionary<TroopType, int> curStrengthRequestsDict = new();
    public int curStrength;
    public BindingFormAndUnitInfos[] formAndUnitInfosArray;
    public Dictionary<TroopType, BindingFormAndUnitInfos> formAndUnitInfosDict = new();
    public MFList<RebuildFormInfos> rebuildingFormInfoList = new(RESERVED_FORMATIONS);
    private readonly MFList<RebuildFormInfos> spareRebuildInfos = new(RESERVED_FORMATIONS);
    public MFList<Formation> bindingFormList = new(RESERVED_FORMATIONS);
    public float CurFPWeight;

    public StoryRole(RoleProgress? roleInfos, StoryData.RoleData roleData)
    {
        this.roleInfos = roleInfos;
        this.roleData = roleData;
        MoraleLevelIndex = roleInfos != null ? roleInfos.MoraleIndex : WarUtils.NORMAL_MORALE_LEVEL_INDEX;
        formAndUnitInfosArray = new BindingFormAndUnitInfos[roleData.UTypeArray.Length];
        for (int i = 0; i < roleData.UTypeArray.Length; i++)
        {
            TroopType type = roleData.UTypeArray[i];
            curStrengthRequestsDict[type] = roleData.StrengthArray[i];
            var infos = new BindingFormAndUnitInfos(type);
            formAndUnitInfosArray[i] = infos;
            formAndUnitInfosDict[type] = infos;
        }
        CurFPWeight = 0;
    }

    public int CurStrength => curStrength;

    public bool IsAlmostDead => curWarState == WAR_STATE.ALMOST_DEAD;

    public TroopType[] UnitTypeArray => roleData.UTypeArray;

    public int[] StrengthArray => roleData.StrengthArray;

    public FormationType[] DefaultFormTypeArray => roleData.DefaultFormTypeArray;

    public void ActiveRoleInWar(PlayerInfos playerInfos)
    {
        if (CurWarPlayerInfos != null && CurWarPlayerInfos != playerInfos)
        {
            CurWarPlayerInfos.StoryRolesList.FastRemove(this);
        }
        curWarState = WAR_STATE.ACTIVE;
        CurWarPlayerInfos = playerInfos;
        if (!playerInfos.StoryRolesList.Contains(this))
        {
            playerInfos.StoryRolesList.Add(this);
        }
    }

    public void RegisterBindingFormInfos(Formation bindingForm)
    {
        foreach (TroopType type in bindingForm.CurTroopTypeArray)
        {
            if (formAndUnitInfosDict.TryGetValue(type, out var infos))
            {
                infos.BindingFormList.Add(bindingForm);
            }
        }
        bindingFormList.Add(bindingForm);
        CurFPWeight += bindingForm.CurFPWeight;
        // A record for each formation's loss is kept ready (each loss takes at most one, each rebuild gives it
        // back), so losses in the middle of a battle allocate nothing.
        while (spareRebuildInfos.Count < bindingFormList.Count)
        {
            spareRebuildInfos.Add(new RebuildFormInfos(this));
        }
    }

    /// <summary>
    /// Forgets a dismissed formation. With <paramref name="needRebuild"/> (it lost all its troops) the
    /// first of its troop types this role owns gets a rebuild record; a split or the battle's end gets none.
    /// </summary>
    public void UnregisterBindingFormInfos(Formation bindingForm, bool needRebuild)
    {
        foreach (TroopType type in bindingForm.CurTroopTypeArray)
        {
            if (!formAndUnitInfosDict.TryGetValue(type, out var infos))
            {
                continue;
            }
            infos.BindingFormList.Remove(bindingForm);
            if (needRebuild)
            {
                RebuildFormInfos record = spareRebuildInfos.Count > 0 ? spareRebuildInfos.Pop()! : new RebuildFormInfos(this);
                record.Set(bindingForm.Data, bindingForm.CurTroopTypeArray, bindingForm.CurFormPos, bindingForm.BornPos,
                    CurWarPlayerInfos!.PlayerId, type);
                rebuildingFormInfoList.Add(record);
            }
            needRebuild = false;
        }
        bindingFormList.FastRemove(bindingForm);
    }

    public void OnUnitAdded(Troop troop)
    {
        curStrength += 1;
        TroopType type = troop.data.MType;
        curStrengthRequestsDict[type] = GetRequestUnitsCountByType(type) - 1;
    }

    public void OnUnitDead(Troop troop)
    {
        curStrength -= 1;
        TroopType type = troop.data.MType;
        curStrengthRequestsDict[type] = GetRequestUnitsCountByType(type) + 1;
    }

    public int GetRequestUnitsCountByType(TroopType unitType) =>
        curStrengthRequestsDict.TryGetValue(unitType, out int n) ? n : 0;

    public void RemoveRebuildFormInfos(RebuildFormInfos rebuildFormInfos) => rebuildingFormInfoList.Remove(rebuildFormInfos);

    /// <summary>A record that has been acted on (rebuilt or given up) is kept for the role's next loss.</summary>
    public void RecycleRebuildFormInfos(RebuildFormInfos rebuildFormInfos) => spareRebuildInfos.Add(rebuildFormInfos);

    public void Update_OnTick(int tick)
    {
        curWarState = WAR_STATE.ACTIVE;
        float sum = 0f;
        for (int i = 0; i < bindingFormList.Count; i++)
        {
            sum += bindingFormList[i].CurFPWeight;
        }
        CurFPWeight = sum;
    }

    public static int CompareRebuildInfos(RebuildFormInfos infos1, RebuildFormInfos infos2) =>
        infos1.DeadTick.CompareTo(infos2.DeadTick);
}
