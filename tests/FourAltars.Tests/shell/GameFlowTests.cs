/*
 * Drives a GameApp headless, with a clock the tests move by hand, and checks what the boot logs,
 * which scene is current and what is stored. Start builds and boots an app over the repository's
 * assets and the test's store; Run then advances clock and app together until a condition holds.
 * Run returns quietly when its frames are used up, so a test asserts the state it waited for. The
 * game keeps state in statics, so the constructor swaps in a recording log and Dispose puts the
 * old log back and resets the rest, and the shared collection keeps these classes from running in
 * parallel.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.Tests.Shell;

/// <summary>The whole game headless: boot, first battle, and the next start into the main scene.</summary>
[Collection("Singletons")]
public sealed class GameFlowTests : IDisposable
{
    private readonly RecordingLog log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the log that was in place
    /// before the swap.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test starts with an empty store,
    /// while two calls of Start within one test share it.
    /// </summary>
    private readonly MemoryPreferenceStore store = new();

    public GameFlowTests()
    {
        PlatformLog.Instance = log;
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    private (GameApp app, ManualClock clock) Start()
    {
        var clock = new ManualClock();
        // The fixed seed makes the battle's random choices the same on each run.
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(7), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        return (app, clock);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame and
    /// leaves the clock alone.
    /// </summary>
    private static void Run(GameApp app, ManualClock clock, int frames, Func<bool>? until = null)
    {
        var input = new UIInputFrame();
        for (int i = 0; i < frames && (until == null || !until()); i++)
        {
            // The clock moves first, so that the frame sees 1/60 s gone by; 600 frames are 10 s of
            // game time.
            clock.Advance(1f / 60f);
            app.Frame(input);
        }
    }

    [Fact]
    public void FirstStartLoadsInOrderAndOpensTheTutorialBattleThenTheNextStartOpensMain()
    {
        var (app, clock) = Start();
        Run(app, clock, 600, () => WarManager.Instance?.IsPlaying == true);

        string[] expected =
        {
            "Loaded - Units Data", "Loaded - Form Data", "Loaded - Random Seeds", "Loaded - Bullet Data",
            "Loaded - Camp", "Loaded - Stories Data", "Loaded - uInfos", "Loaded - UGC", "Loaded - AINa", "Loaded - MinGanCi",
        };
        // The whole filtered list is compared, so a step that is missing, repeated, added or out
        // of order fails here.
        Assert.Equal(expected, log.Lines.Where(l => l.StartsWith("Loaded - ", StringComparison.Ordinal)).ToArray());
        Assert.IsType<BattleSceneController>(app.CurrentScene);
        WarManager war = Assert.IsType<WarManager>(WarManager.Instance);
        Assert.True(war.CheckIfTutorialBattle());
        Assert.Equal(FSMState.WAR_PLAY, war.State);
        // The store began empty, so both keys can only have been written since the boot.
        Assert.True(store.HasKey("B_KEY"));
        Assert.True(store.HasKey("U_KEY"));
        Assert.False(app.Loading.IsActiving());

        // Leaving the battle marks the first battle done and returns to the main scene.
        war.QuitWar();
        Run(app, clock, 120, () => app.CurrentScene is MainSceneController);
        Assert.IsType<MainSceneController>(app.CurrentScene);
        Assert.Equal(1, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.WAR));

        WarManager.ResetInstance();
        // Start hands over the same store, so the second boot finds the finished first battle
        // saved there and goes to the main scene within 120 frames.
        var (again, clock2) = Start();
        Run(again, clock2, 120, () => again.CurrentScene is MainSceneController);
        Assert.IsType<MainSceneController>(again.CurrentScene);
    }

    [Fact]
    public void TheLoadingBarFillsStepByStepDuringTheBoot()
    {
        var (app, clock) = Start();
        var seen = new List<float>();
        var input = new UIInputFrame();
        for (int i = 0; i < 30 && app.CurrentScene is not BattleSceneController; i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(input);
            // Only frames in which the loader is current and not yet leaving for the game are
            // sampled; the type pattern also skips frames where the loading window is null.
            if (app.Loading.uiLoading is UILoading loading && app.CurrentScene is GameLoader { isGoingToGame: false })
            {
                seen.Add(loading.ProgressBar.Value);
            }
        }
        // One step per frame: the bar shows at least five different fill levels, never going back.
        Assert.True(seen.Distinct().Count() >= 5, string.Join(", ", seen));
        // Neighbours are compared from the second sample on; equal values pass, since the bar may
        // stand still for a frame.
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1], string.Join(", ", seen));
        }
        Assert.True(seen[^1] >= 0.875f, string.Join(", ", seen));
    }

    [Fact]
    public void AMissingDataAssetStopsTheBootWithAMessageNamingIt()
    {
        var assets = new MemoryDataAssetSource();
        var files = new FileDataAssetSource(RepoPaths.Assets);
        // Only these three paths are supplied, so the boot gets past them and stops at DB/BL, the
        // path that the message has to name.
        foreach (string p in new[] { "DB/TI", "DB/F", "DB/RS" })
        {
            assets.Set(p, files.Load(p)!);
        }
        var clock = new ManualClock();
        var app = new GameApp(assets, clock, new SeededGeneralRandom(1), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        // With no condition all 60 frames run, which shows that the loader stays stopped and is
        // not just caught on its way.
        Run(app, clock, 60);
        var loader = Assert.IsType<GameLoader>(app.CurrentScene);
        Assert.False(loader.isFinishLaunching);
        Assert.Contains("DB/BL", loader.FailureMessage);
        Assert.Contains(log.Errors, e => e.Contains("Cannot start", StringComparison.Ordinal) && e.Contains("DB/BL", StringComparison.Ordinal));
        Assert.Contains("DB/BL", app.Loading.uiLoading!.ErrorLbl.Text);
    }

    [Fact]
    public void ABrokenMapAssetSendsThePlayerBackToTheMenuWithAMessage()
    {
        // These settings mark the tutorial as done, so that the boot leads to the main scene and
        // not into the first battle.
        store.SetString("B_KEY", "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01");
        var assets = new MemoryDataAssetSource();
        var files = new FileDataAssetSource(RepoPaths.Assets);
        foreach (string p in Directory.EnumerateFiles(Path.Combine(RepoPaths.Assets, "DB"), "*", SearchOption.AllDirectories))
        {
            // Keys are relative to the asset root and use forward slashes on every platform:
            // DB\Maps\10 becomes DB/Maps/10, the form the game asks for.
            string path = Path.GetRelativePath(RepoPaths.Assets, p).Replace(Path.DirectorySeparatorChar, '/');
            assets.Set(path, files.Load(path)!);
        }
        byte[] map = assets.Load("DB/Maps/10")!;
        // Keeping the first half leaves an asset that is found but ends too early, a different
        // failure from a missing one.
        assets.Set("DB/Maps/10", map[..(map.Length / 2)]);
        var clock = new ManualClock();
        var app = new GameApp(assets, clock, new SeededGeneralRandom(1), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        Run(app, clock, 120, () => app.CurrentScene is MainSceneController);
        app.OpenWarScene(1, false);
        // The battle scene has to be seen first: the main scene is current before the switch, so
        // the next wait alone could end at once and prove nothing.
        Run(app, clock, 120, () => app.CurrentScene is BattleSceneController);
        Run(app, clock, 120, () => app.CurrentScene is MainSceneController);
        Assert.IsType<MainSceneController>(app.CurrentScene);
        Assert.Contains(log.Errors, e => e.Contains("Cannot open the battle", StringComparison.Ordinal) && e.Contains("DB/Maps/10", StringComparison.Ordinal));
        Assert.Null(WarManager.Instance);
        Assert.Equal(1, app.UI.mMsgRoot.activeMsgItems.size);
    }
}
