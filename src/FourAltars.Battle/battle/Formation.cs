using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>
/// A commanded group of troops, arranged in sub-formations on the slots of a layout. It guards a zone and engages
/// enemies entering it, or marches to a target cell or after an ordered enemy formation.
/// </summary>
public sealed partial class Formation
{
    public const int ORIENTATION_CHECK_DIST = 9;
    public const int MAX_CHECKING_GUARDING_SUBS_PER_TICK = 2;
    public const int MIN_GUARDING_RADIUS = 4;

    // Not readonly: an ended formation is brought back under a new id by Revive (see FormationManager.CreateFormation).
    public int id;
    public readonly FormationData data;
    public readonly StoryRole[] CurRolesArray;
    public readonly TroopType[] CurTroopTypeArray;
    public int BulletTargetType;
    public int MoveType;
    public Dictionary<int, SubFormation[]>? subFormRefsTroopTypeIndexDict;
    public SubFormation[] subFormations;
    public bool isEnd;
    public int curOrientation;
    public int CurStrength;
    public SubFormation curMainSub;
    public WarPos BornPos;
    public WarPos CurFormPos;
    public WarPos curFormStepPos;
    public bool isFormStepPosActive;
    public WarPos TargetPos;
    public WarPos guardingCenterPos;
    public WarRect guardingRect;
    public Formation? checkingGuardingForm;
    public int checkingGuardingFormIndex;
    public int checkingGuardingSubFormIndex;
    public Formation? expectedTargetEnemy;
    public WarRect RealStrengthRect;
    public FSMMachine_TM? fsmMachine;
    public IFormationFlagCtrl? flagCtrl;
    public float CurFPWeight;
    public float sumUnitsFP;
    public FormationAI? myAI;

    // What an ended formation keeps for its next life: its sub-formations (by type index and in order) and its AI.
    private Dictionary<int, SubFormation[]>? spareSubsByType;
    private SubFormation[] spareSubs = [];
    private FormationAI? spareAI;

    /// <summary>The battle this formation fights in: its manager, clock and troop pool.</summary>
    private readonly WarBattle battle;

    /// <summary>The battle this formation fights in, for what it carries (its AI).</summary>
    internal WarBattle InBattle => battle;

    public Formation(WarBattle battle, int id, StoryRole[] storyRoles, TroopType[] unitTypeArray, FormationData data, WarPos startPos,
        int curOrientation, int[]? strengthArray, Dictionary<int, MFList<Troop>>? allTroops)
    {
        this.battle = battle;
        this.id = id;
        this.data = data;
        CurRolesArray = storyRoles;
        CurTroopTypeArray = unitTypeArray;
        this.curOrientation = curOrientation;

        BuildSubFormations(data, unitTypeArray);
        Field(startPos, strengthArray, allTroops);
    }

    private Formation(WarBattle battle, int id, StoryRole[] storyRoles, TroopType[] unitTypeArray, FormationData data)
    {
        this.battle = battle;
        this.id = id;
        this.data = data;
        CurRolesArray = storyRoles;
        CurTroopTypeArray = unitTypeArray;
        BuildSubFormations(data, unitTypeArray);
        curMainSub = subFormations.Length > 0 ? subFormations[0] : new SubFormation(this, new FormationData.SubFormationData());
        InitFSMMachine();
    }

    /// <summary>The empty sub-formations of the layout for each troop type, by type and all in one list.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(subFormations))]
    private void BuildSubFormations(FormationData data, TroopType[] unitTypeArray)
    {
        int typeCount = Math.Min(data.SupportingUnitTypeCount, unitTypeArray.Length);
        subFormRefsTroopTypeIndexDict = new Dictionary<int, SubFormation[]>(typeCount);
        var all = new MFList<SubFormation>(typeCount * WarUtils.DEFAULT_SUBS_PER_FORMATION);
        for (int k = 0; k < typeCount; k++)
        {
            TroopData td = TroopsManager.Instance.GetTroopDataByType(unitTypeArray[k])!;
            int hedge = FormationData.GetHedgeID(td.FormRect.MaxRow, td.FormRect.MaxCol);
            FormationData.SubFormationData[] subDatas = data.HedgedSubDataRefsUnitTypeIndexDict[k][hedge];
            var subs = new SubFormation[subDatas.Length];
            for (int s = 0; s < subDatas.Length; s++)
            {
                subs[s] = new SubFormation(this, subDatas[s]);
                all.Add(subs[s]);
            }
            subFormRefsTroopTypeIndexDict[k] = subs;
        }
        subFormations = all.ToArray();
    }

    /// <summary>
    /// A formation of this layout and these troop types with its empty sub-formations and a state
    /// machine, and nothing fielded: the state walk reads the rest into it.
    /// </summary>
    internal static Formation ForReading(WarBattle battle, int id, StoryRole[] storyRoles, TroopType[] unitTypeArray, FormationData data) =>
        new(battle, id, storyRoles, unitTypeArray, data);

    /// <summary>
    /// Where the main sub-formation is, as the state walk names it: its place among the sub-formations,
    /// or for an ended formation -2 less its place among the kept ones; -1 for a stand-in of none.
    /// </summary>
    internal int MainSubIndex()
    {
        int i = Array.IndexOf(subFormations, curMainSub);
        if (i >= 0)
        {
            return i;
        }
        int spare = Array.IndexOf(spareSubs, curMainSub);
        return spare >= 0 ? -2 - spare : -1;
    }

    internal void SetMainSubFromIndex(int index)
    {
        if (index >= 0 && index < subFormations.Length)
        {
            curMainSub = subFormations[index];
        }
        else if (index <= -2 && -2 - index < spareSubs.Length)
        {
            curMainSub = spareSubs[-2 - index];
        }
        else if (index == -1)
        {
            curMainSub = new SubFormation(this, new FormationData.SubFormationData());
        }
        else
        {
            throw new InvalidDataException($"formation {id} names main sub-formation {index} of {subFormations.Length}");
        }
    }

    /// <summary>
    /// A read formation takes the sub-formations the walk holds: all its layout's while it is fielded;
    /// none once it has ended, its layout's kept for a rebuild as an ended formation keeps them, with its AI.
    /// </summary>
    internal void TakeReadSubFormations(int count, bool hasAI)
    {
        if (count == subFormations.Length)
        {
            return;
        }
        if (count != 0 || !isEnd || hasAI)
        {
            throw new InvalidDataException($"formation {id} has {count} sub-formations where its layout has {subFormations.Length}");
        }
        spareSubsByType = subFormRefsTroopTypeIndexDict;
        spareSubs = subFormations;
        subFormRefsTroopTypeIndexDict = null;
        subFormations = [];
        spareAI = AI.FormationAI.ForReading(this);
    }

    /// <summary>
    /// Brings an ended formation back as a new one of the same layout and troop types: the same steps as a new
    /// formation's constructor, on its kept sub-formations, so a rebuild allocates nothing.
    /// </summary>
    internal void Revive(int newId, StoryRole role, WarPos startPos, int orientation, int[]? strengthArray)
    {
        id = newId;
        CurRolesArray[0] = role;
        curOrientation = orientation;
        subFormRefsTroopTypeIndexDict = spareSubsByType;
        subFormations = spareSubs;
        spareSubsByType = null;
        spareSubs = [];
        for (int i = 0; i < subFormations.Length; i++)
        {
            subFormations[i].Revive();
        }
        // Strength, move and target types, fighting power and the guarding area are worked out again by Field.
        isFormStepPosActive = false;
        checkingGuardingForm = null;
        checkingGuardingFormIndex = 0;
        checkingGuardingSubFormIndex = 0;
        expectedTargetEnemy = null;
        Field(startPos, strengthArray, null);
    }

    /// <summary>Whether Revive can make this ended formation the given new one.</summary>
    internal bool CanReviveAs(FormationData formData, TroopType[] unitTypeArray) =>
        isEnd && spareSubsByType != null && spareAI != null && fsmMachine != null && ReferenceEquals(data, formData)
        && CurRolesArray.Length == 1 && unitTypeArray.AsSpan().SequenceEqual(CurTroopTypeArray);

    /// <summary>Puts the troops on the sub-formations and starts the formation's life: flag, roles, state machine, AI.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(curMainSub))]
    private void Field(WarPos startPos, int[]? strengthArray, Dictionary<int, MFList<Troop>>? allTroops)
    {
        int typeCount = Math.Min(data.SupportingUnitTypeCount, CurTroopTypeArray.Length);
        sumUnitsFP = 0;

        if (allTroops != null)
        {
            RealStrengthRect = FirstTroopRect(allTroops, typeCount);
            AssignAllTroops(allTroops, typeCount);
        }
        else
        {
            RealStrengthRect = new WarRect(startPos, 0);
            InitFullStrengthTroops(startPos, strengthArray, typeCount);
        }

        curMainSub = FirstMainSubCandidate() ?? (subFormations.Length > 0 ? subFormations[0] : new SubFormation(this, new FormationData.SubFormationData()));
        RecomputeMoveAndTargetTypes();
        CurFPWeight = sumUnitsFP / WarUtils.STANDARD_FP_VALUE_FOR_ONE_SQUAD;

        Troop? main = CurMainTroop;
        WarPos p = main != null ? main.CurPos - MainTroopLocalPos : startPos;
        TargetPos = curFormStepPos = CurFormPos = guardingCenterPos = BornPos = p;

        flagCtrl = WarPresentation.Current.CreateFlag(this, PlayerId == PlayerManager.MyId);
        expectedTargetEnemy = null;
        isEnd = false;
        for (int r = 0; r < CurRolesArray.Length; r++)
        {
            CurRolesArray[r].RegisterBindingFormInfos(this);
        }

        if (fsmMachine == null)
        {
            InitFSMMachine();
        }
        else
        {
            fsmMachine.Restart(FSMState.FOR_GUARDING);
        }
        if (spareAI != null)
        {
            myAI = spareAI;
            spareAI = null;
            myAI.Restart();
        }
        else
        {
            myAI = new FormationAI(this);
        }

        if (main == null)
        {
            // Nothing to field (every strength was 0): the formation ends at once and is never rebuilt.
            Dismiss(false);
            return;
        }
        if (TargetPos != startPos)
        {
            MoveTo(startPos);
        }
    }

    public int Id => id;

    public FormationData Data => data;

    public bool IsEnd => isEnd;

    public int CurOrientation => curOrientation;

    public IFormationFlagCtrl? CurFlagCtrl => flagCtrl;

    public PlayerInfos? PInfos => CurRolesArray.Length > 0 ? CurRolesArray[0].CurWarPlayerInfos : null;

    public int CampId => PInfos?.CampId ?? WarUtils.ALTAR_LAUNCHING_CAMP_ID;

    public int PlayerId => PInfos?.PlayerId ?? WarUtils.ALTAR_LAUNCHING_CAMP_ID;

    public Troop? CurMainTroop => curMainSub.MainTroop;

    public WarPos MainTroopLocalPos => curMainSub.MainTroopLocalPos;

    public WarVector3 CurMainTroopWorldPos => CurMainTroop?.CurWorldPos ?? default;

    public int Attack => CurMainTroop?.ATK ?? 0;

    public int ATKRange => CurMainTroop?.AttackRange ?? 0;

    public int guardingRange => Math.Max(MIN_GUARDING_RADIUS, ATKRange);

    public int TicksPerStep => CurMainTroop?.TicksPerStep ?? 0;

    public Troop? ExpectedTargetEnemyMainTroop => expectedTargetEnemy?.CurMainTroop;

    public bool IsMarchingState => fsmMachine != null && fsmMachine.State == FSMState.FOR_MARCHING;

    public bool IsSelected => flagCtrl != null && flagCtrl.IsSelected;

    public SubFormation[] SubFormations => subFormations;

    public SubFormation[]? GetSubFormationsByTypeIndex(int typeIndex) =>
        subFormRefsTroopTypeIndexDict != null && subFormRefsTroopTypeIndexDict.TryGetValue(typeIndex, out SubFormation[]? subs)
            ? subs
            : null;

    public void UploadUnitCurFPInfos(float unitFP) => sumUnitsFP += unitFP;

    public void Update_PerFrame()
    {
        if (isEnd)
        {
            return;
        }
        for (int i = 0; i < subFormations.Length; i++)
        {
            subFormations[i].Update_PerFrame();
        }
    }

    private SubFormation? FirstMainSubCandidate()
    {
        if (subFormRefsTroopTypeIndexDict == null)
        {
            return null;
        }
        for (int k = 0; k < CurTroopTypeArray.Length; k++)
        {
            if (subFormRefsTroopTypeIndexDict.TryGetValue(k, out SubFormation[]? subs) && subs.Length > 0 && subs[0].CurStrength > 0)
            {
                return subs[0];
            }
        }
        return null;
    }

    private void RecomputeMoveAndTargetTypes()
    {
        MoveType = 0;
        BulletTargetType = 0;
        if (subFormRefsTroopTypeIndexDict == null)
        {
            return;
        }
        for (int k = 0; k < CurTroopTypeArray.Length; k++)
        {
            if (subFormRefsTroopTypeIndexDict.TryGetValue(k, out SubFormation[]? subs) && subs.Length > 0 && subs[0].CurStrength > 0)
            {
                Troop t = subs[0].MainTroop!;
                MoveType |= t.MoveType;
                BulletTargetType |= t.BulletTargetType;
            }
        }
    }

    private static WarRect FirstTroopRect(Dictionary<int, MFList<Troop>> allTroops, int typeCount)
    {
        for (int k = 0; k < typeCount; k++)
        {
            if (allTroops.TryGetValue(k, out MFList<Troop>? list) && list.Count > 0)
            {
                return list[0].CurRealRect;
            }
        }
        return default;
    }

    public override string ToString() => $"Formation {id} (player {PlayerId}, {CurStrength} troops at {CurFormPos})";
}
