using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>
/// One unit on the grid. Each tick it applies the effects that reach it, attacks its assigned target with a bullet,
/// steps toward the cell its sub-formation asks for and registers itself on the cells it covers.
/// Its grid position changes at once; only the drawn position is interpolated.
/// </summary>
public sealed partial class Troop
{
    public const int FORCE_MOVE_AFTER_BANNED_FACTOR = 1;
    public const int MAX_CAL_KEEP_MOVING_TIMES = 4;

    public TroopData data;
    public StoryRole BindingRole;
    public WarRect CurRealRect;
    public Troop? CurATKTargetEnemy;
    public float fullUnitFP;
    public float curUnitFP;
    public int moraleATKAdd;
    public int moraleDefAdd;
    public int dynamicATK;
    public WarVector3 CurWorldPos;
    /// <summary>The drawn position as the rules see it: counted in ticks, never in frame time.</summary>
    public TickDrawnPos tickDrawnPos;
    public int startOrientation;
    public float UnitPosZ;
    public WarPos CurPos;
    public int nextUpdateStepTick;
    public int movementSpeedDamp;
    public int nextAttackTick;
    public int keepMovingTicks;
    public bool isBeingKnocked;
    public float BulletFireHeight;
    public float FootPosHeight;
    public float StuffPosHeight;
    public float MiniMapSize;
    public readonly MFList<WarBufferEffect> CurBufferEffectList = new();
    public int onPosTypeIndex;
    public int beingBannedTicks;
    public Formation.SubFormation? bindingSubFormation;
    public int bindingFPosIndex;
    public MoveController? moveCtrl;
    public bool isDead;
    public TroopAttribute dynamicAttr;
    public int maxLive;

    /// <summary>Which life of this object: a troop taken again from the pool gets a new one.</summary>
    public int incarnation;
    /// <summary>The pool's sweep that last found a reference to this troop.</summary>
    public int poolMark;

    /// <summary>The battle this troop fights in: its pool, clock and bullets.</summary>
    private readonly WarBattle battle;

    public Troop(WarBattle battle, StoryRole role, TroopData troopData)
    {
        this.battle = battle;
        Init(role, troopData);
    }

    /// <summary>Every field as a new troop of this role and type has it (a pooled troop is reused through this).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(data), nameof(BindingRole))]
    public void Init(StoryRole role, TroopData troopData)
    {
        data = troopData;
        BindingRole = role;
        incarnation = battle.Troops.NextIncarnation();
        poolMark = 0;
        isDead = false;
        isBeingKnocked = false;
        dynamicAttr = data.BaseAttr;
        maxLive = data.BaseAttr.Live;
        dynamicATK = 0;
        CurRealRect = default;
        CurATKTargetEnemy = null;
        CurWorldPos = default;
        tickDrawnPos = default;
        startOrientation = 0;
        CurPos = default;
        nextAttackTick = 0;
        beingBannedTicks = 0;
        bindingSubFormation = null;
        bindingFPosIndex = 0;
        moveCtrl = null;
        if (CurBufferEffectList.buffer == null)
        {
            battle.Troops.AttachEffectStorage(CurBufferEffectList);
        }
        CurBufferEffectList.Clear();

        int m = role.MoraleLevelIndex - WarUtils.NORMAL_MORALE_LEVEL_INDEX;
        moraleATKAdd = m * WarUtils.ATK_ADD_PER_MORALE_LEVEL;
        moraleDefAdd = m * WarUtils.DEF_ADD_PER_MORALE_LEVEL;
        fullUnitFP = curUnitFP = data.UnitFP * (m * WarUtils.FP_WEIGHT_FACTOR_PER_MORALE_LEVEL + 1f);

        UnitPosZ = data.ModelPosZ + WarUtils.WARSCENE_GROUND_RES_POS_Z;
        BulletFireHeight = data.BulletFireHeight + WarUtils.WARSCENE_GROUND_RES_POS_Z;
        FootPosHeight = data.FootPosHeight + WarUtils.WARSCENE_GROUND_RES_POS_Z;
        StuffPosHeight = data.StuffHeight + WarUtils.WARSCENE_GROUND_RES_POS_Z;
        MiniMapSize = MathF.Max(data.FormRect.GetLongEdgeLen(), 2.5f);

        keepMovingTicks = 0;
        nextUpdateStepTick = -1;
        movementSpeedDamp = 0;

        bool mine = role.CurWarPlayerInfos != null && role.CurWarPlayerInfos.PlayerId == PlayerManager.MyId;
        onPosTypeIndex = mine
            ? (CanFly ? ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_AIR_PLAYER : ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_GROUND_PLAYER)
            : (CanFly ? ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_AIR_OPPONENT : ScenePosInfo.ON_POS_UNIT_TYPE_INDEX_GROUND_OPPONENT);
    }

    public float CurUnitFP => curUnitFP;

    public int AttackRange => dynamicAttr.AttackRange;

    public int ATK => dynamicATK;

    public int AttackInterval => dynamicAttr.AttackInterval;

    public int BulletRadius => dynamicAttr.BulletRange;

    public int TicksPerStep => dynamicAttr.TicksPerStep;

    public int Live => dynamicAttr.Live;

    public int MaxLive => maxLive;

    public int PlayerId => BindingRole.CurWarPlayerInfos?.PlayerId ?? WarUtils.ALTAR_LAUNCHING_CAMP_ID;

    public int CampId => BindingRole.CurWarPlayerInfos?.CampId ?? WarUtils.ALTAR_LAUNCHING_CAMP_ID;

    public TroopType MTroopType => data.MType;

    public bool CanFly => data.CanFly;

    public int MoveType => data.MoveType;

    public int BulletTargetType => data.BulletTargetType;

    public bool IsBeingKnocked => isBeingKnocked;

    public Formation.SubFormation? BindingSubFormation => bindingSubFormation;

    public Formation? BindingForm => bindingSubFormation?.BossFormation;

    public int BindingFPosIndex => bindingFPosIndex;

    public bool IsDead => isDead;

    private int CurrentTick => battle.Ticks.CurTick;

    /// <summary>Where the rules take the troop to be drawn in the given tick (grid hits land there).</summary>
    public WarVector3 GetTickDrawnPos(int tick) => tickDrawnPos.At(tick);

    public void UpdateBindingSubAndFPosIndex(Formation.SubFormation sub, int fPosIndex)
    {
        bindingSubFormation = sub;
        bindingFPosIndex = fPosIndex;
    }

    /// <summary>Puts the troop on the field; it steps from the next tick and attacks after one attack interval.</summary>
    public void SendIntoWar(WarPos startPos, int startOrientation)
    {
        WarScene scene = WarScene.Current!;
        this.startOrientation = startOrientation;
        beingBannedTicks = 0;
        // A slot of a layout near the map's edge may fall outside the grid; troops only ever stand on it.
        CurPos = scene.AdjustPosToSceneMapPos(startPos);
        CurRealRect = WarRect.TranslateRect(data.Rect, CurPos);
        if (moveCtrl != null)
        {
            battle.Troops.ReturnMover(moveCtrl);
        }
        moveCtrl = battle.Troops.BorrowMover(-data.FootPosHeight);
        moveCtrl.Move(0, scene.ConvertScenePosToWorldPosForTroopOrCMD(CurPos, UnitPosZ));
        CurWorldPos = moveCtrl.curPos;
        tickDrawnPos.Place(CurWorldPos);
        WarPresentation.Current.OnTroopSentIntoWar(this);
        CurATKTargetEnemy = null;
        int tick = CurrentTick;
        nextAttackTick = tick + AttackInterval;
        nextUpdateStepTick = tick + 1;
        BindingRole.OnUnitAdded(this);
    }

    /// <summary>Effects, attack, step, cell registration.</summary>
    public void Update_OnTick(int tick)
    {
        if (isDead)
        {
            return;
        }
        ApplyWarBufferEffect(tick);
        if (isDead)
        {
            return;
        }
        TryToAttack(tick);
        TryToMoveToNextStep(tick);
        UploadOnPosInfos(tick);
    }

    public void Update_OnWarUpdate()
    {
        if (isDead || moveCtrl == null)
        {
            return;
        }
        moveCtrl.Update_PerFrame(battle.Ticks.ScaledWarDeltaTime);
        CurWorldPos = moveCtrl.curPos;
        WarPresentation.Current.OnTroopUpdate_PerFrame(this, BindingForm?.IsSelected ?? false);
    }

    /// <summary>Claims every covered cell inside the grid for this tick and the next.</summary>
    public void UploadOnPosInfos(int tick)
    {
        WarScene scene = WarScene.Current!;
        WarRect r = WarRect.IntersectTwoRect(CurRealRect, scene.SceneRect, out bool empty);
        if (empty)
        {
            return;
        }
        int moveType = data.MoveType;
        for (int row = r.MinRow; row <= r.MaxRow; row++)
        {
            for (int col = r.MinCol; col <= r.MaxCol; col++)
            {
                ScenePosInfo info = scene.GetScenePosInfo(row, col);
                info.CurUnitOnPos[onPosTypeIndex] = this;
                info.CurUnitOnPosIncarnation[onPosTypeIndex] = incarnation;
                info.LockedByUnit[moveType] = this;
                info.LockedByUnitIncarnation[moveType] = incarnation;
                info.LockedSignTick = tick;
            }
        }
    }

    /// <summary>Takes the troop out of play: life 0, or its formation released.</summary>
    public void FleeOrBeKilled()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
        // A grid hit still lands where the troop was last drawn.
        tickDrawnPos.Stop(CurrentTick);
        BindingRole.OnUnitDead(this);
        WarPresentation.Current.OnTroopReleased(this);
        bindingSubFormation = null;
        CurATKTargetEnemy = null;
        if (moveCtrl != null)
        {
            battle.Troops.ReturnMover(moveCtrl);
            moveCtrl = null;
        }
        battle.Troops.DetachEffectStorage(CurBufferEffectList);
        battle.Troops.OnTroopLeftField(this);
    }

    public override string ToString() => $"{data.MType} of player {PlayerId} at {CurPos} ({dynamicAttr.Live}/{maxLive})";
}
