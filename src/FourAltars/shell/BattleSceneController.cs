using FourAltars.Battle;

namespace FourAltars.Shell;

/// <summary>A battle scene: its controller is the battle lifecycle, driven once per frame.</summary>
public sealed class BattleSceneController : GameScene
{
    private readonly GameWarHost host;

    public WarManager? War { get; private set; }

    /// <summary>Per-frame work after the battle's (the guided first battle hooks in here).</summary>
    public static Action<float>? AfterBattleFrame;

    /// <summary>A battle scene is being created, with the host it will use (the desktop attaches its view).</summary>
    public static Action<GameWarHost>? Creating;

    public BattleSceneController(GameWarHost host)
    {
        this.host = host;
    }

    public override void OnStart()
    {
        Creating?.Invoke(host);
        War = new WarManager(host);
    }

    public override void Update(float dt)
    {
        War?.OnFrameUpdate();
        AfterBattleFrame?.Invoke(dt);
    }

    public override void OnAppPause(bool paused) => War?.OnApplicationPause(paused);

    public override void OnDestroy()
    {
        War?.OnDestroy();
        War = null;
    }
}
