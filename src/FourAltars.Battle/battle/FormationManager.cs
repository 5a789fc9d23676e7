using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Battle;

/// <summary>
/// Owns every formation of the running battle and the layout catalogue; queues the commands given to formations
/// so they take effect on a tick, and updates the formations in a fixed order.
/// </summary>
public sealed partial class FormationManager
{
    public const string FORMATION_DATA_PATH = "DB/F";


    // The layouts catalogue: loaded once and read by every battle of the process.
    private static Dictionary<FormationType, FormationData>? layoutsByType;
    private static MFList<FormationData>? layouts;

    public Dictionary<FormationType, FormationData>? formationDataDict
    {
        get => layoutsByType;
        set => layoutsByType = value;
    }

    public MFList<FormationData>? formationDataList
    {
        get => layouts;
        set => layouts = value;
    }
    public MFList<Formation>? FormationsList;
    public Dictionary<int, Formation>? formationDict;
    public Dictionary<int, MFList<Formation>>? campRefsFormationsDict;
    public int curUpdatingFormationIndex;
    public int nextFormId;
    public MFList<FormAction>? formActionList;

    /// <summary>Most ended formations kept for rebuilds; more than a battle has ended and not yet rebuilt at once.</summary>
    public const int MAX_SPARE_FORMATIONS = 256;

    // Ended formations that left the list, waiting to be revived by a rebuild of the same layout and troop types.
    internal MFList<Formation> spareFormations = new(MAX_SPARE_FORMATIONS);

    public int SpareFormationCount => spareFormations.Count;

    /// <summary>The battle this manager belongs to; its other managers are reached through it.</summary>
    private readonly WarBattle battle;

    internal FormationManager(WarBattle battle)
    {
        this.battle = battle;
    }

    public static FormationManager Instance => WarBattle.InPlay.Formations;

    public int FormationCount => FormationsList?.Count ?? 0;

    public Formation? GetFormationById(int id) =>
        formationDict != null && formationDict.TryGetValue(id, out Formation? f) ? f : null;

    public MFList<Formation>? GetCampFormations(int campId) =>
        campRefsFormationsDict != null && campRefsFormationsDict.TryGetValue(campId, out MFList<Formation>? list) ? list : null;

    public void Reset()
    {
        FormationsList = new MFList<Formation>(64);
        formationDict = new Dictionary<int, Formation>();
        campRefsFormationsDict = new Dictionary<int, MFList<Formation>>();
        formActionList = new MFList<FormAction>(64);
        scheduledActionList = new MFList<ScheduledFormAction>(64);
        curUpdatingFormationIndex = -1;
        nextFormId = 0;
        spareFormations = new MFList<Formation>(MAX_SPARE_FORMATIONS);
        battle.Troops.Reset();
    }

    public void Clear()
    {
        DismissAllFormations();
        FormationsList?.Release();
        formationDict?.Clear();
        campRefsFormationsDict?.Clear();
        formActionList?.Release();
        scheduledActionList?.Release();
        FormationsList = null;
        formationDict = null;
        campRefsFormationsDict = null;
        formActionList = null;
        scheduledActionList = null;
        spareFormations.Release();
        battle.Troops.Clear();
    }

    /// <summary>Forgets every formation, spare and troop without ending them: a restore reads the battle's anew.</summary>
    internal void ForgetAllForRead()
    {
        TroopPool.Instance.ReclaimAllForRead(FormationsList);
        FormationsList = new MFList<Formation>(64);
        formationDict = new Dictionary<int, Formation>();
        campRefsFormationsDict = new Dictionary<int, MFList<Formation>>();
        spareFormations = new MFList<Formation>(MAX_SPARE_FORMATIONS);
    }

    public void DismissAllFormations()
    {
        if (FormationsList == null)
        {
            return;
        }
        for (int i = FormationsList.Count - 1; i >= 0; i--)
        {
            if (i < FormationsList.Count)
            {
                FormationsList[i].Dismiss(false);
            }
        }
        FormationsList.Clear();
    }

    public void LoadDatas(IDataAssetSource source)
    {
        formationDataDict = new Dictionary<FormationType, FormationData>();
        formationDataList = new MFList<FormationData>();
        byte[]? bytes = source.Load(FORMATION_DATA_PATH);
        if (bytes == null)
        {
            // The boot stops on this and names the asset; a battle without these tables cannot run.
            throw new DataFormatException(FORMATION_DATA_PATH, "file", 0, "asset not found");
        }
        // The table reader refuses a repeated layout, naming the record.
        foreach (FormationData data in FormationData.ReadTable(bytes, FORMATION_DATA_PATH))
        {
            formationDataDict.Add(data.MType, data);
            formationDataList.Add(data);
        }
    }

    public FormationData? FindFormationData(FormationType type) =>
        formationDataDict != null && formationDataDict.TryGetValue(type, out FormationData? d) ? d : null;

    /// <summary>Puts a layout into the catalogue (tests and tools that build layouts in memory).</summary>
    public void AddFormationData(FormationData data)
    {
        formationDataDict ??= new Dictionary<FormationType, FormationData>();
        formationDataList ??= new MFList<FormationData>();
        formationDataDict[data.MType] = data;
        formationDataList.Add(data);
    }

    public FormationData GetFormationDataByType(FormationType type) => formationDataDict![type];

    public FormationData GetDefaultFormationDataByUnitTypeCount(int n) => n switch
    {
        1 => GetFormationDataByType(FormationType.SQUARE_FORMATION_DEFAULT_1),
        2 => GetFormationDataByType(FormationType.SQUARE_FORMATION_DEFAULT_2),
        _ => GetFormationDataByType(FormationType.SQUARE_FORMATION_DEFAULT_3),
    };

    public FormationData GetDefaultFormationData(StoryRole role, int unitTypeCount)
    {
        FormationType[]? types = role.DefaultFormTypeArray;
        if (types == null || types.Length < unitTypeCount || unitTypeCount < 1)
        {
            return GetDefaultFormationDataByUnitTypeCount(unitTypeCount);
        }
        return GetFormationDataByType(types[unitTypeCount - 1]);
    }

    public void AddNewFormation(Formation f)
    {
        FormationsList!.Add(f);
        formationDict![f.Id] = f;
        int camp = f.CampId;
        if (!campRefsFormationsDict!.TryGetValue(camp, out MFList<Formation>? list))
        {
            list = new MFList<Formation>(16);
            campRefsFormationsDict.Add(camp, list);
        }
        list.Add(f);
    }

    public void RemoveFormation(Formation f)
    {
        FormationsList?.FastRemove(f);
        formationDict?.Remove(f.Id);
        RemoveFromCampList(f);
    }

    private void RemoveFromCampList(Formation f)
    {
        if (campRefsFormationsDict != null && campRefsFormationsDict.TryGetValue(f.CampId, out MFList<Formation>? list))
        {
            list.FastRemove(f);
        }
    }

    public Formation CreateFormation(StoryRole role, FormationData formData, TroopType[] unitTypeArray, int[] strengthArray,
        WarPos startPos, int startOrientation)
    {
        Formation? f = TakeSpareFormation(formData, unitTypeArray);
        if (f != null)
        {
            f.Revive(nextFormId, role, startPos, startOrientation, strengthArray);
        }
        else
        {
            // The formation keeps the type array; the caller's may be reused (a rebuild record's is).
            f = new Formation(battle, nextFormId, [role], (TroopType[])unitTypeArray.Clone(), formData, startPos, startOrientation,
                strengthArray, null);
        }
        nextFormId++;
        AddNewFormation(f);
        return f;
    }

    /// <summary>
    /// An ended formation of this layout and these troop types that nothing of the battle still names: no
    /// formation hunts or checks it and no altar is bound to it. Its old id is forgotten, so a late command for
    /// it finds no formation instead of the new one.
    /// </summary>
    private Formation? TakeSpareFormation(FormationData formData, TroopType[] unitTypeArray)
    {
        for (int i = 0; i < spareFormations.Count; i++)
        {
            Formation f = spareFormations[i];
            if (!f.CanReviveAs(formData, unitTypeArray) || IsNamedInBattle(f))
            {
                continue;
            }
            spareFormations.RemoveAt(i);
            if (formationDict != null && formationDict.TryGetValue(f.Id, out Formation? same) && same == f)
            {
                formationDict.Remove(f.Id);
            }
            return f;
        }
        return null;
    }

    private bool IsNamedInBattle(Formation ended)
    {
        for (int i = 0; FormationsList != null && i < FormationsList.Count; i++)
        {
            Formation f = FormationsList[i];
            if (f == ended || f.expectedTargetEnemy == ended || f.checkingGuardingForm == ended)
            {
                return true;
            }
        }
        MFList<Altars.Altar> altars = battle.Altars.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            if (altars[i].curBindingForm == ended)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An ended formation has left the list: it is kept to be revived by a rebuild.</summary>
    private void RetireFormation(Formation f)
    {
        if (spareFormations.Count < MAX_SPARE_FORMATIONS)
        {
            spareFormations.Add(f);
        }
    }

    public MFList<Formation> GetAllFormationsByRole(StoryRole role)
    {
        var result = new MFList<Formation>();
        MFList<Formation>? camp = role.CurWarPlayerInfos == null ? null : GetCampFormations(role.CurWarPlayerInfos.CampId);
        if (camp == null)
        {
            return result;
        }
        for (int i = 0; i < camp.Count; i++)
        {
            if (Array.IndexOf(camp[i].CurRolesArray, role) >= 0)
            {
                result.Add(camp[i]);
            }
        }
        return result;
    }

    public Formation? GetFirstFormationByPlayer(PlayerInfos p)
    {
        MFList<Formation>? camp = GetCampFormations(p.CampId);
        if (camp == null)
        {
            return null;
        }
        for (int i = 0; i < camp.Count; i++)
        {
            if (camp[i].PInfos == p)
            {
                return camp[i];
            }
        }
        return null;
    }

    public Formation? GetFirstEnemyFormationForPlayer(PlayerInfos p)
    {
        if (FormationsList == null)
        {
            return null;
        }
        for (int i = 0; i < FormationsList.Count; i++)
        {
            Formation f = FormationsList[i];
            if (!f.IsEnd && f.CampId != p.CampId)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Marks every troop a formation still names: its sub-formations' troops, their attack targets and the
    /// guarding targets. Only the listed formations can name one: a formation leaves the list only once it has
    /// ended, and ending (Dismiss) empties its sub-formations and drops their guarding targets.
    /// </summary>
    public void MarkReferencedTroops(int mark)
    {
        for (int i = 0; FormationsList != null && i < FormationsList.Count; i++)
        {
            MarkReferencedTroops(FormationsList[i], mark);
        }
    }

    private static void MarkReferencedTroops(Formation f, int mark)
    {
        Formation.SubFormation[] subs = f.subFormations;
        for (int s = 0; s < subs.Length; s++)
        {
            Formation.SubFormation sub = subs[s];
            TroopPool.Mark(sub.CurGuardingTargetUnit, mark);
            MFList<Troop> troops = sub.troopList;
            for (int k = 0; k < troops.Count; k++)
            {
                TroopPool.Mark(troops[k], mark);
                TroopPool.Mark(troops[k].CurATKTargetEnemy, mark);
            }
        }
    }

    public void ResetUpdatingFormationIndex() => curUpdatingFormationIndex = (FormationsList?.Count ?? 0) - 1;

    /// <summary>
    /// Updates formations downward from the cursor: the first call of a tick down to count / 2, the second to 0.
    /// Fast removal moves an already updated formation from the end into a freed slot, so none is skipped or repeated.
    /// </summary>
    public void UpdateAllFormations_PerTick(int tick, bool isUpdatedHalve)
    {
        if (FormationsList == null)
        {
            return;
        }
        int lower = isUpdatedHalve ? FormationsList.Count / 2 : 0;
        while (curUpdatingFormationIndex >= lower)
        {
            if (curUpdatingFormationIndex >= FormationsList.Count)
            {
                curUpdatingFormationIndex = FormationsList.Count - 1;
                continue;
            }
            Formation f = FormationsList[curUpdatingFormationIndex];
            f.Update_PerTick(tick);
            if (f.IsEnd)
            {
                FormationsList.FastRemove(f);
                RemoveFromCampList(f);
                RetireFormation(f);
            }
            curUpdatingFormationIndex--;
        }
    }

    public void UpdateAllFormations_PerFrame()
    {
        if (FormationsList == null)
        {
            return;
        }
        for (int i = 0; i < FormationsList.Count; i++)
        {
            FormationsList[i].Update_PerFrame();
        }
    }
}
