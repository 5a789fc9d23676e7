using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;

namespace FourAltars.Shell;

/// <summary>
/// Plays a replay in the battle view: the recorded actions drive every camp, at 0.25x to 16x, paused,
/// a tick at a time, or sought to any tick. The battle's frames are run here one half at a time (task
/// pass, then clock) so playback can stop exactly where a tick has run all its steps. A seek restores
/// the latest keyframe at or before its tick (or, with none, sets the battle up again) unless the
/// battle already stands between the two, and plays forward headless (the view's per-frame work
/// skipped) to the tick; keyframes are taken as the battle is played forward. Take command hands the
/// battle to its orders from then on: the player's seat to the player, the others to the computer,
/// and records it as a new replay naming this one and the tick; the timeline then holds only what has
/// happened in that battle, read on as it is played.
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
    private bool live;

    /// <param name="timeline">The replay's marks and statistics, read on after Take command; none: nothing is read.</param>
    /// <param name="keyframes">Those already taken of this replay (by the timeline's scan); none: a new set.</param>
    public ReplayWatch(BattleReplay replay, string path, IWarFrameManagers managers, IWarCamera? camera,
        ReplayTimeline? timeline = null, ReplayKeyframes? keyframes = null)
    {
        Replay = replay;
        ReplayPath = path;
        this.managers = managers;
        this.camera = camera;
        Timeline = timeline;
        Keyframes = keyframes ?? new ReplayKeyframes(replay);
    }

    public ReplayTimeline? Timeline { get; }

    public ReplayKeyframes Keyframes { get; }

    public HeadlessBattle? Battle => battle;

    public bool IsPaused { get; set; }

    public int SpeedIndex { get; private set; } = NORMAL_SPEED_INDEX;

    public float Speed => SPEEDS[SpeedIndex];

    /// <summary>Since Take command: the battle takes live orders and is recorded anew.</summary>
    public bool IsTakenOver => live;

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
        Attach(restPending: false);
    }

    /// <summary>The battle just set up or restored is shown and plays the recording on from where it stands.</summary>
    private void Attach(bool restPending)
    {
        battle!.CurWarScene.ResetWarCamera(camera);
        managers.ApplyWarDataBeforeFormations();
        managers.ApplyWarDataAfterBullets();
        managers.OnWarUpdate_Start();
        battle.PlayRecording(Replay);
        battle.Driver.PerFrame = managers.Update_PerFrame;
        this.restPending = restPending;
        pendingFrameTime = HeadlessBattle.FRAME_TIME;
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
                // Read after every task pass: at the faster speeds a display frame runs several ticks, and a
                // checkpoint tick missed here would leave the recording without it.
                takeOver?.BetweenFrames();
            }
        }
        FinishTakeOverAtResult();
    }

    /// <summary>On to the end of the next tick, paused there.</summary>
    public void StepTick()
    {
        IsPaused = true;
        RunTo(CompletedTick + 1, withView: true);
    }

    /// <summary>
    /// Jumps to the end of the tick: forward from here when the battle stands between the latest keyframe
    /// at or before the tick and the tick, else from that keyframe, else from the battle's start.
    /// </summary>
    public void Seek(int tick)
    {
        if (IsTakenOver)
        {
            return;
        }
        tick = Math.Clamp(tick, 0, Replay.TickCount);
        int key = Keyframes.AtOrBefore(tick);
        bool onward = battle != null && CompletedTick <= tick && key <= CompletedTick;
        if (!onward && (key < 0 || !RestoreKeyframe(key)))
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

    /// <summary>The battle of the keyframe at the tick, its last frame's clock half still to run; false (the keyframe dropped) when it does not restore.</summary>
    private bool RestoreKeyframe(int tick)
    {
        battle?.End();
        battle = null;
        managers.ClearAll();
        managers.ResetInput();
        managers.ResetPresentation();
        try
        {
            battle = Keyframes.Restore(tick);
        }
        catch (InvalidDataException e)
        {
            Platform.PlatformLog.LogError($"The replay's keyframe at tick {tick} does not restore, the battle is played from its start: {e.Message}");
            return false;
        }
        Attach(restPending: true);
        return true;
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
        if (TickManager.Instance.IsCurTickProcessing)
        {
            return;
        }
        if (live)
        {
            Timeline?.Observe(battle);
        }
        else
        {
            Keyframes.Offer(battle);
        }
    }

    /// <summary>The players whose seat Take command can give: every player of a battle of computers, else none (the recorded player's is taken).</summary>
    public IReadOnlyList<ReplayCamp> Seats => battle != null && Replay.AllSidesByAI && Replay.SeatPlayerId == BattleReplay.NO_SEAT
        ? ReplaySetup.CampsOf(battle.PlayerMgr)
        : [];

    /// <summary>Take command is open: a battle not taken over nor over, past the tick a person took a seat in it if one did.</summary>
    public bool CanTakeCommand => battle != null && !IsTakenOver && battle.IsRunning && !IsAtEnd
        && (Replay.SeatPlayerId == BattleReplay.NO_SEAT || CompletedTick >= Replay.SeatFromTick);

    /// <summary>
    /// The battle goes on live from the end of the tick showing: the recorded player's seat (or, in a battle
    /// of computers, <paramref name="seat"/>'s) takes the player's orders, the other camps the computer's,
    /// and a new recording starts that names this replay and the tick.
    /// </summary>
    public bool TakeCommand(ReplayLibrary? library, ulong dataVersion, DateTime utcNow, int seat = BattleReplay.NO_SEAT)
    {
        bool seatNeeded = Seats.Count > 0;
        if (!CanTakeCommand || seatNeeded != Seats.Any(c => c.PlayerId == seat) || (Replay.AllSidesByAI && !seatNeeded && PlayerManager.MyId < 0))
        {
            return false;
        }
        // The seat changes hands between two ticks, where a playback of the new recording gives it.
        RunTo(CompletedTick, withView: true);
        if (!battle!.IsRunning)
        {
            return false;
        }
        int tick = CompletedTick;
        battle.PlayLiveOrders();
        live = true;
        Timeline?.ContinueFrom(battle);
        if (seatNeeded)
        {
            battle.PlayerMgr.TakeSeat(seat);
        }
        IsPaused = false;
        SetSpeedIndex(NORMAL_SPEED_INDEX);
        BattleReplay header = ReplaySetup.HeaderOf(battle, dataVersion, (long)(utcNow - DateTime.UnixEpoch).TotalMilliseconds);
        header.Parent = Path.GetFileName(ReplayPath);
        header.ParentTick = tick;
        // A seat taken earlier in the battle stays in its history.
        header.SeatPlayerId = seatNeeded ? seat : Replay.SeatPlayerId;
        header.SeatFromTick = seatNeeded ? tick : Replay.SeatFromTick;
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
