/*
 * Plays battles from the main menu to their result window and home again, and checks that rewards,
 * saved data and labels agree. The settings stored by the constructor let each boot reach the main
 * scene, where the tests click the start button and wait for play. They then decide the battle by
 * binding altars to formations directly, and let Run advance frames until the game itself notices
 * the result. Rewards are read before those frames run, so that the same numbers can be compared
 * with the window, the roles in memory and the bytes in the store.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.Shell;

/// <summary>A won battle of the game: the rewards reach the chosen roles, are saved, and open the next level.</summary>
[Collection("Singletons")]
public sealed class GameWinTests : IDisposable
{
    // Version 3, name "Tester", every tutorial step done.
    private const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";

    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    private readonly MemoryPreferenceStore store = new();

    public GameWinTests()
    {
        PlatformLog.Instance = new RecordingLog();
        // The settings must be in the store before GameApp boots, or the boot would open the
        // tutorial battle and the wait for the main scene would run out.
        store.SetString("B_KEY", SETTINGS_DONE);
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    /// <summary>
    /// The limit keeps a stuck game from hanging the test; running out is no failure here, so the
    /// caller asserts afterwards. A condition that is always false makes it a fixed wait.
    /// </summary>
    private static void Run(GameApp app, ManualClock clock, int frames, Func<bool> until)
    {
        for (int i = 0; i < frames && !until(); i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
    }

    [Fact]
    public void WinningAddsTheRewardsSavesAndUnlocksTheNextLevel()
    {
        var clock = new ManualClock();
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(11), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        Run(app, clock, 120, () => app.CurrentScene is MainSceneController);
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(1);
        // One trophy short of level 2 (10): any win opens it.
        story.GetPlayerSelectedRoleInfosByIndex(0)!.Trophy = 9;
        // Taken after the first role was set to 9 trophies, so the sums below start from that
        // value.
        int[] before = Enumerable.Range(0, 3).Select(k => story.GetPlayerSelectedRoleInfosByIndex(k)!.Trophy).ToArray();
        // Levels count from 0, so 1 means level 2. It is still locked at 9 trophies, so the
        // assignment does not take and the level reads back as 0.
        story.ProcessLevel = 1;
        Assert.Equal(0, story.ProcessLevel);

        var start = (UIButton)app.UI.Root.Node.Find("StartBattleBtn")!;
        // The click goes through the button's own handler, so the menu's wiring to the battle is
        // tested as well.
        start.OnClick(app.UI.Root);
        Run(app, clock, 3000, () => WarManager.Instance?.IsPlaying == true);
        WarManager war = Assert.IsType<WarManager>(WarManager.Instance);
        Assert.False(war.CheckIfTutorialBattle());

        // The player's formations take four altars at once: the judge decides at the end of that tick.
        PlayerInfos me = war.playerManager!.MyInfos!;
        var mine = new List<Formation>();
        // Works on a copy of the list and keeps only the player's formations that are still in the
        // battle.
        foreach (Formation f in FormationManager.Instance.FormationsList!.ToArray())
        {
            if (f.PInfos == me && !f.IsEnd)
            {
                mine.Add(f);
            }
        }
        // At least one formation is needed, as the count is the divisor of the remainder below.
        Assert.True(mine.Count >= 1);
        for (int i = 0; i < 4; i++)
        {
            Altar altar = AltarManager.Instance.GetAltarByIndex(i);
            // The former holder is released before the field is set, so that it does not stay
            // bound to an altar it has lost.
            altar.ReleaseBindingForm();
            // The remainder shares four altars among fewer formations: with three of them, altars
            // 0 to 3 go to formations 0, 1, 2 and 0.
            altar.curBindingForm = mine[i % mine.Count];
            // Each altar's effect is added to the player's total together with the binding, before
            // the rewards are asked for.
            me.CurWarAddEffect += altar.curPlayerAddEffect;
        }
        int[] rewards = Enumerable.Range(0, 3).Select(war.GetWarRewards).ToArray();
        Assert.All(rewards, r => Assert.True(r >= 1));
        // Three roles with at least 1 trophy each give the lower bound of 3.
        Assert.InRange(rewards.Sum(), 3, WarUtils.MAX_WAR_REWARDS_PER_BATTLE);
        Run(app, clock, 600, () => war.PlayerWarResult != PlayerWarResultType.NONE);
        Assert.Equal(PlayerWarResultType.WIN, war.PlayerWarResult);
        // Ten frames, a sixth of a second, let the result window open, while the role cards are
        // still to come.
        Run(app, clock, 10, () => false);
        // Single throws unless exactly one result window is open, so a second one would fail the
        // test too.
        UIWarResult shown = Assert.IsType<UIWarResult>(app.UI.mWndList.ToArray().Single(w => w is UIWarResult));
        Assert.False(shown.StatsObj.ActiveSelf);
        // The rewarded roles come up after a moment, each card with its role's name and its trophies.
        Run(app, clock, 120, () => shown.RolesRootObj.ActiveSelf);
        // Card k belongs to selected role k; name and reward are compared by that shared index.
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(Localization.Get(story.GetPlayerSelectedRoleInfosByIndex(k)!.Name), shown.Roles[k].NameLbl.Text);
            Assert.Equal("+ " + rewards[k], shown.Roles[k].TrophyLbl.Text);
            Assert.NotNull(shown.Roles[k].UnitIcon.SpriteName);
        }
        // Under them, the level the trophies opened, named as the map list names it.
        Assert.True(shown.UnlockLbl.ActiveInHierarchy);
        // The index 1 into the campaign list and the 2 in the text are the same level, counted
        // from 0 and from 1.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("Level {0} unlocked: {1}"), 2,
            Localization.Get(CampaignManager.Instance.GetWarCampaignDataById(StoryManager.Instance.GetStoryDataByStoryId(1).CampaignsRefsLevels[1]).CampaignName)),
            shown.UnlockLbl.Text);
        Assert.Contains(((RecordingLog)PlatformLog.Instance).Lines, l => l == "Result: level 2 unlocked");
        // Once Continue is up, the banner, the cards, the unlock line and the buttons each stand clear of the others, with room between.
        Run(app, clock, 240, () => shown.HomeBtnObj.ActiveSelf);
        UIRoot root = app.UI.Root;
        var parts = new List<(string, UIRect)> { ("banner", root.RectOf(shown.ResObj_V.Children[0])), ("unlock", root.RectOf(shown.UnlockObj)),
            ("continue", root.RectOf(shown.HomeBtnObj)), ("statistics", root.RectOf(shown.StatisticsBtn)) };
        parts.AddRange(shown.Roles.Select(r => ("role " + r.Name, root.RectOf(r))));
        // Starting j after i checks each pair once and no part against itself; with three role
        // cards there are 7 parts and 21 pairs.
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                (string an, UIRect a) = parts[i];
                (string bn, UIRect b) = parts[j];
                // The gap grows with the interface: 8 units at scale 1, 16 at scale 2.
                float m = 8f * root.UIScale;
                // Two parts crowd each other only if they come closer than m on both axes. With m
                // = 8, a part from x = 0 to 100 and one starting at 110 are clear whatever their
                // heights; one starting at 105 is clear only if they stand apart vertically.
                Assert.False(a.X < b.X + b.W + m && b.X < a.X + a.W + m && a.Y < b.Y + b.H + m && b.Y < a.Y + a.H + m, $"the result's {an} {a} crowds its {bn} {b}");
            }
        }

        int total = before.Sum() + rewards.Sum();
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(before[k] + rewards[k], story.GetPlayerSelectedRoleInfosByIndex(k)!.Trophy);
        }
        // A fresh UGCInfos is filled from the stored hex text, so this checks what was saved and
        // not the objects still in memory.
        var saved = new UGCInfos();
        saved.DeserializeDatas(GameUser.ConvertHexStrToBytes(store.GetString("U_KEY")));
        Assert.Equal(before.Zip(rewards, (a, b) => a + b).ToArray(),
            Enumerable.Range(0, 3).Select(k => saved.storiesInfosDict[1].GetPlayerSelectedRoleInfosByIndex(k)!.Trophy).ToArray());

        // The level opened is the one chosen next, and saved so.
        Assert.Equal(1, saved.storiesInfosDict[1].ProcessLevel);

        // Back home, the new total decides the levels: level 2 (10 trophies) is open now, and the battle button starts it.
        war.QuitWar();
        Run(app, clock, 240, () => app.CurrentScene is MainSceneController);
        // The total is the sum before the battle plus the three rewards, so nothing was added
        // twice on the way home.
        Assert.Equal(total, UGCInfos.Instance.TotalTrophies);
        Assert.Equal(1, story.ProcessLevel);
        var main = Assert.IsType<UIMainScene>(app.UI.mWndList.ToArray().Single(w => w is UIMainScene));
        Assert.Equal(LevelTexts.Title(1), main.BattleLevelLbl.Text);
        Assert.Equal(LevelTexts.Title(1), main.CurLevelLbl.Text);
        // An empty name leaves only the start of the title, which must carry the number 2 for
        // index 1.
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get("Level {0}: {1}"), 2, ""), main.BattleLevelLbl.Text);
        // Choosing an earlier level works once a later one is open, unlike the refused choice at
        // the start.
        story.ProcessLevel = 0;
        Assert.Equal(0, story.ProcessLevel);
    }

    [Fact]
    public void ADefeatShowsWhatThePlayerAchieved()
    {
        var clock = new ManualClock();
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(11), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        Run(app, clock, 120, () => app.CurrentScene is MainSceneController);
        var start = (UIButton)app.UI.Root.Node.Find("StartBattleBtn")!;
        start.OnClick(app.UI.Root);
        Run(app, clock, 3000, () => WarManager.Instance?.IsPlaying == true);
        WarManager war = Assert.IsType<WarManager>(WarManager.Instance);
        PlayerInfos me = war.playerManager!.MyInfos!;
        // Formations are listed once, before any is dismissed, so the indexes used below keep
        // their meaning.
        Formation[] all = FormationManager.Instance.FormationsList!.ToArray().Where(f => !f.IsEnd).ToArray();
        Formation[] mine = all.Where(f => f.PInfos == me).ToArray();
        Formation[] theirs = all.Where(f => f.PInfos != me).ToArray();

        // The player carries two altars for about 10 seconds and loses a squad; then the enemy carries four.
        for (int i = 0; i < 2; i++)
        {
            Altar altar = AltarManager.Instance.GetAltarByIndex(i);
            altar.ReleaseBindingForm();
            // Formations 0 and 1 hold one altar each, which gives the two altars expected in the
            // statistics.
            altar.curBindingForm = mine[i];
        }
        int from = TickManager.Instance.CurTick;
        // Waits for 50 battle ticks and not for a number of frames; by the 10 seconds named above,
        // a tick is about 0.2 s.
        Run(app, clock, 2000, () => TickManager.Instance.CurTick >= from + 50);
        // Formation 2 holds no altar, so losing it adds to the lost squads without cutting the
        // hold short.
        mine[2].Dismiss(true);
        for (int i = 0; i < 4; i++)
        {
            Altar altar = AltarManager.Instance.GetAltarByIndex(i);
            altar.ReleaseBindingForm();
            // The enemy also takes altars 0 and 1, which ends the player's hold and leaves the
            // player with none.
            altar.curBindingForm = theirs[i % theirs.Length];
        }
        Run(app, clock, 600, () => war.PlayerWarResult != PlayerWarResultType.NONE);
        Assert.Equal(PlayerWarResultType.LOSE, war.PlayerWarResult);
        Run(app, clock, 10, () => false);
        UIWarResult result = Assert.IsType<UIWarResult>(app.UI.mWndList.ToArray().Single(w => w is UIWarResult));
        Assert.True(result.StatsObj.ActiveSelf);
        Assert.False(result.UnlockObj.ActiveSelf);
        // In the language in force (the system's, as nothing is saved yet).
        string T(string key, object value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get(key), value);
        Assert.Equal(T("Most altars held: {0}", 2), result.StatLbls[0].Text);
        // The hold depends on which ticks the bindings fall in, so a range is checked first and
        // the label is then compared with the recorded value.
        Assert.InRange(war.Record!.LongestHoldSeconds, 9, 12);
        Assert.Equal(T("Longest hold: {0} s", war.Record.LongestHoldSeconds), result.StatLbls[1].Text);
        Assert.Equal(T("Squads lost: {0}", 1), result.StatLbls[2].Text);
        // How many enemy squads fall is up to the simulation, so the label is compared with the
        // battle's own record.
        Assert.Equal(T("Enemy squads destroyed: {0}", war.Record.EnemySquadsDestroyed), result.StatLbls[3].Text);

        // Home again, so that no battle scene outlives the test.
        war.QuitWar();
        Run(app, clock, 240, () => app.CurrentScene is MainSceneController);
        Assert.Null(WarScene.Current);
    }
}
