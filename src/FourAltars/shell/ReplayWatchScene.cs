/*
 * Plays a recorded battle inside the shell's scene cycle. OnStart reads the file, checks it
 * against the loaded data, builds the timeline and keyframes, attaches the battle view and starts
 * the watch before it opens the HUD. Watch doubles as the "started" flag: it stays null after a
 * refusal, and the frame, input and playback methods then do nothing. Until command is taken, the
 * controls steer the playback; afterwards the time keys go to the battle's own driver. OnDestroy
 * ends the watch and removes the HUD.
 */
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>
/// The scene of a replay being watched: the battle view of the recorded battle with its HUD and
/// timeline, played by <see cref="ReplayWatch"/>. A replay that cannot be read or was recorded with
/// other game data is refused with a message and the main window comes back.
/// </summary>
public sealed class ReplayWatchScene : GameScene
{
    public const string SCENE_NAME = "ReplayWatch";

    private readonly GameWarHost host;
    private readonly IGameWindow window;
    /// <summary>
    /// The edge pan mode is passed as a function, so the preference can be read again later instead
    /// of being fixed when the scene is built.
    /// </summary>
    private readonly Presentation.Camera.CameraKeys cameraKeys = new(() => DesktopPrefs.Instance.EdgePanMode);
    private readonly ReplayServices replays;
    private readonly Action leave;
    private UIReplayWatch? hud;

    /// <summary>
    /// Null until OnStart has accepted the replay, and null again after OnDestroy.
    /// </summary>
    public ReplayWatch? Watch { get; private set; }

    public ReplayTimeline? Timeline { get; private set; }

    public string? Path { get; }

    /// <summary>The watch of the replay at <paramref name="path"/>; <paramref name="leave"/> is where Back goes.</summary>
    public ReplayWatchScene(GameWarHost host, IGameWindow window, ReplayServices replays, string? path, Action leave)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(replays);
        ArgumentNullException.ThrowIfNull(leave);
        this.host = host;
        this.window = window;
        this.replays = replays;
        this.leave = leave;
        Path = path;
    }

    public override void OnStart()
    {
        if (host.Loading.IsActiving())
        {
            host.Loading.Revert();
        }
        // This text is logged only for a null Path, where the short circuit skips TryLoad;
        // otherwise TryLoad overwrites it.
        string problem = "no file";
        BattleReplay? replay = null;
        if (Path == null || !TryLoad(Path, out replay, out problem))
        {
            PlatformLog.LogError("Cannot watch the replay: " + problem);
            // SceneManager still calls Update on this scene in the frame of the refusal; with
            // Watch null that call does nothing.
            Leave();
            UIManager.Instance.ShowWarning(Localization.Get("This replay cannot be watched"));
            return;
        }
        // One keyframes object goes to the scan and then to the watch, so both work with the same
        // set.
        var keyframes = new ReplayKeyframes(replay!);
        Timeline = ReplayTimeline.Scan(replay!, keyframes);
        PlatformLog.Log($"Replay keyframes: {keyframes.Count} every {ReplayKeyframes.EVERY} ticks, {keyframes.Bytes / 1024} KiB");
        window.AttachBattleView(host, keepCamera: true);
        Watch = new ReplayWatch(replay!, Path, host.FrameManagers, host.MainCamera, Timeline, keyframes);
        Watch.Start();
        if (host.MainCamera is Presentation.Camera.WarCamera camera && WarScene.Current is WarScene scene)
        {
            camera.FrameWholeMap(scene.sceneRows, scene.sceneCols);
        }
        hud = UIManager.Instance.CreateWindow(UITemplates.REPLAY_WATCH) as UIReplayWatch;
        if (hud != null)
        {
            // The HUD gets its scene before it is shown. If the template yields no UIReplayWatch,
            // the replay runs without a HUD.
            hud.Scene = this;
            UIManager.Instance.ShowWindow(hud);
        }
    }

    /// <summary>
    /// Go by the return value, not by replay: after a failed story or version check, replay is
    /// already set although the result is false.
    /// </summary>
    private bool TryLoad(string path, out BattleReplay? replay, out string problem)
    {
        replay = null;
        problem = "";
        try
        {
            replay = BattleReplay.ReadPrefixFile(path);
            // The story check comes first, so the data version is computed only for a replay whose
            // story is loaded.
            if (!StoryManager.Instance.storiesDataDict.ContainsKey(replay.StoryId))
            {
                problem = $"{path}: plays story {replay.StoryId}, which these assets do not hold";
                return false;
            }
            ulong version = BattleCatalogues.GetDataVersion(replays.Assets, replay.MapId);
            if (version != replay.DataVersion)
            {
                problem = $"{path}: recorded with other game data ({StateHasher.ToHex(replay.DataVersion)}, these assets give {StateHasher.ToHex(version)})";
                return false;
            }
            return true;
        }
        catch (DataFormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    public override void Update(float dt) => Watch?.Update(dt);

    public override void OnInput(UIInputFrame input, Presentation.Input.KeyBindings keys)
    {
        if (Watch == null)
        {
            return;
        }
        // After a takeover the battle is live and its driver takes the time keys; before it, only
        // the pause key is read here and it halts the playback.
        if (Watch.IsTakenOver)
        {
            Presentation.BattleTimeKeys.Read(keys, input, Watch.Battle!.Driver);
        }
        else if (keys.Pressed(Presentation.Input.InputAction.Pause, input))
        {
            TogglePause();
        }
        // Camera keys are handled in both modes and without looking at IsPaused, so the view can
        // be moved over a paused replay.
        if (host.MainCamera is Presentation.Camera.WarCamera camera)
        {
            cameraKeys.Update(keys, input, camera.Ctrls, host.Clock.DeltaTime, window.IsFullscreen);
        }
    }

    public void TogglePause()
    {
        if (Watch != null)
        {
            Watch.IsPaused = !Watch.IsPaused;
        }
    }

    public void StepTick() => Watch?.StepTick();

    /// <summary>
    /// The argument is a step, not an index: at index 2, -1 asks for index 1. The sum is passed on
    /// without a range check here.
    /// </summary>
    public void ChangeSpeed(int by) => Watch?.SetSpeedIndex(Watch.SpeedIndex + by);

    /// <summary>Jumps to the tick; the log names the tick reached and its state hash (the playback can be checked against the replay verb's).</summary>
    public void Seek(int tick)
    {
        // A battle that has been taken over no longer follows the recording, so jumps are ignored
        // from then on.
        if (Watch == null || Watch.IsTakenOver)
        {
            return;
        }
        Watch.Seek(tick);
        PlatformLog.Log($"Replay seek: tick {ReplayWatch.CompletedTick} hash {StateHasher.ToHex(BattleStateHash.Compute())}");
    }

    /// <summary>Goes live in the recorded player's seat, or in a battle of computers in <paramref name="seat"/>'s (a player id).</summary>
    public void TakeCommand(int seat = BattleReplay.NO_SEAT)
    {
        if (Watch == null)
        {
            return;
        }
        // The version is computed from the loaded assets for the replay's map and handed to the
        // takeover; a takeover that returns false logs nothing.
        ulong version = BattleCatalogues.GetDataVersion(replays.Assets, Watch.Replay.MapId);
        if (Watch.TakeCommand(replays.Library, version, host.Clock.UtcNow, seat))
        {
            PlatformLog.Log($"Replay taken over: tick {ReplayWatch.CompletedTick} as player {Battle.Players.PlayerManager.MyId}");
        }
    }

    public void Leave() => leave();

    public override void OnDestroy()
    {
        // Also runs after a refused start, when both Watch and hud are null and nothing is left to
        // undo.
        Watch?.End();
        Watch = null;
        if (hud != null)
        {
            UIManager.Instance.DestroyWindow(hud);
            hud = null;
        }
    }
}
