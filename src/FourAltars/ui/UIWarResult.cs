/*
 * Shows how a battle ended and lets the player switch between that result and a statistics page.
 * Build lays out all the parts once; OnShow then reads the outcome from WarManager, picks the
 * banner and fills the figures. On a win, FrameUpdate reveals the role cards first and the home
 * button later, by clock time; any other outcome offers the button at once. Both the timed reveal
 * and the statistics toggle decide what is visible, so they share rolesShown, openedLevel and the
 * page's own active flag to avoid showing rewards over the statistics.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Platform;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The result: a victory or defeat banner, the rewarded roles on a win, what was achieved on a defeat,
/// and the way home; Statistics turns to a page of how the battle went (graphs over time and the
/// totals per camp) and back.
/// </summary>
public sealed class UIWarResult : UIBehaviour
{
    public UINode ResObj_D = null!;
    public UINode ResObj_V = null!;
    public UINode ResObj_R = null!;
    public UINode RolesRootObj = null!;
    /// <summary>What was achieved, shown with a defeat: altars held at once, longest hold, squads lost and destroyed.</summary>
    public UINode StatsObj = null!;
    public readonly UILabel[] StatLbls = new UILabel[4];
    public UIButton HomeBtnObj = null!;
    /// <summary>Under the rewarded roles of a win: the level its trophies opened, when they opened one.</summary>
    public UISprite UnlockObj = null!;
    public UILabel UnlockLbl = null!;
    public const float PAGE_WIDTH = 1180f;
    public const float PAGE_HEIGHT = 520f;
    /// <summary>
    /// Shared by Build and FillStatistics, which both derive the graphs' position from it.
    /// </summary>
    public const float GRAPHS_HEIGHT = 220f;
    /// <summary>Where the page's top stands above the middle of the screen.</summary>
    public const float PAGE_TOP = 95f + PAGE_HEIGHT / 2;
    public UIButton StatisticsBtn = null!;
    /// <summary>The statistics page, shown in place of the banner and what goes with it.</summary>
    public UISprite StatisticsPage = null!;
    public StatisticsGraphs Graphs = null!;
    public StatisticsTable Table = null!;
    public UILabel StatisticsTitle = null!;
    /// <summary>
    /// True once the reveal time has passed, even if the statistics page hid the row at that
    /// moment; ShowStatistics reads it to know whether the row may come back.
    /// </summary>
    private bool rolesShown;
    public float RolesDelay = 0.8f;
    public float HomeBtnDelay = 1.6f;
    /// <summary>
    /// This and showHomeBtnTime are points on the UIManager clock, not durations. OnShow sets them
    /// on a win only, and FrameUpdate ignores them otherwise.
    /// </summary>
    public float showRolesTime;
    public float showHomeBtnTime;
    private float now;
    /// <summary>
    /// Copied from WarManager in OnShow, so that toggling pages and the timed reveal work from one
    /// outcome for as long as the window is shown.
    /// </summary>
    private PlayerWarResultType result;
    /// <summary>
    /// Zero-based level index, or NONE when there is nothing to announce; texts add 1 to it.
    /// </summary>
    private int openedLevel = Shell.LevelUnlock.NONE;

    public readonly List<ResultRoleCtrl> Roles = new();

    public UIWarResult()
        : base("UIWarResult")
    {
    }

    protected override void Build(UINode root)
    {
        // Added first so that it is drawn beneath the rest of the window.
        root.Add(UITheme.Backdrop_());
        ResObj_V = root.Add(new UINode("ResObj_V", 800, 160));
        // The three banners share this position, which works because at most one is active: each
        // is tied to a different value of result.
        ResObj_V.At(0, 200);
        var vBanner = ResObj_V.Add(new UISprite("Banner", 760, 140, UITheme.Gold) { GradientBottom = UITheme.AccentBottom, CornerRadius = 24 });
        vBanner.Add(UITheme.Label("Text", 78, UIColor.Hex("#2A1C08"), "Victory")).Shadow = false;
        ResObj_D = root.Add(new UINode("ResObj_D", 800, 160));
        ResObj_D.At(0, 200);
        var dBanner = ResObj_D.Add(new UISprite("Banner", 760, 140, UITheme.Danger) { GradientBottom = UITheme.DangerBottom, CornerRadius = 24 });
        dBanner.Add(UITheme.Label("Text", 78, UITheme.Text, "Defeat"));
        StatsObj = root.Add(new UINode("StatsObj", 700, 180));
        StatsObj.At(0, 20);
        // On a panel of its own: the battle goes on behind the result, and its flags would cross the lines.
        StatsObj.Add(UITheme.Panel_("StatsPanel", 720, 200));
        for (int i = 0; i < StatLbls.Length; i++)
        {
            StatLbls[i] = StatsObj.Add(UITheme.Label("Stat" + i + "Lbl", 28));
            StatLbls[i].Width = 700;
            // Four rows 44 apart, centred on the panel: 66, 22, -22 and -66. Another row would
            // need a new starting value as well as a longer array.
            StatLbls[i].At(0, 66 - i * 44);
        }
        ResObj_R = root.Add(new UINode("ResObj_R", 800, 160));
        ResObj_R.At(0, 200);
        var rBanner = ResObj_R.Add(new UISprite("Banner", 760, 140, UITheme.Secondary) { GradientBottom = UITheme.SecondaryBottom, CornerRadius = 24 });
        rBanner.Add(UITheme.Label("Text", 78, UITheme.Text, "Retreat"));
        RolesRootObj = root.Add(new UINode("RolesRootObj", 900, 260));
        RolesRootObj.At(0, -10);
        for (int i = 0; i < 3; i++)
        {
            var r = RolesRootObj.Add(new ResultRoleCtrl(i));
            // Three cards centred on the row at x = -280, 0 and 280.
            r.At(-280 + i * 280, 0);
            Roles.Add(r);
        }
        UnlockObj = root.Add(UITheme.Panel_("UnlockObj", 760, 44));
        UnlockObj.Outline = UITheme.Gold;
        // Fits between the role row, which ends at -140, and the buttons, whose highest edge is at
        // -212: at 44 high it spans -150 to -194.
        UnlockObj.At(0, -172);
        UnlockObj.ActiveSelf = false;
        UnlockLbl = UnlockObj.Add(UITheme.Label("UnlockLbl", 28, UITheme.Gold));
        UnlockLbl.Width = 740;
        HomeBtnObj = root.Add(UITheme.Button("HomeBtnObj", 300, 80, "Continue"));
        HomeBtnObj.At(0, -252);
        HomeBtnObj.OnClicked = () => UIManager.Instance.Flow.QuitWar();
        StatisticsBtn = root.Add(UITheme.Button("StatisticsBtn", 220, 64, "Statistics", primary: false, fontSize: 24));
        StatisticsBtn.At(-340, -252);
        // The page's active flag is the toggle's only state, so the button does the right thing
        // even after OnShow has closed the page.
        StatisticsBtn.OnClicked = () => ShowStatistics(!StatisticsPage.ActiveSelf);
        StatisticsPage = root.Add(UITheme.Panel_("StatisticsPage", PAGE_WIDTH, PAGE_HEIGHT));
        StatisticsPage.At(0, 95);
        StatisticsTitle = StatisticsPage.Add(UITheme.Label("StatisticsTitleLbl", 30, UITheme.Gold, "Statistics"));
        UILabel title = StatisticsTitle;
        title.Width = 600;
        title.At(0, PAGE_HEIGHT / 2 - 28);
        Graphs = StatisticsPage.Add(new StatisticsGraphs("ResultGraphs", PAGE_WIDTH - 40, GRAPHS_HEIGHT) { SideBySide = true });
        Graphs.At(0, PAGE_HEIGHT / 2 - 52 - GRAPHS_HEIGHT / 2);
        Table = StatisticsPage.Add(new StatisticsTable("TotalsTable", PAGE_WIDTH - 40));
        StatisticsPage.ActiveSelf = false;
    }

    /// <summary>The statistics page (true) or the result with its banner (false).</summary>
    public void ShowStatistics(bool show)
    {
        StatisticsPage.SetActive(show);
        StatisticsBtn.Label.SetKey(show ? "Result" : "Statistics");
        ResObj_D.SetActive(!show && result == PlayerWarResultType.LOSE);
        ResObj_V.SetActive(!show && result == PlayerWarResultType.WIN);
        ResObj_R.SetActive(!show && result == PlayerWarResultType.RETREAT);
        RolesRootObj.SetActive(!show && rolesShown);
        UnlockObj.SetActive(!show && rolesShown && openedLevel != Shell.LevelUnlock.NONE);
        // The "or" joins the two patterns, not two conditions, so the line reads: not showing
        // statistics, and the result is a defeat or a retreat, and a record exists.
        StatsObj.SetActive(!show && result is PlayerWarResultType.LOSE or PlayerWarResultType.RETREAT && WarManager.Instance?.Record != null);
        if (show)
        {
            PlatformLog.Log("Result: statistics shown");
        }
    }

    /// <summary>
    /// Without statistics, or with no samples yet, the toggle button is hidden, so the page cannot
    /// be opened from it. The graphs are still given the null, which drops the previous battle's
    /// data.
    /// </summary>
    private void FillStatistics()
    {
        BattleStatistics? stats = WarManager.Instance?.Statistics;
        StatisticsBtn.SetActive(stats != null && stats.Samples.Count > 0);
        Graphs.Statistics = stats;
        Graphs.TickCount = 0;
        if (stats == null)
        {
            return;
        }
        int? mine = WarManager.Instance?.PlayerMgr?.MyInfos?.CampId;
        // Filled before the layout below, which reads the table's height.
        Table.Fill(stats, mine);
        // The page is as tall as its table needs, its top where it always is.
        float h = Math.Min(PAGE_HEIGHT, 52 + GRAPHS_HEIGHT + 10 + Table.Height + 20);
        StatisticsPage.Height = h;
        StatisticsPage.At(0, PAGE_TOP - h / 2);
        StatisticsTitle.At(0, h / 2 - 28);
        Graphs.At(0, h / 2 - 52 - GRAPHS_HEIGHT / 2);
        Table.At(0, h / 2 - 52 - GRAPHS_HEIGHT - 10 - Table.Height / 2);
    }

    /// <summary>
    /// Resets everything a previous showing may have left: the reward flags, the open page and the
    /// button's text. The result must be read first, as the rest depends on it. With no WarManager
    /// it is NONE, which shows no banner and only offers the way home.
    /// </summary>
    protected override void OnShow()
    {
        result = WarManager.Instance?.PlayerWarResult ?? PlayerWarResultType.NONE;
        ResObj_D.SetActive(result == PlayerWarResultType.LOSE);
        ResObj_V.SetActive(result == PlayerWarResultType.WIN);
        ResObj_R.SetActive(result == PlayerWarResultType.RETREAT);
        RolesRootObj.SetActive(false);
        rolesShown = false;
        UnlockObj.SetActive(false);
        // The story is looked up only after a win; other outcomes never announce a level.
        openedLevel = result == PlayerWarResultType.WIN && WarManager.Instance is WarManager war
            ? Shell.UGCInfos.Instance.GetStoryInfosByStoryId(war.curStory.Progress.StoryId).LevelOpenedByLastBattle
            : Shell.LevelUnlock.NONE;
        StatisticsPage.SetActive(false);
        StatisticsBtn.Label.SetKey("Statistics");
        FillStatistics();
        ShowRecord(result is PlayerWarResultType.LOSE or PlayerWarResultType.RETREAT ? WarManager.Instance?.Record : null);
        now = UIManager.Instance.Clock.Time;
        if (result != PlayerWarResultType.WIN)
        {
            HomeBtnObj.SetActive(true);
            return;
        }
        HomeBtnObj.SetActive(false);
        // With the default delays and a clock at 10 s, the cards come up just after 10.8 s and the
        // button just after 11.6 s.
        showRolesTime = now + RolesDelay;
        showHomeBtnTime = now + HomeBtnDelay;
    }

    /// <summary>
    /// A null record hides the panel and leaves the old texts in place unseen; OnShow passes null
    /// for a win.
    /// </summary>
    private void ShowRecord(BattleRecord? record)
    {
        StatsObj.SetActive(record != null);
        if (record == null)
        {
            return;
        }
        StatLbls[0].SetKey("Most altars held: {0}", record.MostAltarsHeld);
        StatLbls[1].SetKey("Longest hold: {0} s", record.LongestHoldSeconds);
        StatLbls[2].SetKey("Squads lost: {0}", record.SquadsLost);
        StatLbls[3].SetKey("Enemy squads destroyed: {0}", record.EnemySquadsDestroyed);
    }

    /// <summary>"Level 2 unlocked: Twin Hills" under the rewards that opened it.</summary>
    private void ShowUnlock()
    {
        if (openedLevel == Shell.LevelUnlock.NONE)
        {
            return;
        }
        string name = LevelTexts.CampaignName(openedLevel);
        // For openedLevel 1 the text says level 2, while the name is looked up with the unshifted
        // index.
        UnlockLbl.SetKey("Level {0} unlocked: {1}", openedLevel + 1, name);
        UnlockObj.SetActive(!StatisticsPage.ActiveSelf);
        PlatformLog.Log($"Result: level {openedLevel + 1} unlocked");
    }

    public override void FrameUpdate(float dt)
    {
        // Compares clock times and does not add up dt, so one long frame that passes both times
        // reveals the cards and the button together.
        now = UIManager.Instance.Clock.Time;
        if (result != PlayerWarResultType.WIN)
        {
            return;
        }
        if (!rolesShown && now > showRolesTime)
        {
            rolesShown = true;
            // The cards stay shown inside their row, so they are filled here as the row comes up.
            foreach (ResultRoleCtrl r in Roles)
            {
                r.Fill();
            }
            // With the statistics open, the row stays hidden here and ShowStatistics(false) brings
            // it up, as rolesShown is already set.
            RolesRootObj.SetActive(!StatisticsPage.ActiveSelf);
            ShowUnlock();
        }
        // The button's own active flag makes this happen once, with no separate field.
        if (!HomeBtnObj.ActiveSelf && now > showHomeBtnTime)
        {
            HomeBtnObj.SetActive(true);
        }
    }
}
