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
    /// <summary>How the computer's formations play this battle; set by the battle after wiring its managers.</summary>
    public AI.ComputerSkill computerSkill = AI.ComputerSkill.Normal;
    public FormationManager? formationManager;
    public BulletsManager? bulletsManager;
    public AltarManager? altarManager;
    public PlayerManager? playerMrg;
    public WarJudge? warJudge;

    private readonly MFList<FormationManager.FormAction> poppedActions = new(64);
    private readonly TickTask tickTask;
    private MyCoroutine? tickCoroutine;
    private long passesAtLastStart = -1;

    /// <summary>The battle this clock belongs to; the managers it drives are reached through it.</summary>
    private readonly WarBattle battle;

    internal TickManager(WarBattle battle)
    {
        this.battle = battle;
        tickTask = new TickTask(this);
    }

    public static TickManager Instance => WarBattle.InPlay.Ticks;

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
        computerSkill = AI.ComputerSkill.Normal;
        curTickInterval = DEFAULT_TICK_INTERVAL;
        isCurTickProcessing = false;
        tickTask.Stop();
        tickCoroutine = null;
    }

    /// <summary>Wires the battle's managers; the lifecycle controller holds the player manager and the judge.</summary>
    public void ApplyWarDatas(IWarController? warManager, PlayerManager? playerMrg, WarJudge? warJudge)
    {
        this.warManager = warManager;
        formationManager = battle.Formations;
        bulletsManager = battle.Bullets;
        altarManager = battle.Altars;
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

    /// <summary>
    /// Hands this tick to the tick task. The task is one long-lived cooperative task, so a tick allocates nothing:
    /// it spends the first pass after a tick starts as that tick's admission and then runs one step per pass,
    /// which is when a task started for the tick alone would run its steps. A task the scheduler has dropped
    /// (it was not stepped since the previous tick started) is started anew.
    /// </summary>
    public void ProcessTick_OnWarUpdating_Coroutine()
    {
        bool alive = tickCoroutine != null && !tickCoroutine.IsFinish && tickTask.Passes != passesAtLastStart;
        tickTask.Restart(curTickCount, admitted: !alive);
        if (!alive)
        {
            tickCoroutine = MyCoroutineManager.StartCoroutine(tickTask);
        }
        passesAtLastStart = tickTask.Passes;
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
        tickCoroutine = null;
    }

    /// <summary>
    /// The tick task's body: it never ends by itself. Each pass either admits a just-started tick, runs the
    /// tick's next step, or idles; every pass yields nothing.
    /// </summary>
    internal sealed class TickTask : IEnumerator
    {
        private const int IDLE = 4;

        private readonly TickManager owner;
        private int tick;
        private int nextStep = IDLE;
        private bool pendingAdmission;

        public TickTask(TickManager owner) => this.owner = owner;

        /// <summary>Number of passes that stepped this task.</summary>
        public long Passes { get; private set; }

        public object? Current => null;

        /// <summary>A new task is admitted by the scheduler itself; a running one spends its next pass on it.</summary>
        public void Restart(int tick, bool admitted)
        {
            this.tick = tick;
            nextStep = 0;
            pendingAdmission = !admitted;
        }

        public void Stop()
        {
            nextStep = IDLE;
            pendingAdmission = false;
        }

        public bool MoveNext()
        {
            Passes++;
            if (pendingAdmission)
            {
                pendingAdmission = false;
                return true;
            }
            if (nextStep < IDLE)
            {
                owner.RunTickStep(nextStep++, tick);
            }
            return true;
        }

        public void Reset() => Stop();
    }
}
