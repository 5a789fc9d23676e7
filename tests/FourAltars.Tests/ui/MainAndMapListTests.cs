/*
 * Follows the player from the main window into the role list and the map list and back, checking
 * labels, hints, locks and the choices that are kept. Most tests set up trophies or tutorial steps
 * first, open the main window, click buttons by node name and then read the window on top. To
 * prove that something was saved, a test resets the singleton and loads it again from the world's
 * store. The store's "B_KEY" text carries the tutorial steps, and "U_KEY" the chosen roles and
 * level.
 */
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

[Collection("Singletons")]
public sealed class MainAndMapListTests : IDisposable
{
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The bar is the total divided by the next threshold, not the progress since the last one.
    /// Reaching a threshold moves on to the next, so 10 trophies show 10 / 30 and a bar of one
    /// third. The last threshold is 130: from there the bar stays full, and 400 trophies still read
    /// "130 / 130".
    /// </summary>
    [Theory]
    [InlineData(0, "0 / 10", 0f)]
    [InlineData(10, "10 / 30", 1f / 3f)]
    [InlineData(25, "25 / 30", 25f / 30f)]
    [InlineData(129, "129 / 130", 129f / 130f)]
    [InlineData(130, "130 / 130", 1f)]
    [InlineData(400, "130 / 130", 1f)]
    public void TrophyBarOfTheMainWindowAndTheMapListShowProgressToTheNextThreshold(int total, string text, float value)
    {
        w.GiveTrophies(total);
        UIMainScene main = w.OpenMain();
        Assert.Equal(text, main.TrophyLbl.Text);
        // Compared to four decimals, since thirds have no exact float value.
        Assert.Equal(value, main.TrophySlider.Value, 4);
        Assert.Contains(text, w.Drawn);

        w.Click("MapListBtn");
        UIMapList maps = w.TopAs<UIMapList>();
        Assert.Equal(text, maps.TrophyLbl.Text);
        Assert.Equal(value, maps.TrophySlider.Value, 4);
        Assert.False(main.IsDisplaying);
    }

    /// <summary>
    /// The hints come one after the other. The role hint shows until its own step is done, whatever
    /// the battle step says; the battle hint needs the role step done and its own still open. With
    /// both done, neither shows.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    public void HintsFollowTheTutorialSteps(bool roleBtnDone, bool startDone, bool roleHint, bool startHint)
    {
        if (roleBtnDone)
        {
            UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.MAIN_ROLE_BTN);
        }
        if (startDone)
        {
            UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.START_BATTLE_BTN);
        }
        UIMainScene main = w.OpenMain();
        Assert.Equal(roleHint, main.RoleBtnTutObj.ActiveInHierarchy);
        Assert.Equal(startHint, main.StartBattleTutObj.ActiveInHierarchy);
    }

    [Fact]
    public void MainWindowShowsNameAndChosenRolesAndFollowsSelectionChangesWhileShown()
    {
        UserInfos.Instance.PlayerName = "Aldric";
        UIMainScene main = w.OpenMain();
        Assert.Equal("Aldric", main.PlayerNameLbl.Text);
        Assert.Equal(new[] { "Attack", "Range", "Life" }, main.RoleNameLbls.Select(l => l.Text));
        Assert.Equal("M_HUMAN_FOOTMAN", main.RoleIcons[0].SpriteName);
        Assert.Contains("M_HUMAN_GRIFFIN", w.Painter.Images);

        // No frame is run after this: the window must follow the change at once, while it is
        // showing.
        w.Story.UpdatePlayerSelectedRoleByIndex(1, 104);
        Assert.Equal("Strength", main.RoleNameLbls[1].Text);
        Assert.Equal("M_UNDEAD_LICH", main.RoleIcons[1].SpriteName);

        LocalizationLoader.SetLanguage(LocalizationLoader.LANGUAGE_CHINESESIMPLIFIED);
        // After a change of language a frame is run before reading, so the window can take over
        // the new texts and draw them.
        w.Frame();
        Assert.Equal("兵力", main.RoleNameLbls[1].Text);
        Assert.Contains("开战", w.Drawn);
    }

    [Fact]
    public void MainToRoleListPickAndBackSavesBothBlobsAndShowsThePick()
    {
        UIMainScene main = w.OpenMain();
        // Read after the main window opened; the indexer throws if the key is missing, so both
        // texts must be stored by then.
        string settingsBefore = w.Store.Values["B_KEY"];
        string progressBefore = w.Store.Values["U_KEY"];

        w.Click("RoleBtn_1");
        UIRoleList list = w.TopAs<UIRoleList>();
        Assert.Equal(1, list.CurPlayerRoleIndex);
        // One marker per slot, with the one for the clicked slot alone switched on. Slots count
        // from 0 in the code and from 1 on screen, so index 1 reads "For slot 2".
        Assert.Equal(new[] { false, true, false }, list.RoleIndexNoOgjs.Select(m => m.ActiveSelf));
        Assert.NotEqual(0, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.MAIN_ROLE_BTN));
        // The click on the role button must already have saved the finished hint, before a role is
        // picked.
        Assert.NotEqual(settingsBefore, w.Store.Values["B_KEY"]);
        Assert.True(list.ChooseRoleTutObj.ActiveInHierarchy);
        Assert.Contains("For slot 2", w.Drawn);

        // Role cards are found by their role id as node name. The pick closes the list and brings
        // back the same main window, not a new one.
        w.Click("104");
        Assert.True(list.IsDestroyed);
        Assert.Same(main, w.Top);
        Assert.True(main.IsDisplaying);
        Assert.Equal("Strength", main.RoleNameLbls[1].Text);
        Assert.Equal(104, w.Story.GetPlayerSelectedRoleInfosByIndex(1)!.DataId);
        Assert.NotEqual(0, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.CHOOSE_ROLE));
        Assert.NotEqual(progressBefore, w.Store.Values["U_KEY"]);
        // The role hint is done; the start-battle hint takes its place.
        Assert.False(main.RoleBtnTutObj.ActiveInHierarchy);
        Assert.True(main.StartBattleTutObj.ActiveInHierarchy);

        // What was saved reads back as the same selection.
        UGCInfos.Reset();
        UGCInfos.Instance.LoadDatas();
        Assert.Equal(104, w.Story.GetPlayerSelectedRoleInfosByIndex(1)!.DataId);
    }

    [Fact]
    public void StartBattleMarksItsHintDoneAndSavesBeforeTheBattleOpens()
    {
        var opened = new List<(int, bool, string)>();
        // Copies the stored settings at the moment the battle opens. A save that came only
        // afterwards would be missing from this copy, which is how the order is tested.
        w.Flow.OnOpenWarScene = (story, tut) => opened.Add((story, tut, w.Store.Values["B_KEY"]));
        w.OpenMain();
        w.Click("StartBattleBtn");
        Assert.Single(opened);
        Assert.Equal(1, opened[0].Item1);
        Assert.False(opened[0].Item2);
        UserInfos.Reset();
        // Puts the copy back before loading, so that a later save cannot make the test pass.
        GameUser.Store.SetString("B_KEY", opened[0].Item3);
        UserInfos.Instance.LoadDatas();
        Assert.NotEqual(0, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.START_BATTLE_BTN));
    }

    [Fact]
    public void TheWindowManagerStartsOnlyWithTheGameItServesAndIsNotThereBeforeIt()
    {
        // The parameter name is compared too, so each call must fail for the argument that was
        // left out and not for another reason.
        Assert.Equal("flow", Assert.Throws<ArgumentNullException>(() => UIManager.Start(new UIRoot(), null!, w.Clock)).ParamName);
        Assert.Equal("clock", Assert.Throws<ArgumentNullException>(() => UIManager.Start(new UIRoot(), w.Flow, null!)).ParamName);
        // With no manager started, asking for the instance must throw rather than hand back null
        // or quietly make one.
        UIManager.Reset();
        Assert.Throws<InvalidOperationException>(() => UIManager.Instance);
    }

    [Fact]
    public void MapCardsShowTheirCampaignMapAndLockByThePlayersTrophies()
    {
        // With 35 trophies the first three cards are open, and the fourth asks for 50. The cards
        // behind it stay locked as well.
        w.GiveTrophies(35);
        w.OpenMain();
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        Assert.Equal(8, list.MapIcons.Count);
        MapIconCtrl first = list.MapIcons[0];
        Assert.Equal(0, first.myLevel);
        // Campaign 10: map 210 of 50 x 60 with 5 altars, 3 camps.
        Assert.Equal("5", first.AltarCountLbl.Text);
        Assert.Equal("3 Players", first.CampCountLbl.Text);
        Assert.Equal("50 x 60", first.SizeLbl.Text);
        Assert.Equal("Ground", first.MapNameLbl.Text);
        Assert.Equal("210", first.MapIcon.SpriteName);
        Assert.Equal(5, first.MapIcon.Marks.Count);
        Assert.Equal(new[] { false, false, false, true, true, true, true, true }, list.MapIcons.Select(m => m.isLocking));
        // The lock shown on a card must agree with its isLocking flag, since the flag alone would
        // not tell the player anything.
        Assert.Equal(new[] { false, false, false, true, true, true, true, true }, list.MapIcons.Select(m => m.LockObj.ActiveSelf));
        Assert.Equal("50", list.MapIcons[3].LockedTrophyLbl.Text);
        // GrowObj marks the chosen level, which is still level 0 here.
        Assert.Equal(new[] { true, false, false, false, false, false, false, false }, list.MapIcons.Select(m => m.GrowObj.ActiveSelf));

        LocalizationLoader.SetLanguage(LocalizationLoader.LANGUAGE_CHINESETRADITIONAL);
        // The list is closed and opened again, so the texts are read from cards made under the new
        // language.
        w.Ui.DestroyOnTopWindow();
        w.Click("MapListBtn");
        Assert.Equal("3 名玩家", w.TopAs<UIMapList>().MapIcons[0].CampCountLbl.Text);
        Assert.Equal("地面", w.TopAs<UIMapList>().MapIcons[0].MapNameLbl.Text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void ALockedCardsPlateHidesEachOfItsTextsWhollyOrNotAtAll(int width, int height)
    {
        w.Painter.ScreenSize = (width, height);
        // With no trophies as many cards as possible are locked, which gives the plate the most
        // texts to be tested against.
        w.GiveTrophies(0);
        w.OpenMain();
        w.Click("MapListBtn");
        UIRoot root = w.Ui.Root;
        foreach (MapIconCtrl card in w.TopAs<UIMapList>().MapIcons.Where(m => m.isLocking))
        {
            UIRect plate = root.RectOf(card.LockObj.Find("LockPlate")!);
            // Looks at the labels directly on the card. Those inside the lock object are not among
            // them, and hidden or empty labels have nothing to cut.
            foreach (UILabel label in card.Children.OfType<UILabel>().Where(l => l.ActiveSelf && l.Text.Length > 0))
            {
                UIRect r = root.RectOf(label);
                // The text's own extent: its font's height, its width as measured (left-aligned labels start at their left edge).
                float size = label.FontSize * root.UIScale;
                float textW = w.Painter.MeasureText(label.Text, size).width;
                // Finds the left edge of the words themselves, because a label's box can be wider
                // than its text. In a centred label with its middle at 100, a text 40 wide starts
                // at 80.
                float x = label.Align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.W - textW, _ => r.CenterX - textW / 2 };
                var text = new UIRect(x, r.CenterY - size / 2, textW, size);
                bool inside = text.X >= plate.X && text.X + text.W <= plate.X + plate.W && text.Y >= plate.Y && text.Y + text.H <= plate.Y + plate.H;
                // Clear means wholly past one side of the plate; one side is enough and touching
                // is allowed. If the plate runs from 100 to 200, a text from 60 to 100 is clear.
                // One from 60 to 120 at the plate's height is neither clear nor inside, so it
                // fails.
                bool clear = text.X >= plate.X + plate.W || text.X + text.W <= plate.X || text.Y >= plate.Y + plate.H || text.Y + text.H <= plate.Y;
                Assert.True(inside || clear, $"level {card.myLevel + 1} at {width}x{height}: the lock plate {plate} cuts \"{label.Text}\" {text}");
            }
        }
    }

    [Fact]
    public void LockedLevelShowsTheOneButtonBoxAndChangesNothing()
    {
        // 25 trophies are too few for the third card, though 35 open it in the tests around this
        // one.
        w.GiveTrophies(25);
        w.OpenMain();
        string progress = w.Store.Values["U_KEY"];
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        // Map cards are named by level counted from 1, while ProcessLevel counts from 0, so this
        // asks for level index 2.
        w.Click("3");

        UIConfirmation box = w.TopAs<UIConfirmation>();
        Assert.Equal("Not enough Trophies", box.ConfirmationInfosLbl.Text);
        Assert.Equal("OK", box.OKBtnLbl.Text);
        Assert.False(box.CancelBtn.ActiveSelf);
        // With Cancel hidden, the OK button must move to the position meant for a box with one
        // button.
        Assert.Equal((UIConfirmation.OK_BTN_POS_SINGLE_BTN.x, UIConfirmation.OK_BTN_POS_SINGLE_BTN.y), (box.OKBtn.X, box.OKBtn.Y));
        Assert.Equal(0, w.Story.ProcessLevel);
        // Equal text in the store shows that the refused click saved nothing, beyond leaving the
        // level in memory alone.
        Assert.Equal(progress, w.Store.Values["U_KEY"]);

        w.Click("OKBtn");
        Assert.Same(list, w.Top);
        Assert.True(list.IsDisplaying);
        Assert.Equal(0, w.Story.ProcessLevel);
    }

    [Fact]
    public void UnlockedLevelIsChosenSavedAndHighlightedAtTheNextOpening()
    {
        w.GiveTrophies(35);
        UIMainScene main = w.OpenMain();
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        w.Click("3");
        Assert.True(list.IsDestroyed);
        Assert.Same(main, w.Top);
        Assert.Equal(2, w.Story.ProcessLevel);
        Assert.Contains("Level 3: Ground", w.Drawn);

        // Drops the progress held in memory, so the level checked next has to come from the store.
        UGCInfos.Reset();
        UGCInfos.Instance.LoadDatas();
        Assert.Equal(2, w.Story.ProcessLevel);

        w.Click("MapListBtn");
        // The third mark alone is on, which shows that a newly opened list takes its highlight
        // from the saved choice and not from a fixed first card.
        Assert.Equal(new[] { false, false, true, false, false, false, false, false },
            w.TopAs<UIMapList>().MapIcons.Select(m => m.GrowObj.ActiveSelf));
    }

    [Fact]
    public void AnUnreadableMapCostsItsCardTheNumbersOnly()
    {
        // Takes away the map behind the second card. That card must fall back to "-" for the
        // numbers yet keep its name, the log must name the map, and the third card must still show
        // its own numbers.
        FourAltars.Data.Maps.WarMapManager.Instance.warMapDict.Remove(211);
        w.OpenMain();
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        Assert.Equal("-", list.MapIcons[1].AltarCountLbl.Text);
        Assert.Equal("-", list.MapIcons[1].SizeLbl.Text);
        Assert.Equal("Altars", list.MapIcons[1].MapNameLbl.Text);
        Assert.Contains(w.Log.Errors, e => e.Contains("DB/Maps/211", StringComparison.Ordinal));
        Assert.Equal("4", list.MapIcons[2].AltarCountLbl.Text);
    }

    [Fact]
    public void EscClosesTheMapListButOnTheMainWindowOnlyAsksWhetherToQuit()
    {
        UIMainScene main = w.OpenMain();
        // The first Esc brings up the quit question and the second answers it with no, so the main
        // window is on top again and was never destroyed.
        w.Key(UIKey.Escape);
        w.TopAs<UIConfirmation>();
        w.Key(UIKey.Escape);
        Assert.Same(main, w.Top);
        Assert.False(main.IsDestroyed);
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        w.Key(UIKey.Escape);
        Assert.True(list.IsDestroyed);
        Assert.True(main.IsDisplaying);
    }

    [Fact]
    public void TabWalksTheButtonsOfTheTopWindowOnlyAndEnterPressesTheFocusedOne()
    {
        w.OpenMain();
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            w.Key(UIKey.Tab);
            UINode focused = w.Ui.Root.Focused!;
            // Ancestors runs from the node upwards, so Last gives the outermost window the focus
            // lies in. It must be the list, although the main window still exists beneath it.
            Assert.Same(list.Node, Ancestors(focused).Last(n => n is UIWindowNode));
            seen.Add(focused.Name);
        }
        // The full round in order: the close button, the eight maps, then the three skill buttons.
        // Locked maps take the focus too.
        Assert.Equal(new[] { "CloseBtn", "1", "2", "3", "4", "5", "6", "7", "8", "SkillEasyBtn", "SkillNormalBtn", "SkillHardBtn" }, seen);
        // Twelve stops make a round, so the 13th Tab returns to CloseBtn and the 14th reaches card
        // "1".
        w.Key(UIKey.Tab);
        w.Key(UIKey.Tab);
        Assert.Equal("1", w.Ui.Root.Focused!.Name);
        w.Key(UIKey.Enter);
        // Enter acts like a click on card "1": the first map is open without trophies, so the list
        // closes with level 0 chosen.
        Assert.True(list.IsDestroyed);
        Assert.Equal(0, w.Story.ProcessLevel);
    }

    /// <summary>
    /// Includes the starting node and ends at the root, nearest first; callers rely on that order.
    /// </summary>
    private static IEnumerable<UINode> Ancestors(UINode n)
    {
        for (UINode? p = n; p != null; p = p.Parent)
        {
            yield return p;
        }
    }

    [Fact]
    public void TheComputerSkillIsChosenInTheMapListAndKeptForTheNextBattles()
    {
        w.OpenMain();
        w.Click("MapListBtn");
        UIMapList list = w.TopAs<UIMapList>();
        // Normal until the player chooses: its button is the lit one.
        Assert.Equal(UITheme.Accent, list.SkillBtns[1].Color);
        Assert.Equal(UITheme.Secondary, list.SkillBtns[2].Color);
        // A host is built just to read the skill a battle would get, and a new one is built after
        // the click below for the same reason.
        Assert.Equal(FourAltars.Battle.AI.ComputerSkillLevel.Normal, new GameWarHost(new FourAltars.Platform.ManualClock(), new FourAltars.Platform.SeededGeneralRandom(1), new HeadlessGameWindow(), new BattleTutorialHost(), new LoadingController(w.Ui)).ComputerSkill);

        w.Click("SkillHardBtn");
        // The choice is stored as a word at the moment of the click, without closing the list.
        Assert.Equal("hard", w.Store.Values[GameUser.COMPUTER_SKILL_PREFS_KEY]);
        Assert.Equal(UITheme.Accent, list.SkillBtns[2].Color);
        Assert.Equal(UITheme.Secondary, list.SkillBtns[1].Color);
        Assert.Equal(FourAltars.Battle.AI.ComputerSkillLevel.Hard, new GameWarHost(new FourAltars.Platform.ManualClock(), new FourAltars.Platform.SeededGeneralRandom(1), new HeadlessGameWindow(), new BattleTutorialHost(), new LoadingController(w.Ui)).ComputerSkill);

        w.Key(UIKey.Escape);
        w.Click("MapListBtn");
        Assert.Equal(UITheme.Accent, w.TopAs<UIMapList>().SkillBtns[2].Color);
    }

    [Fact]
    public void AnUnknownSavedSkillIsKeptAsideAndPlaysNormal()
    {
        w.Store.SetString(GameUser.COMPUTER_SKILL_PREFS_KEY, "brutal");
        // A fixed UTC time is passed in so that the name under which the old value is set aside
        // can be known exactly.
        GameUser.Use(w.Store, () => new DateTime(2026, 12, 26, 8, 0, 0, DateTimeKind.Utc), () => { });
        Assert.Equal(FourAltars.Battle.AI.ComputerSkillLevel.Normal, GameUser.GetComputerSkill());
        // The unknown value must leave its own key, or it would be met again at the next read. It
        // is not lost: the text is kept under the same key with a time-stamped suffix.
        Assert.False(w.Store.HasKey(GameUser.COMPUTER_SKILL_PREFS_KEY));
        Assert.Contains(w.Store.MovedAside, kv => kv.Key == GameUser.COMPUTER_SKILL_PREFS_KEY + ".corrupt-20261226T080000Z" && kv.Value == "brutal");
    }
}
