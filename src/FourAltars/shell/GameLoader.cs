/*
 * Boots the game as a coroutine that is advanced once per frame. OnStart prepares the language and
 * the overlay and creates the iterator; Update resumes it until it ends, and the last step sets
 * the flag that sends the same Update on to GoToGame. That picks a replay, the main scene or the
 * tutorial battle. A data error caught on the way goes to Fail, which drops the iterator, so the
 * finish flag stays false and the boot scene remains. The overlay reads progress through the
 * static Instance.
 */
using System.Collections;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>
/// The boot scene: loads every catalogue and the saved data one step per frame behind the loading
/// overlay, then goes to the tutorial battle (first start) or to "Main".
/// </summary>
public sealed class GameLoader : GameScene
{
    public const string SCENE_NAME = "Boot";

    private readonly IDataAssetSource assets;
    private IEnumerator? launching;
    private int curStep;
    private const int totalSteps = 8;

    public bool isFinishLaunching;
    public bool isGoingToGame;
    public float loadingProgress;

    /// <summary>Set when a load failed: the boot stops here and shows it.</summary>
    public string? FailureMessage { get; private set; }

    public static GameLoader? Instance { get; private set; }

    private readonly UI.IGameFlow flow;
    private readonly LoadingController loading;

    /// <summary>A replay to open instead of the main window once loaded (the watch verb).</summary>
    private readonly string? watchOnStart;
    private readonly LanguageSources languages;

    public GameLoader(IDataAssetSource assets, UI.IGameFlow flow, LoadingController loading, LanguageSources languages, string? watchOnStart = null)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(loading);
        this.loading = loading;
        ArgumentNullException.ThrowIfNull(languages);
        this.assets = assets;
        this.flow = flow;
        this.watchOnStart = watchOnStart;
        this.languages = languages;
        Instance = this;
        loadingProgress = 0;
    }

    /// <summary>
    /// Reads 1 when there is no loader, so an overlay that outlives the boot scene sees loading as
    /// complete instead of hitting a null.
    /// </summary>
    public static float GetGameLoadingProgressValue() => Instance == null ? 1f : Instance.loadingProgress;

    public override void OnStart()
    {
        LocalizationLoader.Init(languages);
        // The tables come before the overlay plays and before any step that can fail.
        LocalizationLoader.LoadTables(assets);
        // Maps load on first use, from the same assets; the layouts, once loaded, set the room a spawn needs.
        Data.Maps.WarMapManager.Instance.Reset(assets, 0);
        loading.Play("", null, GetGameLoadingProgressValue);
        launching = LauchingGame();
    }

    public override void Update(float dt)
    {
        if (launching != null && FailureMessage == null)
        {
            // One MoveNext runs the code up to the next yield, so a frame lasts as long as its
            // step. Exceptions other than the two caught here leave Update.
            try
            {
                if (!launching.MoveNext())
                {
                    launching = null;
                }
            }
            catch (DataFormatException e)
            {
                Fail(e.Message);
            }
            catch (KeyNotFoundException e)
            {
                Fail(e.Message);
            }
        }
        // Checked after the step, so the frame that finishes loading also leaves the boot scene;
        // isGoingToGame keeps later frames from leaving again.
        if (isFinishLaunching && !isGoingToGame)
        {
            GoToGame();
        }
    }

    private void Fail(string message)
    {
        FailureMessage = message;
        launching = null;
        PlatformLog.LogError("Cannot start: " + message);
        // The overlay window may be absent; the failure is then only logged and kept in
        // FailureMessage.
        loading.uiLoading?.ShowError("Cannot start: " + message);
    }

    private IEnumerator LauchingGame()
    {
        // Step 0: let the overlay draw once.
        yield return null;

        _ = UserInfos.Instance;
        _ = UGCInfos.Instance;
        // Only the counter moves here, so the bar still reads 0 until the first Advance makes it
        // 2/8.
        curStep = 1;
        yield return null;

        TroopsManager.Instance.LoadDatas(assets);
        PlatformLog.Log("Loaded - Units Data");
        FormationManager.Instance.LoadDatas(assets);
        // Needs the formations loaded just above: the deployment radius is worked out from them
        // and replaces the 0 given in OnStart.
        Data.Maps.WarMapManager.Instance.Reset(assets, Data.Maps.WarMapRules.DeploymentRadius(FormationManager.Instance.formationDataDict!.Values));
        PlatformLog.Log("Loaded - Form Data");
        Advance();
        yield return null;

        MyRandom.LoadSeeds(RandomSeedData.Load(assets));
        PlatformLog.Log("Loaded - Random Seeds");
        BulletsManager.Instance.LoadDatas(assets);
        PlatformLog.Log("Loaded - Bullet Data");
        Advance();
        yield return null;

        CampaignManager.Instance.LoadData(assets);
        PlatformLog.Log("Loaded - Camp");
        StoryManager.Instance.LoadData(assets);
        // Runs once the troops, formations, bullets, campaign and stories are loaded; keep it
        // after them.
        Battle.Setup.CatalogueReferences.Check(tutorial: true);
        PlatformLog.Log("Loaded - Stories Data");
        Advance();
        yield return null;

        UserInfos.Instance.LoadDatas();
        PlatformLog.Log("Loaded - uInfos");
        UGCInfos.Instance.LoadDatas();
        PlatformLog.Log("Loaded - UGC");
        Advance();
        yield return null;

        AINameManager.Instance.LoadData(assets);
        PlatformLog.Log("Loaded - AINa");
        Advance();
        yield return null;

        SensitiveWordManager.Instance.LoadData(assets);
        PlatformLog.Log("Loaded - MinGanCi");
        Advance();
        yield return null;

        GC.Collect();
        loadingProgress = 1;
        // Reached only when every step before it succeeded, so a failed boot never gets to these
        // saves.
        UserInfos.Instance.Save();
        UGCInfos.Instance.Save();
        isFinishLaunching = true;
    }

    private void Advance()
    {
        curStep++;
        // The cast avoids integer division, which would give 0 for every step below 8. Six calls
        // take curStep from 1 to 7, so the bar reaches 0.875 and the last step sets it to 1.
        loadingProgress = curStep / (float)totalSteps;
    }

    public void GoToGame()
    {
        // Set before leaving, so Update cannot call this a second time.
        isGoingToGame = true;
        if (watchOnStart is string replay)
        {
            flow.WatchReplay(replay);
        }
        else if (UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.WAR) != 0)
        {
            GoToMainScene();
        }
        else
        {
            DirectToTutorialWar();
        }
    }

    public static void GoToMainScene() => MainSceneController.LoadMainScene();

    public void DirectToTutorialWar()
    {
        // The level is set and saved before the battle scene opens.
        UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID).ProcessLevel = WarUtils.WAR_TUTORIAL_PROCESS_LEVEL;
        UGCInfos.Instance.Save();
        flow.OpenWarScene(WarUtils.DEFAULT_STORY_ID, true);
    }

    public override void OnDestroy()
    {
        // A newer loader may already have taken Instance in its constructor; it must not be
        // cleared by the old one.
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
