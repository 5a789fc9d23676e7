using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>A battle scene: its controller is the battle lifecycle, driven once per frame.</summary>
public sealed class BattleSceneController : GameScene
{
    private readonly GameWarHost host;
    private readonly IGameWindow window;
    private readonly BattleTutorialHost tutorial;
    private readonly ReplayServices replays;
    private readonly Presentation.Camera.CameraKeys cameraKeys = new(() => DesktopPrefs.Instance.EdgePanMode);
    private GameBattleRecording? recording;

    public WarManager? War { get; private set; }

    public BattleSceneController(GameWarHost host, IGameWindow window, BattleTutorialHost tutorial, ReplayServices replays)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(tutorial);
        ArgumentNullException.ThrowIfNull(replays);
        this.replays = replays;
        this.host = host;
        this.window = window;
        this.tutorial = tutorial;
    }

    public override void OnStart()
    {
        window.AttachBattleView(host);
        try
        {
            War = new WarManager(host);
            if (replays.Library is ReplayLibrary library)
            {
                var rec = recording = new GameBattleRecording(library, replays.Assets, () => host.Clock.UtcNow);
                WarManager war = War;
                Action? before = war.frameDriver.AfterTaskPass;
                war.frameDriver.AfterTaskPass = () =>
                {
                    before?.Invoke();
                    rec.Observe(war);
                };
            }
        }
        catch (Data.DataFormatException e)
        {
            // A broken map asset: say so and go back to the menu rather than stop the game.
            WarManager.ResetInstance();
            PlatformLog.LogError("Cannot open the battle: " + e.Message);
            host.Loading.Revert();
            MainSceneController.LoadMainScene();
            UI.UIManager.Instance.ShowWarning(Platform.UI.Localization.Get("The battlefield could not be loaded"));
        }
    }

    public override void Update(float dt)
    {
        if (!UIManager.Instance.MenuPaused)
        {
            War?.OnFrameUpdate();
            if (War != null)
            {
                recording?.Observe(War);
            }
        }
        // The guided first battle's frame comes after the battle's.
        tutorial.OnFrameUpdate();
    }

    /// <summary>Pause and game speed keys, while the battle is being played and no question is open.</summary>
    public override void OnInput(Platform.UI.UIInputFrame input, Presentation.Input.KeyBindings keys)
    {
        if (War is not WarManager war || war.State != FSMState.WAR_PLAY || war.uiWarWnd is UI.UIWar { IsAskingRetreat: true })
        {
            return;
        }
        Presentation.BattleTimeKeys.Read(keys, input, war.frameDriver);
        if (host.MainCamera is Presentation.Camera.WarCamera camera && !camera.Ctrls.isPlayingGSAnim)
        {
            cameraKeys.Update(keys, input, camera.Ctrls, host.Clock.DeltaTime, window.IsFullscreen);
        }
    }

    public override void OnAppPause(bool paused) => War?.OnApplicationPause(paused);

    public override void OnDestroy()
    {
        UIManager.Instance.MenuPaused = false;
        if (recording != null && War != null && !War.CheckIfHasKingCamp())
        {
            // Left in the middle of a tick, the recording would end at its last checkpoint, up to
            // a hundred ticks before where the battle stood.
            War.FinishTickInProgress();
        }
        recording?.Close(War);
        War?.OnDestroy();
        War = null;
    }
}
