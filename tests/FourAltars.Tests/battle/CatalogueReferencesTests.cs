/*
 * Copies the shipped DB assets into memory, spoils one reference in them and checks that loading
 * refuses the result. Each case carries its edit as a delegate, together with the asset and the
 * piece of message expected. The same cases go through BattleCatalogues.LoadAll, which must throw,
 * and through a GameApp run frame by frame, which must stay on its loader and show the message.
 * The constructor swaps the platform log and Dispose puts it back, along with clearing other
 * shared state.
 */
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.Tests.Battle;

/// <summary>The shipped catalogues with one dangling or repeated id each: the loaders name the asset and record, in the headless battle and at the game's boot.</summary>
[Collection("Singletons")]
public sealed class CatalogueReferencesTests : IDisposable
{
    private readonly RecordingLog log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the log that was in place
    /// before the swap.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public CatalogueReferencesTests()
    {
        PlatformLog.Instance = log;
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs after every one. Booting the
    /// game touches static state; left behind, it would leak into the next test of the collection.
    /// </summary>
    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    /// <summary>
    /// Reads the files anew at each call, so one case's edit cannot reach another case or the files
    /// on disk.
    /// </summary>
    private static MemoryDataAssetSource Shipped()
    {
        var assets = new MemoryDataAssetSource();
        foreach (string p in Directory.EnumerateFiles(Path.Combine(RepoPaths.Assets, "DB"), "*", SearchOption.AllDirectories))
        {
            // Keys are paths relative to the assets folder with forward slashes, as in DB/ST, so
            // they must not depend on the platform's separator.
            assets.Set(Path.GetRelativePath(RepoPaths.Assets, p).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllBytes(p));
        }
        return assets;
    }

    /// <summary>
    /// Decodes the table, changes the records and writes them back with the table's own writer. The
    /// bytes stay well formed, so a refusal comes from the changed record and not from a broken
    /// format. The three helpers below work the same way.
    /// </summary>
    private static void EditStories(MemoryDataAssetSource a, Action<List<StoryData>> edit)
    {
        List<StoryData> stories = StoryData.ReadTable(a.Load(StoryManager.STORIES_DATA_PATH)!);
        edit(stories);
        a.Set(StoryManager.STORIES_DATA_PATH, StoryData.WriteTable(stories));
    }

    private static void EditBullets(MemoryDataAssetSource a, Action<List<BulletData>> edit)
    {
        List<BulletData> bullets = BulletData.ReadTable(a.Load(BulletsManager.BULLET_DATA_PATH)!);
        edit(bullets);
        a.Set(BulletsManager.BULLET_DATA_PATH, BulletData.WriteTable(bullets));
    }

    private static void EditCampaigns(MemoryDataAssetSource a, Action<List<CampaignData>> edit)
    {
        List<CampaignData> campaigns = CampaignData.ReadTable(a.Load(CampaignManager.CAMPAIGN_DATA_PATH)!);
        edit(campaigns);
        a.Set(CampaignManager.CAMPAIGN_DATA_PATH, CampaignData.WriteTable(campaigns));
    }

    private static void EditTroops(MemoryDataAssetSource a, Action<List<TroopData>> edit)
    {
        List<TroopData> troops = TroopData.ReadTable(a.Load(TroopsManager.TROOP_DATA_PATH)!);
        edit(troops);
        a.Set(TroopsManager.TROOP_DATA_PATH, TroopData.WriteTable(troops));
    }

    /// <summary>
    /// Builds a new set at each access, which lets BrokenForTheGame add to its copy without
    /// changing this one. The asset named is the one that holds the reference, not the one that
    /// lost the record: removing the arrow from the bullets is blamed on DB/TI. Positions in
    /// messages count from zero, so CampaignsRefsLevels[3] is reported as level 3.
    /// </summary>
    public static TheoryData<string, Action<MemoryDataAssetSource>, string, string> Broken => new()
    {
        // What is wrong, the edit, the asset named, a piece of the message.
        { "a bullet type twice", a => EditBullets(a, b => b[1].MType = b[0].MType), "DB/BL", "occurs twice" },
        { "a troop fires a bullet type the table lacks", a => EditBullets(a, b => b.RemoveAll(x => x.MType == BulletType.NORMAL_SINGLE_ARRAOW)), "DB/TI", "fires NORMAL_SINGLE_ARRAOW" },
        { "a role brings a troop type the table lacks", a => EditTroops(a, t => t.RemoveAll(x => x.MType == TroopType.M_HUMAN_FOOTMAN)), "DB/SRT", "brings M_HUMAN_FOOTMAN" },
        { "a story lists a role that does not exist", a => EditStories(a, s => s[0].PlayerRolesDataIdList.Add(9999)), "DB/ST", "player role 9999" },
        { "a story lists a role twice", a => EditStories(a, s => s[0].CampAIRolesDataIdList.Add(s[0].CampAIRolesDataIdList[2])), "DB/ST", "twice" },
        { "a level plays a campaign that does not exist", a => EditStories(a, s => s[0].CampaignsRefsLevels[3] = 999), "DB/ST", "level 3 plays campaign 999" },
        { "a campaign gives a role that does not exist", a => EditCampaigns(a, c => c[0].DefaultPlayerRolesIdList.Add(9999)), "DB/CD", "role 9999" },
        { "a campaign gives a computer camp a role that does not exist", a => EditCampaigns(a, c => c[1].DefaultAIRolesIdListRefsCamps[0].Add(8888)), "DB/CD", "role 8888" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void TheHeadlessBattleLoadRefusesItNamingAssetAndRecord(string what, Action<MemoryDataAssetSource> breakIt, string asset, string problem)
    {
        MemoryDataAssetSource assets = Shipped();
        breakIt(assets);
        var e = Assert.Throws<DataFormatException>(() => BattleCatalogues.LoadAll(assets));
        // Checks both at once so that a failure can print which case it was and the message it
        // got.
        Assert.True(e.Asset == asset && e.Message.Contains(problem, StringComparison.Ordinal), $"{what}: got \"{e.Message}\"");
    }

    public static TheoryData<string, Action<MemoryDataAssetSource>, string, string> BrokenForTheGame
    {
        get
        {
            TheoryData<string, Action<MemoryDataAssetSource>, string, string> cases = Broken;
            // This case is tried only on the booting game. The role is taken out of both computer
            // lists, so neither can still supply it.
            cases.Add("a tutorial role the story does not list", a => EditStories(a, s =>
            {
                s[0].CampAIRolesDataIdList.Remove(119);
                s[0].NoCampAIRolesDataIdList.Remove(119);
            }), "DB/ST", "role 119 in computer camp 1");
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(BrokenForTheGame))]
    public void TheGameStopsAtBootWithTheMessageInsteadOfCrashingAtTheTutorial(string what, Action<MemoryDataAssetSource> breakIt, string asset, string problem)
    {
        MemoryDataAssetSource assets = Shipped();
        breakIt(assets);
        var clock = new ManualClock { StartUtc = new DateTime(2026, 12, 26, 0, 0, 0, DateTimeKind.Utc) };
        var app = new GameApp(assets, clock, new SeededGeneralRandom(1), new MemoryPreferenceStore(), new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        var input = new UIInputFrame();
        // 120 frames of a sixtieth of a second give the boot two seconds on the manual clock,
        // which moves only when advanced here.
        for (int i = 0; i < 120; i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(input);
        }
        // Still being on the loader shows that the failure stopped the boot before another scene
        // took over.
        var loader = Assert.IsType<GameLoader>(app.CurrentScene);
        Assert.True(loader.FailureMessage != null && loader.FailureMessage.StartsWith(asset + ": ", StringComparison.Ordinal)
            && loader.FailureMessage.Contains(problem, StringComparison.Ordinal), $"{what}: got \"{loader.FailureMessage}\"");
        // No battle may have been started from the spoiled tables.
        Assert.Null(WarManager.Instance);
    }
}
