/*
 * Runs the menu inside the test process and drives it with made-up input. The constructor
 * redirects the log, binds user data to a memory store and a manual clock, resets shared
 * singletons, loads texts and catalogues, and only then starts the UIManager. Since that state is
 * process-wide, one world has to be disposed before the next is made. The input methods build a
 * UIInputFrame, hand it to the root and finish with Frame, so that Top, Drawn and MissingTexts
 * reflect the result when they return.
 */
using System.Text;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>
/// A headless menu: small catalogues (story 1 with six roles and eight levels, their troops and
/// maps), fresh saved data, the real text table, a window manager on a recording painter, and
/// clicks delivered through the root's hit-testing.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const float DT = 1f / 60f;
    /// <summary>
    /// The order matters: BuildCatalogues pairs these ids by index with its role rows, and
    /// GiveTrophies uses the first one.
    /// </summary>
    public static readonly int[] ROLE_IDS = { 100, 116, 112, 104, 105, 108 };

    public readonly MemoryPreferenceStore Store = new();
    public readonly RecordingLog Log = new();
    public readonly RecordingPainter Painter = new();
    public readonly RecordingGameFlow Flow;
    public readonly ManualClock Clock = new();
    public readonly UIManager Ui;
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the log that was in
    /// place before the recording one replaced it.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    /// <param name="replays">The replays folder the Replays window lists; none: no folder.</param>
    public MenuWorld(FourAltars.Shell.ReplayLibrary? replays = null)
    {
        Flow = new RecordingGameFlow { Replays = replays };
        // Replaced before the rest of the set-up, so that missing-text lines logged during it are
        // recorded too.
        PlatformLog.Instance = Log;
        // The clock is read through a lambda at the time of use, so a test that moves Clock
        // changes the time user data sees.
        GameUser.Use(Store, () => Clock.UtcNow, () => { });
        // Clears what an earlier test may have left in the singletons before this world loads its
        // own data.
        ClientEventManager.Reset();
        UserInfos.Reset();
        DesktopPrefs.Reset();
        UGCInfos.Reset();
        UIWebLinks.Reset();
        Localization.Clear();
        foreach (var (language, table) in LocalizationLoader.ParseTables(File.ReadAllText(TextsPath(), Encoding.UTF8)))
        {
            Localization.SetTable(language, table);
        }
        LocalizationLoader.SetLanguage(LocalizationLoader.LANGUAGE_ENGLISH);
        // Catalogues come before the user data is loaded and before the windows start, so that
        // both find the story, roles and levels in place.
        BuildCatalogues();
        UserInfos.Instance.LoadDatas();
        UGCInfos.Instance.LoadDatas();
        Ui = UIManager.Start(new UIRoot(), Flow, Clock);
        // Templates have to be registered before OpenMain or a click asks the manager to create a
        // window by name.
        UITemplates.RegisterAll(Ui);
        // The battle window, which the game registers with the battle flow.
        Ui.RegisterTemplate("UIWar", () => new UIWar());
    }

    public void Dispose()
    {
        // The windows go first, while the data and texts they use still exist.
        UIManager.Reset();
        PlatformLog.Instance = oldLog;
        ClientEventManager.Reset();
        UserInfos.Reset();
        DesktopPrefs.Reset();
        UGCInfos.Reset();
        Localization.Clear();
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
        TroopsManager.Instance.Clear();
        SensitiveWordManager.Instance.Clear();
        WarMapManager.Instance.Reset(null, 0);
    }

    public static string RepoRoot()
    {
        // Climbs from the test binaries to the nearest folder holding the solution file, so tests
        // find the content whatever the build configuration. Above the drive's root Parent is
        // null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FourAltars.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found above the test binaries");
    }

    public static string TextsPath() => Path.Combine(RepoRoot(), "content", "localization", "texts.csv");

    /// <summary>Role names and campaign names reuse keys of the text table, so every lookup has a row.</summary>
    private static void BuildCatalogues()
    {
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
        TroopsManager.Instance.Clear();
        SensitiveWordManager.Instance.Clear();
        // An empty memory source keeps map loading off the disk; the maps are put straight into
        // warMapDict below.
        WarMapManager.Instance.Reset(new MemoryDataAssetSource(), 0);

        // These level ids have to match the range of the campaign loop below.
        var story = new StoryData { Id = 1, CampaignsRefsLevels = new[] { 10, 11, 12, 13, 14, 15, 16, 17 } };
        (TroopType type, RARITY rarity, string name, string desc)[] roles =
        {
            (TroopType.M_HUMAN_FOOTMAN, RARITY.COMMON, "Attack", "Ground"),
            (TroopType.M_HUMAN_GRIFFIN, RARITY.EPIC, "Range", ""),
            (TroopType.M_HUMAN_MAGE, RARITY.LEGENDARY, "Life", "Area Splash"),
            (TroopType.M_UNDEAD_LICH, RARITY.COMMON, "Strength", ""),
            (TroopType.M_WARBAND_GRUNT, RARITY.EPIC, "Targets", ""),
            (TroopType.M_SENTINEL_DRYAD, RARITY.COMMON, "Music", ""),
        };
        for (int i = 0; i < ROLE_IDS.Length; i++)
        {
            // A role needs both entries: its id in the story's list and its data in the dictionary
            // under the same id.
            story.PlayerRolesDataIdList.Add(ROLE_IDS[i]);
            StoryManager.Instance.rolesDataDict[ROLE_IDS[i]] = new StoryData.RoleData
            {
                Id = ROLE_IDS[i],
                UTypeArray = new[] { roles[i].type },
                Rarity = roles[i].rarity,
                Name = roles[i].name,
                Desc = roles[i].desc,
            };
        }
        StoryManager.Instance.storiesDataDict[1] = story;

        // Footman: melee, ground only; griffin: flies, hits ground and air; mage: area hits.
        AddTroop(TroopType.M_HUMAN_FOOTMAN, new TroopAttribute(120, 12, 0, 2, 5, 1, 0), 9, 1);
        // The last argument is a bit mask of targets: 1 is ground alone, and 3 adds air. Only
        // three of the six role types get troop data, so a test needing the others has to add it.
        AddTroop(TroopType.M_HUMAN_GRIFFIN, new TroopAttribute(200, 20, 0, 1, 4, 2, 0), 4, 3);
        AddTroop(TroopType.M_HUMAN_MAGE, new TroopAttribute(80, 15, 0, 2, 6, 5, 2), 6, 3);

        for (int c = 10; c <= 17; c++)
        {
            // Varies the levels by id. Level 10 is "Ground" with 2 + 1 = 3 camps, level 11
            // "Altars" with 4, level 12 "Ground" with 2. The map made below has id 200 + c and two
            // altars more than the level has camps.
            var campaign = new CampaignData { Id = c, CampaignName = c % 2 == 0 ? "Ground" : "Altars", PlayerRolesCount = 3, CampsCount = 2 + c % 3 };
            campaign.mapIdList.Add(200 + c);
            CampaignManager.Instance.campaignDatasDict[c] = campaign;
            var map = new WarMap { Id = 200 + c, Rows = 40 + c, Cols = 60 };
            for (int a = 0; a < 4 + c % 3; a++)
            {
                // At most six altars are placed; the sixth lies at 5 + 30 = 35 and 10 + 40 = 50,
                // inside the smallest six-altar map of 51 rows and 60 columns.
                map.AltarsPosInfosList.Add(new WarMap.AltarPosInfos(AltarType.NORMAL, new WarPos(5 + a * 6, 10 + a * 8), WarUtils.ALTAR_LAUNCHING_CAMP_ID));
            }
            WarMapManager.Instance.warMapDict[map.Id] = map;
        }

        var words = new SensitiveWordManager.MinGanCiNode();
        words.Add("badword");
        words.Add("坏人");
        SensitiveWordManager.Instance.mRoot = words;
    }

    private static void AddTroop(TroopType type, TroopAttribute attr, int unitsInSub, int targetMask)
    {
        TroopsManager.Instance.troopDataDict[type] = new TroopData
        {
            MType = type,
            BaseAttr = attr,
            SuggestedUnitsInSub = unitsInSub,
            BulletTargetType = targetMask,
        };
    }

    /// <summary>
    /// Looked up again on each use, so it follows UGCInfos if a test resets or reloads it.
    /// </summary>
    public UGCInfos.StoryInfos Story => UGCInfos.Instance.GetStoryInfosByStoryId(1);

    /// <summary>Gives the player this many trophies in the story, all on its first role.</summary>
    public void GiveTrophies(int total) => Story.GetRoleInfos(ROLE_IDS[0], 0)!.Trophy = total;

    /// <summary>
    /// The last window in the list is the topmost; null when none is open.
    /// </summary>
    public UIBehaviour? Top => Ui.mWndList.size == 0 ? null : Ui.mWndList[Ui.mWndList.size - 1];

    /// <summary>
    /// Demands the exact type: a derived window or no window at all fails the test.
    /// </summary>
    public T TopAs<T>() where T : UIBehaviour => Assert.IsType<T>(Top);

    /// <summary>One frame: widget and window updates, end-of-frame destruction, then drawing.</summary>
    public void Frame(float dt = DT)
    {
        Ui.Update(dt);
        // Begins a new recording after the update, so Drawn holds the texts of this frame as the
        // update left it.
        Painter.Begin();
        Ui.Root.Draw(Painter);
    }

    /// <summary>Clicks the centre of the named node of the top window, through hit-testing.</summary>
    public void Click(string nodeName)
    {
        UIBehaviour top = Top ?? throw new InvalidOperationException("no window is shown");
        // Searches the top window alone, so a button of a window beneath it cannot be clicked by
        // name.
        UINode node = top.Node.Find(nodeName) ?? throw new InvalidOperationException($"{top.Node.Name} has no \"{nodeName}\"");
        ClickNode(node);
    }

    public void ClickNode(UINode node)
    {
        // Brings a window that was just opened or changed up to date before its rectangle is read.
        Frame();
        Assert.True(node.ActiveInHierarchy, $"\"{node.Name}\" is hidden");
        UIRect r = Ui.Root.RectOf(node);
        float x = r.CenterX;
        float y = r.CenterY;
        // Fails if another node covers the centre, so a test cannot click what a player could not
        // reach.
        Assert.Same(node, Ui.Root.HitTest(x, y));
        // Press and release are two input frames at the same point, as the root has to see the
        // button go down on the node before it comes up.
        var press = new UIInputFrame { PointerX = x, PointerY = y, LeftPressed = true, LeftDown = true };
        Ui.Root.ProcessInput(press);
        var release = new UIInputFrame { PointerX = x, PointerY = y, LeftReleased = true };
        Ui.Root.ProcessInput(release);
        Frame();
    }

    public void Key(UIKey key)
    {
        var f = new UIInputFrame();
        f.Keys.Add(key);
        Ui.Root.ProcessInput(f);
        Frame();
    }

    /// <summary>A game key pressed and released in one frame, with modifiers held.</summary>
    public void PressKey(FourAltars.Platform.Input.InputKey key, FourAltars.Platform.Input.InputModifiers modifiers = FourAltars.Platform.Input.InputModifiers.None)
    {
        var f = new UIInputFrame { Modifiers = modifiers };
        f.KeysPressed.Add(key);
        if (key == FourAltars.Platform.Input.InputKey.Escape)
        {
            // Escape is delivered both as a game key and as an interface key, so handlers of
            // either kind react. The other keys arrive as game keys only; Key sends interface
            // keys.
            f.Keys.Add(UIKey.Escape);
        }
        Ui.Root.ProcessInput(f);
        Frame();
    }

    public void Type(string text)
    {
        var f = new UIInputFrame();
        // The string is added character by character, all within one input frame.
        f.Typed.AddRange(text);
        Ui.Root.ProcessInput(f);
        Frame();
    }

    /// <summary>Every text drawn in the last frame (shadows give duplicates).</summary>
    public IEnumerable<string> Drawn => Painter.Texts.Select(t => t.text);

    /// <summary>Lines the text table could not serve since the world was made.</summary>
    public IEnumerable<string> MissingTexts => Log.Lines.Where(l => l.StartsWith("Localization: no", StringComparison.Ordinal));

    public UIMainScene OpenMain()
    {
        var main = (UIMainScene)Ui.CreateWindow(UITemplates.MAIN_SCENE)!;
        // Creating a window does not show it; after this call and one frame it is on top and
        // drawn, ready for clicks.
        Ui.ShowWindow(main);
        Frame();
        return main;
    }
}
