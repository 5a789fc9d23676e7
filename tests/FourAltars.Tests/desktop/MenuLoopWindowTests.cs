using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A player's loop through the real window: main window, role list, a role into slot 2, the map
/// list, level 1, a battle, retreat, and back; the saved progress then holds the new selection.
/// </summary>
[Collection("Singletons")]
public sealed class MenuLoopWindowTests : IDisposable
{
    // Version 3, name "Tester", both switches on, every tutorial step done except the two button hints.
    private const string SETTINGS_WAR_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-00-01-01-00";
    private static int pickedRole;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-loop-" + Guid.NewGuid().ToString("N"));
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Where the widgets are at 1280 x 720: the same windows laid out headless, clicked through in order.</summary>
    private static Dictionary<string, (float x, float y)> LayOutHeadless()
    {
        PlatformLog.Instance = new RecordingLog();
        var store = new MemoryPreferenceStore();
        store.SetString("B_KEY", SETTINGS_WAR_DONE);
        var clock = new ManualClock();
        var root = new UIRoot();
        root.SetScreenSize(1280, 720);
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(3), store, root, new HeadlessGameWindow());
        app.Boot();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                clock.Advance(1f / 60f);
                app.Frame(new UIInputFrame());
            }
        }
        Frames(30);
        Assert.IsType<MainSceneController>(app.CurrentScene);
        var at = new Dictionary<string, (float, float)>();
        (float, float) Center(string name)
        {
            UINode node = root.Node.Find(name) ?? throw new InvalidOperationException("no widget " + name);
            Assert.True(node.ActiveInHierarchy, name + " is not shown");
            UIRect r = root.RectOf(node);
            return (r.CenterX, r.CenterY);
        }
        void Press(string name)
        {
            at[name] = Center(name);
            root.Node.Find(name)!.OnClick(root);
            Frames(2);
        }
        Press("RoleBtn_1");
        var list = (UIRoleList)UIManager.Instance.mWndList[UIManager.Instance.mWndList.size - 1];
        // The first role on the shown page that sits in no slot yet.
        UnitAttrCtrl card = list.RoleCards.First(c => c.ActiveInHierarchy && c.Name is not ("100" or "116" or "112"));
        pickedRole = int.Parse(card.Name, System.Globalization.CultureInfo.InvariantCulture);
        Press(card.Name);
        Press("MapListBtn");
        Press("1");
        at["StartBattleBtn"] = Center("StartBattleBtn");
        var war = new UIWar();
        war.Init();
        root.Node.Add(war.Node);
        war.Node.ActiveSelf = true;
        at["RetreatBtnObj"] = (root.RectOf(war.RetreatBtnObj).CenterX, root.RectOf(war.RetreatBtnObj).CenterY);
        var box = new UIConfirmation();
        box.Init();
        root.Node.Add(box.Node);
        box.ResetConfirmation("x", "Retreat", "Not now", null, null);
        box.Show();
        at["OKBtn"] = (root.RectOf(box.OKBtn).CenterX, root.RectOf(box.OKBtn).CenterY);
        var result = new UIWarResult();
        result.Init();
        root.Node.Add(result.Node);
        result.Node.ActiveSelf = true;
        at["HomeBtnObj"] = (root.RectOf(result.HomeBtnObj).CenterX, root.RectOf(result.HomeBtnObj).CenterY);
        return at;
    }

    [DisplayFact]
    public void APlayerChoosesARoleAndALevelFightsRetreatsAndTheChoiceIsSaved()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Dictionary<string, (float x, float y)> at = LayOutHeadless();

        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "B_KEY"), SETTINGS_WAR_DONE);
        using var game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", "1280x720");
        Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));

        // Each window opens in the frame that reads the click on the button before it.
        foreach (string step in new[] { "RoleBtn_1", pickedRole.ToString(System.Globalization.CultureInfo.InvariantCulture), "MapListBtn", "1", "StartBattleBtn" })
        {
            game.Click(at[step].x, at[step].y);
        }
        Assert.True(game.WaitForLine("Scene: War", 240), "the battle never opened:\n" + string.Join('\n', game.Log));
        int afterBattle = game.LineCount;
        // The retreat button takes clicks once the loading screen is gone.
        Assert.True(game.WaitForLine("War start: tick", 600, afterBattle), "the battle never began:\n" + string.Join('\n', game.Log));

        // Retreat, confirm; the result window's Continue shows 1.6 s later and leads home: keep asking until the main scene is back.
        // Every click is read by a frame of its own, so the battle's clock runs on between them.
        bool back = false;
        for (int i = 0; i < 30 && !back; i++)
        {
            game.Click(at["RetreatBtnObj"].x, at["RetreatBtnObj"].y);
            game.Click(at["OKBtn"].x, at["OKBtn"].y);
            // The result window shows the retreat; its Continue leads home.
            game.Click(at["HomeBtnObj"].x, at["HomeBtnObj"].y);
            back = game.WaitForLine("Scene: Main", 2, afterBattle);
        }
        Assert.True(back, "retreat did not lead back to the main scene:\n" + string.Join('\n', game.Log));

        string saved = File.ReadAllText(Path.Combine(dataDir, "U_KEY"));
        var progress = new UGCInfos();
        progress.DeserializeDatas(GameUser.ConvertHexStrToBytes(saved));
        UGCInfos.StoryInfos story = progress.storiesInfosDict[1];
        Assert.Equal(UGCInfos.StoryInfos.CalStoryRoleInfosId(1, pickedRole, 0), story.playerSelectedRoleIdList[1]);
        Assert.Equal(0, story.ProcessLevel);
    }
}
