using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>
/// The whole game on one platform: scenes from the boot to the battles, the window manager and the
/// frame order. The desktop feeds it input and draws it; tests run it headless.
/// </summary>
public sealed class GameApp
{
    public readonly IDataAssetSource Assets;
    public readonly IPlatformClock Clock;
    public readonly IGeneralRandom Random;
    public readonly UIManager UI;
    public readonly GameWarHost WarHost;

    /// <summary>The battle's key table (the controls page rebinds it).</summary>
    public Presentation.Input.KeyBindings Keys => Presentation.Input.KeyBindings.Current;

    public GameApp(IDataAssetSource assets, IPlatformClock clock, IGeneralRandom random, IPreferenceStore store, UIRoot root)
    {
        Assets = assets;
        Clock = clock;
        Random = random;
        GameUser.Store = store;
        GameUser.UtcNow = () => clock.UtcNow;
        ResetProcessState();
        // First of all: the language, the window and the keys come from these.
        DesktopPrefs.Instance.LoadDatas();
        UI = UIManager.Start(root);
        ApplyPrefs(root);
        // The reasons are in the log; the player is told once that nothing will be kept.
        GameUser.CannotSave = () => UI.ShowWarning(Localization.Get("Settings and progress cannot be saved"));
        UIWarResult.Clock = clock;
        UIGameFlow.OpenWarScene = OpenWarScene;
        UIGameFlow.QuitWar = () => WarManager.Instance?.QuitWar();
        UIWarResult.QuitWar = () => UIGameFlow.QuitWar?.Invoke();
        RegisterTemplates();
        WarHost = new GameWarHost(clock, random);

        SceneManager scenes = SceneManager.Instance;
        scenes.Register(GameLoader.SCENE_NAME, () => new GameLoader(assets));
        scenes.Register(MainSceneController.SCENE_NAME, () => new MainSceneController());
        scenes.FallbackFactory = name => IsBattleScene(name) ? new BattleSceneController(WarHost) : null;
        GameLoader.OpenWarScene = OpenWarScene;
        ClientEventManager.Instance.Register(ClientEvent.CE_DESKTOP_PREFS_CHANGED, _ => ApplyPrefs(root));
        Tutorial = BattleTutorialHost.InstallInGame();
    }

    /// <summary>The guided first battle's glue; the view gives it its markers.</summary>
    public readonly BattleTutorialHost Tutorial;

    /// <summary>What the game itself takes from the desktop preferences: the interface size and the camp colours.</summary>
    private static void ApplyPrefs(UIRoot root)
    {
        root.UserScale = DesktopPrefs.Instance.UIScalePercent / 100f;
        Presentation.ColorManager.UsePalette(DesktopPrefs.Instance.Palette);
    }

    /// <summary>Drops what a previous game in this process left (tests run several games).</summary>
    private static void ResetProcessState()
    {
        SceneManager.Reset();
        UserInfos.Reset();
        DesktopPrefs.Reset();
        UGCInfos.Reset();
        LoadingController.Reset();
        ClientEventManager.Reset();
        WarManager.ResetInstance();
    }

    private static void RegisterTemplates()
    {
        UITemplates.RegisterAll();
        UIManager.RegisterTemplate("UILoading", () => new UILoading());
        UIManager.RegisterTemplate("UIConfirmation", () => new UIConfirmation());
        UIManager.RegisterTemplate("UIWar", () => new UIWar());
        UIManager.RegisterTemplate("UIWarResult", () => new UIWarResult());
    }

    private static bool IsBattleScene(string name)
    {
        foreach (CampaignData c in CampaignManager.Instance.campaignDatasDict.Values)
        {
            if (c.SceneName == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The battle scene of the story's chosen level.</summary>
    public static string? BattleSceneNameOfStory(int storyId)
    {
        StoryData story = StoryManager.Instance.GetStoryDataByStoryId(storyId);
        int level = UGCInfos.Instance.GetStoryInfosByStoryId(storyId).ProcessLevel;
        return CampaignManager.Instance.GetWarCampaignDataById(story.GetCampaignIdByLevelIndex(level)).SceneName;
    }

    public void OpenWarScene(int storyId, bool isTutorialWar) =>
        WarManager.OpenWarScene(storyId, isTutorialWar, WarHost.Shell, BattleSceneNameOfStory);

    public void Boot() => SceneManager.Instance.LoadScene(GameLoader.SCENE_NAME);

    public GameScene? CurrentScene => SceneManager.Instance.Current;

    /// <summary>One frame: widgets and gestures first, then the scene's controllers, then the windows' own work.</summary>
    public void Frame(UIInputFrame input)
    {
        UI.Root.ProcessInput(input);
        SceneManager.Instance.Current?.OnInput(input, Keys);
        SceneManager.Instance.Update(Clock.DeltaTime);
        UI.Update(Clock.DeltaTime);
    }

    /// <summary>Minimised (true) or restored: nothing advances while minimised.</summary>
    public void OnAppPause(bool paused) => SceneManager.Instance.Current?.OnAppPause(paused);
}
