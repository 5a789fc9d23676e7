using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;

namespace FourAltars.Shell;

/// <summary>
/// Plays a replay in the battle view: the recorded actions drive every camp, at 0.25x to 16x, paused,
/// a tick at a time, or sought to any tick. The battle's frames are run here one half at a time (task
/// pass, then clock) so playback can stop exactly where a tick has run all its steps. Seeking back
/// sets the battle up again and plays it forward headless (the view's per-frame work skipped) to the
/// tick. Take command hands the battle to its orders from then on: the player's seat to the player,
/// the others to the computer, and records it as a new replay naming this one and the tick.
/// The catalogues must be loaded.
/// </summary>
public sealed class ReplayWatch
{
    public static readonly float[] SPEEDS = { 0.25f, 0.5f, 1f, 2f, 4f, 8f, 16f };
    public const int NORMAL_SPEED_INDEX = 2;
    /// <summary>Battle frames one display frame may run at most; a slow machine plays fast speeds slower rather than stall.</summary>
    public const int MAX_FRAMES_PER_UPDATE = 24;

    public readonly BattleReplay Replay;
    public readonly string ReplayPath;
    private readonly IWarFrameManagers managers;
    private readonly IWarCamera? camera;
    private HeadlessBattle? battle;
    private bool restPending;
    private float pendingFrameTime;
    private LiveReplayRecorder? takeOver;

    public ReplayWatch(BattleReplay replay, string path, IWarFrameManagers managers, IWarCamera? camera)
    {
        Replay = replay;
        ReplayPath = path;
        this.managers = managers;
        this.camera = camera;
    }

    public HeadlessBattle? Battle => battle;

    public bool IsPaused { get; set; }

    public int SpeedIndex { get; private set; } = NORMAL_SPEED_INDEX;

    public float Speed => SPEEDS[SpeedIndex];

    /// <summary>Since Take command: the battle takes live orders and is recorded anew.</summary>
    public bool IsTakenOver => takeOver != null;

    /// <summary>The new recording after Take command.</summary>
    public string? TakeOverPath => takeOver?.Path;

    /// <summary>The last tick that has run all its steps.</summary>
    public static int CompletedTick
    {
        get
        {
            TickManager tm = TickManager.Instance;
            return tm.IsCurTickProcessing ? tm.CurTick - 1 : tm.CurTick;
        }
    }

    /// <summary>Where the playback ends: the recording's last tick, or for a battle taken over, never before its result.</summary>
    public int EndTick => IsTakenOver ? int.MaxValue : Replay.TickCount;

    /// <summary>Between two ticks and at the recording's end or the battle's result.</summary>
    public bool IsAtEnd => battle == null || (!TickManager.Instance.IsCurTickProcessing && (CompletedTick >= EndTick || !battle.IsRunning));

    public void SetSpeedIndex(int index) => SpeedIndex = Math.Clamp(index, 0, SPEEDS.Length - 1);

    public void Start()
    {
        managers.ResetInput();
        managers.ResetPresentation();
        battle = HeadlessBattle.Start(ReplaySetup.OptionsOf(Replay));
        battle.CurWarScene.ResetWarCamera(camera);
        managers.ApplyWarDataBeforeFormations();
        managers.ApplyWarDataAfterBullets();
        managers.OnWarUpdate_Start();
        battle.PlayRecordedActions(Replay.Actions);
        battle.Driver.PerFrame = managers.Update_PerFrame;
        restPending = false;
        managers.Update_PerFrame();
    }

    /// <summary>A display frame: battle time at the chosen speed, run as frames of at most 1/30 s, stopping at the end.</summary>
    public void Update(float realSeconds)
    {
        if (battle == null)
        {
            return;
        }
        if (IsPaused || realSeconds <= 0f || IsAtEnd)
        {
            // No battle frame runs, but the view may move: what is drawn follows it.
            managers.Update_WhilePaused(realSeconds);
        }
        else
        {
            float seconds = realSeconds * Speed;
            int frames = Math.Clamp((int)MathF.Ceiling(seconds / BattleFrameDriver.MAX_FRAME_TIME), 1, MAX_FRAMES_PER_UPDATE);
            float frameTime = MathF.Min(seconds / frames, BattleFrameDriver.MAX_FRAME_TIME);
            for (int i = 0; i < frames && !IsAtEnd; i++)
            {
                StepFrame(frameTime);
            }
        }
        takeOver?.BetweenFrames();
        FinishTakeOverAtResult();
    }

    /// <summary>On to the end of the next tick, paused there.</summary>
    public void StepTick()
    {
        IsPaused = true;
        RunTo(CompletedTick + 1, withView: true);
    }

    /// <summary>Jumps to the end of the tick: forward from here, or, behind, from the battle's start.</summary>
    public void Seek(int tick)
    {
        if (IsTakenOver)
        {
            return;
        }
        tick = Math.Clamp(tick, 0, Replay.TickCount);
        if (battle == null || tick < CompletedTick)
        {
            Restart();
        }
        RunTo(tick, withView: false);
        // The view catches up once with where the jump landed, even while paused.
        managers.Update_PerFrame();
    }

    private void Restart()
    {
        battle?.End();
        managers.ClearAll();
        Start();
    }

    private void RunTo(int tick, bool withView)
    {
        if (battle == null)
        {
            return;
        }
        Action? perFrame = battle.Driver.PerFrame;
        if (!withView)
        {
            battle.Driver.PerFrame = null;
        }
        try
        {
            while (!IsAtEnd && (TickManager.Instance.IsCurTickProcessing || CompletedTick < tick))
            {
                StepFrame(BattleFrameDriver.MAX_FRAME_TIME);
            }
        }
        finally
        {
            battle.Driver.PerFrame = perFrame;
        }
    }

    /// <summary>One battle frame: the clock half left over from the frame before, then this frame's task pass.</summary>
    private void StepFrame(float frameTime)
    {
        BattleFrameDriver driver = battle!.Driver;
        if (restPending)
        {
            driver.FrameRest(pendingFrameTime);
        }
        driver.TaskPass(frameTime);
        restPending = true;
        pendingFrameTime = frameTime;
    }

    /// <summary>
    /// The battle goes on live from this tick: the recorded player's seat takes the player's orders, the
    /// other camps the computer's, and a new recording starts that names this replay and the tick.
    /// </summary>
    public bool TakeCommand(ReplayLibrary? library, ulong dataVersion, DateTime utcNow)
    {
        if (battle == null || IsTakenOver || Replay.AllSidesByAI || !battle.IsRunning)
        {
            return false;
        }
        int tick = CompletedTick;
        battle.PlayLiveOrders();
        IsPaused = false;
        SetSpeedIndex(NORMAL_SPEED_INDEX);
        BattleReplay header = ReplaySetup.HeaderOf(battle, dataVersion, (long)(utcNow - DateTime.UnixEpoch).TotalMilliseconds);
        header.Parent = Path.GetFileName(ReplayPath);
        header.ParentTick = tick;
        if (library == null)
        {
            return true;
        }
        try
        {
            takeOver = new LiveReplayRecorder(library.NewPath(utcNow, header.ProcessLevel), header, Replay);
            library.Prune(writing: takeOver.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.PlatformLog.LogError("The battle taken over is not recorded: " + e.Message);
        }
        return true;
    }

    private void FinishTakeOverAtResult()
    {
        if (takeOver != null && battle != null && battle.CheckIfHasWarResult() && !takeOver.IsFinished
            && !TickManager.Instance.IsCurTickProcessing && CompletedTick >= battle.ResultTick)
        {
            takeOver.Finish(battle.winCampId, battle.ResultTick, ReplayEnding.Played);
        }
    }

    /// <summary>The watch is left: a battle taken over and not decided is recorded as left where it stood.</summary>
    public void End()
    {
        if (takeOver != null && !takeOver.IsFinished)
        {
            // Left in the middle of a tick, the recording would end at its last checkpoint, up to
            // a hundred ticks before where the battle stood.
            RunTo(CompletedTick, withView: false);
            try
            {
                takeOver.Finish(BattleReplay.NO_WINNER, 0, ReplayEnding.Left);
            }
            catch (IOException e)
            {
                Platform.PlatformLog.LogError("The battle taken over could not be closed: " + e.Message);
            }
        }
        if (battle != null)
        {
            managers.OnWarUpdate_End();
            battle.End();
            managers.ClearAll();
            battle = null;
        }
    }
}
