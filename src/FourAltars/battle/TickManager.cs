using System.Collections;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>
/// The battle's fixed-step clock. A tick is a four-step cooperative task, one step per frame: bullets and the
/// tick's formation actions; the later half of the formations; the earlier half; altars, players and the judge.
/// Frame time only decides when the next tick is due; it is handed in, the clock reads no platform time itself.
/// </summary>
public sealed class TickManager
{
    public const float DEFAULT_TICK_INTERVAL = 0.2f;
    public const int DEFAULT_TICK_INTERVAL_IN_MS = 200;
    public const int DEFAULT_TICKS_PER_SEC = 5;

    private static TickManager? instance;

    public int curTickCount;
    public float warTime;
    public float warDeltaTime;
    public float scaledWarDeltaTime;
    public float curDeltaTimeScale = 1f;
    public float curTickInterval = DEFAULT_TICK_INTERVAL;
    public float curDuration;
    public bool isCurTickProcessing;
    public TickActionLog? tickActionsDict = new();
    public Action<int>? notifyTickInfosHandler;

    public IWarController? warManager;
    public FormationManager? formationManager;
    public BulletsManager? bulletsManager;
    public AltarManager? altarManager;
    public PlayerManager? playerMrg;
    public WarJudge? warJudge;

    private readonly MFList<FormationManager.FormAction> poppedActions = new(64);
    private readonly TickTask tickTask;

    private TickManager()
    {
        tickTask = new TickTask(this);
    }

    public static TickManager Instance => instance ??= new TickManager();

    public int CurTick => curTickCount;

    public float WarTime => warTime;

    public float WarDeltaTime => warDeltaTime;

    public float ScaledWarDeltaTime => scaledWarDeltaTime;

    public float CurTickInterval => curTickInterval;

    public bool IsCurTickProcessing => isCurTickProcessing;

    public TickActionLog? TickActionsDict => tickActionsDict;

    public void Reset()
    {
        curTickCount = 0;
        curDuration = 0;
        warTime = warDeltaTime = scaledWarDeltaTime = 0;
        if (tickActionsDict == null)
        {
            tickActionsDict = new TickActionLog();
        }
        else
        {
            tickActionsDict.Clear();
        }
        curDeltaTimeScale = 1f;
        curTickInterval = DEFAULT_TICK_INTERVAL;
        isCurTickProcessing = false;
        tickTask.Stop();
    }

    /// <summary>Wires the battle's managers; the lifecycle controller holds the player manager and the judge.</summary>
    public void ApplyWarDatas(IWarController? warManager, PlayerManager? playerMrg, WarJudge? warJudge)
    {
        this.warManager = warManager;
        formationManager = FormationManager.Instance;
        bulletsManager = BulletsManager.Instance;
        altarManager = AltarManager.Instance;
        this.playerMrg = playerMrg;
        this.warJudge = warJudge;
        notifyTickInfosHandler = NotifyTickInfos_Offline;
    }

    /// <summary>Advances the clock by one frame; false tells the caller to skip the rest of this frame's battle work.</summary>
    public bool UpdateTimeInfos_PerFrame(float frameDeltaTime)
    {
        if (curDuration > curTickInterval)
        {
            warDeltaTime = scaledWarDeltaTime = 0;
            return !isCurTickProcessing;
        }
        curDuration += frameDeltaTime;
        warTime += frameDeltaTime;
        warDeltaTime = frameDeltaTime;
        scaledWarDeltaTime = frameDeltaTime * curDeltaTimeScale;
        return curDuration <= curTickInterval || !isCurTickProcessing;
    }

    /// <summary>Starts the next tick when it is due; at most one per frame, a surplus stays in curDuration.</summary>
    public void OnWarUpdate_Update()
    {
        if (curDuration > curTickInterval)
        {
            TryToProcessTick_OnWarUpdating(curTickCount + 1);
            curDuration -= curTickInterval;
        }
    }

    public void TryToProcessTick_OnWarUpdating(int tick)
    {
        curTickCount = tick;
        isCurTickProcessing = true;
        notifyTickInfosHandler?.Invoke(tick);
        ProcessTick_OnWarUpdating_Coroutine();
    }

    /// <summary>Starts this tick's four-step task; the task object is reused from tick to tick.</summary>
    public void ProcessTick_OnWarUpdating_Coroutine()
    {
        tickTask.Restart(curTickCount);
        MyCoroutineManager.StartCoroutine(tickTask);
    }

    public void NotifyTickInfos_Offline(int tick)
    {
        poppedActions.Clear();
        formationManager?.PopAllFormAction(poppedActions);
        tickActionsDict?.FileTick(tick, poppedActions);
    }

    internal void RunTickStep(int step, int tick)
    {
        switch (step)
        {
            case 0:
                bulletsManager?.UpdateBulletsFSM_PerTick(tick);
                formationManager?.ProcessFormActions(tickActionsDict != null
                    ? tickActionsDict.GetTickActions(tick)
                    : ReadOnlySpan<FormationManager.FormAction>.Empty);
                break;
            case 1:
                formationManager?.ResetUpdatingFormationIndex();
                formationManager?.UpdateAllFormations_PerTick(tick, true);
                break;
            case 2:
                formationManager?.UpdateAllFormations_PerTick(tick, false);
                break;
            default:
                altarManager?.Update_PerTick(tick);
                playerMrg?.OnUpdate_OnTick(tick);
                if (warManager != null && warJudge != null && !warManager.CheckIfHasWarResult())
                {
                    warJudge.JudgeWar();
                }
                isCurTickProcessing = false;
                break;
        }
    }

    public void Clear()
    {
        tickActionsDict?.Clear();
        tickActionsDict = null;
        tickTask.Stop();
    }

    /// <summary>The body of one tick: each MoveNext runs one step and yields nothing.</summary>
    private sealed class TickTask : IEnumerator
    {
        private readonly TickManager owner;
        private int tick;
        private int nextStep = 4;

        public TickTask(TickManager owner) => this.owner = owner;

        public object? Current => null;

        public void Restart(int tick)
        {
            this.tick = tick;
            nextStep = 0;
        }

        public void Stop() => nextStep = 4;

        public bool MoveNext()
        {
            if (nextStep > 3)
            {
                return false;
            }
            int step = nextStep++;
            owner.RunTickStep(step, tick);
            return step < 3;
        }

        public void Reset() => nextStep = 0;
    }
}
