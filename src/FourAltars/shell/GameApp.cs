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
public sealed class GameApp : IGameFlow
{
    public readonly IDataAssetSource Assets;
    public readonly IPlatformClock Clock;
    public readonly IGeneralRandom Random;
    public readonly UIManager UI;
    public readonly GameWarHost WarHost;
    public readonly IGameWindow Window;

    /// <summary>The loading overlay over every change of scene.</summary>
    public readonly LoadingController Loading;

    /// <summary>The battle's key table (the controls page rebinds it).</summary>
    public Presentation.Input.KeyBindings Keys => DesktopPrefs.Instance.Bindings;

    /// <summary>The replay file the watch scene opens next (taken once).</summary>
    private string? watching;

    /// <summary>The game; <paramref name="watchOnStart"/>: a replay opened in place of the main window once loaded.</summary>
    public GameApp(IDataAssetSource assets, IPlatformClock clock, IGeneralRandom random, IPreferenceStore store, UIRoot root, IGameWindow window,
        string? watchOnStart = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(window);
        Assets = assets;
        Window = window;
        Clock = clock;
        Random = random;
        UI = UIManager.Start(root, this, clock);
        // The reasons are in the log; the player is told once that nothing will be kept.
        GameUser.Use(store, () => clock.UtcNow, () => UI.ShowWarning(Localization.Get("Settings and progress cannot be saved")));
        // Battles are recorded beside the saves; a store without a folder records none.
        Replays = store is FilePreferenceStore files ? new ReplayLibrary(Path.Combine(files.Folder, ReplayLibrary.FOLDER)) : null;
        ResetProcessState();
        // First of all: the language, the window and the keys come from these.
        DesktopPrefs.Instance.LoadDatas();
        ApplyPrefs(root);
        RegisterTemplates();
        Tutorial = new BattleTutorialHost();
        Loading = new LoadingController(UI);
        WarHost = new GameWarHost(clock, random, window, Tutorial, Loading);
        Keeper = new SavedBattleKeeper(new BattleSaveSlot(store, () => clock.UtcNow), map => Battle.Setup.BattleCatalogues.GetDataVersion(assets, map))
        {
            CannotSave = _ => UI.ShowWarning(Localization.Get("The battle cannot be saved")),
            Refused = _ => UI.ShowWarning(Localization.Get("The saved battle cannot be continued; it was put aside")),
        };
        WarHost.Keeper = Keeper;

        SceneManager scenes = SceneManager.Instance;
        scenes.Register(GameLoader.SCENE_NAME, () => new GameLoader(assets, this, Loading, Languages, watchOnStart));
        scenes.Register(MainSceneController.SCENE_NAME, () => new MainSceneController(window, Loading, Keeper.Offer));
        scenes.Register(ReplayWatchScene.SCENE_NAME, () =>
        {
            string? path = watching;
            watching = null;
            return new ReplayWatchScene(WarHost, window, new ReplayServices(assets, Replays), path, MainSceneController.LoadMainScene);
        });
        scenes.FallbackFactory = name => IsBattleScene(name) ? new BattleSceneController(WarHost, window, Tutorial, new ReplayServices(assets, Replays)) : null;
        ClientEventManager.Instance.Register(ClientEvent.CE_DESKTOP_PREFS_CHANGED, _ => ApplyPrefs(root));
    }

    /// <summary>The recorded battles, beside the saves; none when the store has no folder.</summary>
    public ReplayLibrary? Replays { get; }

    public void WatchReplay(string path)
    {
        watching = path;
        UI.ClearAllUIWindows();
        SceneManager.Instance.LoadScene(ReplayWatchScene.SCENE_NAME);
    }

    /// <summary>Where the language comes from besides the saved choice: this process's environment unless given.</summary>
    public LanguageSources Languages { get; init; } = LanguageSources.OfProcess();

    /// <summary>Saves the battle being fought and offers it again on the next start.</summary>
    public readonly SavedBattleKeeper Keeper;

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
        ClientEventManager.Reset();
        WarManager.ResetInstance();
    }

    private void RegisterTemplates()
    {
        UITemplates.RegisterAll(UI);
        UI.RegisterTemplate("UILoading", () => new UILoading());
        UI.RegisterTemplate("UIConfirmation", () => new UIConfirmation());
        UI.RegisterTemplate("UIWar", () => new UIWar());
        UI.RegisterTemplate("UIWarResult", () => new UIWarResult());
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
    public static string? BattleSceneNameOfStory(int storyId) =>
        BattleSceneNameOfLevel(storyId, UGCInfos.Instance.GetStoryInfosByStoryId(storyId).ProcessLevel);

    private static string? BattleSceneNameOfLevel(int storyId, int level)
    {
        StoryData story = StoryManager.Instance.GetStoryDataByStoryId(storyId);
        return CampaignManager.Instance.GetWarCampaignDataById(story.GetCampaignIdByLevelIndex(level)).SceneName;
    }

    /// <summary>The scene of the battle being opened: the saved battle's level when one is being taken up, else the chosen level.</summary>
    private string? SceneOfOpeningBattle(int storyId) => Keeper.Resuming is { } saved && saved.StoryId == storyId
        ? BattleSceneNameOfLevel(storyId, saved.ProcessLevel)
        : BattleSceneNameOfStory(storyId);

    public void OpenWarScene(int storyId, bool isTutorialWar)
    {
        Keeper.Resuming = null;
        if (WarManager.Instance != null)
        {
            return;
        }
        WarHost.StoryId = storyId;
        WarManager.OpenWarScene(storyId, isTutorialWar, WarHost.Shell, SceneOfOpeningBattle);
    }

    /// <summary>The main window's Continue: the saved battle is set up again and played to its saved tick behind the loading screen.</summary>
    public void ContinueBattle()
    {
        if (WarManager.Instance != null || (MainSceneController.Instance?.OfferedBattle ?? Keeper.Offer()) is not { } saved)
        {
            return;
        }
        Keeper.Resuming = saved;
        WarManager.OpenWarScene(saved.StoryId, false, WarHost.Shell, SceneOfOpeningBattle);
    }

    /// <summary>The window is closing (the player closed it or chose Quit): a battle being fought is saved.</summary>
    public void OnClosing()
    {
        if (WarManager.Instance is WarManager war)
        {
            Keeper.SaveNow(war);
        }
    }

    public void QuitWar() => WarManager.Instance?.QuitWar();

    public void PlayNextWarTutorialStep() => Tutorial.PlayNextStep();

    public void QuitGame() => Window.Quit();

    public void FocusCameraOnCell(WarPos cell) => Window.FocusCameraOnCell(cell);

    public void MiniMapClicked(float u, float v) => Window.MiniMapClicked(u, v);

    public void OpenUrl(string url) => Window.OpenUrl(url);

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

    /// <summary>Minimised (true) or restored: nothing advances while minimised; a battle being fought is saved as the game is suspended.</summary>
    public void OnAppPause(bool paused)
    {
        if (paused && WarManager.Instance is WarManager war)
        {
            Keeper.SaveNow(war);
        }
        SceneManager.Instance.Current?.OnAppPause(paused);
    }
}
