using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>A battle scene: its controller is the battle lifecycle, driven once per frame.</summary>
public sealed class BattleSceneController : GameScene
{
    private readonly GameWarHost host;
    private readonly Presentation.Camera.CameraKeys cameraKeys = new();

    public WarManager? War { get; private set; }

    /// <summary>Per-frame work after the battle's (the guided first battle hooks in here).</summary>
    public static Action<float>? AfterBattleFrame;

    /// <summary>A battle scene is being created, with the host it will use (the desktop attaches its view).</summary>
    public static Action<GameWarHost>? Creating;

    /// <summary>The pause menu is up: the battle stands still (the view and the windows go on).</summary>
    public static bool MenuPaused { get; set; }

    public BattleSceneController(GameWarHost host)
    {
        this.host = host;
    }

    public override void OnStart()
    {
        Creating?.Invoke(host);
        try
        {
            War = new WarManager(host);
        }
        catch (Data.DataFormatException e)
        {
            // A broken map asset: say so and go back to the menu rather than stop the game.
            WarManager.ResetInstance();
            PlatformLog.LogError("Cannot open the battle: " + e.Message);
            LoadingController.Revert();
            MainSceneController.LoadMainScene();
            UI.UIManager.Instance.ShowWarning(Platform.UI.Localization.Get("The battlefield could not be loaded"));
        }
    }

    public override void Update(float dt)
    {
        if (!MenuPaused)
        {
            War?.OnFrameUpdate();
        }
        AfterBattleFrame?.Invoke(dt);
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
            cameraKeys.Update(keys, input, camera.Ctrls, host.Clock.DeltaTime);
        }
    }

    public override void OnAppPause(bool paused) => War?.OnApplicationPause(paused);

    public override void OnDestroy()
    {
        MenuPaused = false;
        War?.OnDestroy();
        War = null;
    }
}
