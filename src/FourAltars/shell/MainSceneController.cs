using FourAltars.Foundation;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>The main scene: the three chosen roles on their stands and the main window.</summary>
public sealed class MainSceneController : GameScene
{
    public const string SCENE_NAME = "Main";

    /// <summary>One stand per selection slot; the desktop draws the model of the shown role on it.</summary>
    public readonly RoleStand[] UnitsRoots = { new(0), new(1), new(2) };

    public UIBehaviour? uiMainScenetWnd;
    public UGCInfos.StoryInfos? curStoryInfos;

    public static MainSceneController? Instance { get; private set; }

    /// <summary>The saved battle the main window offers to continue, read when the scene starts.</summary>
    public Battle.Snapshot.BattleSnapshot? OfferedBattle { get; private set; }

    private readonly Func<Battle.Snapshot.BattleSnapshot?> findSavedBattle;
    private readonly LoadingController loading;

    /// <summary>The menus ask the window for 2 samples of anti-aliasing; the keeper finds the saved battle to offer.</summary>
    public MainSceneController(IGameWindow window, LoadingController loading, Func<Battle.Snapshot.BattleSnapshot?> findSavedBattle)
    {
        ArgumentNullException.ThrowIfNull(loading);
        ArgumentNullException.ThrowIfNull(findSavedBattle);
        this.loading = loading;
        Instance = this;
        this.findSavedBattle = findSavedBattle;
        window.RequestAntiAliasing(2);
    }

    public static void LoadMainScene() => SceneManager.Instance.LoadScene(SCENE_NAME);

    public override void OnStart()
    {
        curStoryInfos = UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);
        ShowPlayerSelectedRoles();
        OfferedBattle = findSavedBattle();
        ClientEventManager.Instance.Register(ClientEvent.CE_STORY_INFOS_CHANGED, OnStoryInfosChangedEventChanged);
        uiMainScenetWnd = UIManager.Instance.CreateWindow("UIMainScene");
        if (loading.IsActiving())
        {
            loading.Revert();
        }
        ShowMainUI();
    }

    public void ShowPlayerSelectedRoles()
    {
        if (curStoryInfos == null)
        {
            return;
        }
        for (int i = 0; i < UnitsRoots.Length; i++)
        {
            UGCInfos.StoryInfos.StoryRoleInfos? infos = curStoryInfos.GetPlayerSelectedRoleInfosByIndex(i);
            UnitsRoots[i].ShowOnly(infos?.DataId);
        }
    }

    public void ShowMainUI()
    {
        if (uiMainScenetWnd != null)
        {
            UIManager.Instance.ShowWindow(uiMainScenetWnd);
        }
    }

    private void OnStoryInfosChangedEventChanged(object? args)
    {
        if (args is int storyId && storyId == WarUtils.DEFAULT_STORY_ID)
        {
            ShowPlayerSelectedRoles();
        }
    }

    public override void OnDestroy()
    {
        ClientEventManager.Instance.Unregister(ClientEvent.CE_STORY_INFOS_CHANGED, OnStoryInfosChangedEventChanged);
        UGCInfos.Instance.Save();
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
