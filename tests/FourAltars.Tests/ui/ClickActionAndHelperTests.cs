/*
 * Checks the click actions a menu button can carry and the small timed or tappable helper nodes,
 * on a MenuWorld that stands in for the running game. An action test builds an
 * NP2OnClickActionCtrl, calls OnClick and then reads what changed: the top window, the recorded
 * game flow, the log or the saved settings. A helper test hangs a node under the UI root and steps
 * frames by hand, so time moves by known amounts. The classes here work on static instances such
 * as UserInfos.Instance, so they share the "Singletons" collection, which xUnit does not run in
 * parallel with itself.
 */
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

[Collection("Singletons")]
public sealed class ClickActionAndHelperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own world and Dispose ends it.
    /// </summary>
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(OnClickActionType.OPEN_MAP_LIST_WND, "UIMapList")]
    [InlineData(OnClickActionType.OPEN_SETTINGS_WND, "UISettings")]
    [InlineData(OnClickActionType.OPEN_PLAYER_NAME_SETTINGS_WND, "UIPlayerNameSettings")]
    [InlineData(OnClickActionType.OPEN_CREDITS_PAGE, "UICredit")]
    public void OpeningActionsShowTheirWindowOnTop(OnClickActionType action, string window)
    {
        UIMainScene main = w.OpenMain();
        new NP2OnClickActionCtrl(action).OnClick();
        w.Frame();
        Assert.Equal(window, w.Top!.Node.Name);
        Assert.True(w.Top.IsDisplaying);
        Assert.False(main.IsDisplaying);
        // No frame is run after the close action: the main window must be on top and displaying
        // again as soon as OnClick returns.
        new NP2OnClickActionCtrl(OnClickActionType.CLOSE_ON_TOP_WND).OnClick();
        Assert.Same(main, w.Top);
        Assert.True(main.IsDisplaying);
    }

    [Fact]
    public void WebActionsOpenTheConfiguredAddresses()
    {
        UIWebLinks.StoreUrl = "https://store.example.net/fouraltars";
        foreach (OnClickActionType a in new[] { OnClickActionType.GOTO_PRIVACY_URL, OnClickActionType.STORE_REVIEW, OnClickActionType.GOTO_FACEBOOK, OnClickActionType.GOTO_YOUTUBE })
        {
            new NP2OnClickActionCtrl(a).OnClick();
        }
        // The list is compared in order, so each address is tied to its action: privacy, store,
        // social, video. The store entry is the address set above, the other three are the
        // defaults.
        Assert.Equal(new[] { UIWebLinks.DEFAULT_PRIVACY_URL, "https://store.example.net/fouraltars", UIWebLinks.DEFAULT_SOCIAL_URL, UIWebLinks.DEFAULT_VIDEO_URL }, w.Flow.OpenedUrls);

        // An empty address must open nothing and leave an error in the log, so the count stays at
        // the 4 from the loop.
        UIWebLinks.VideoUrl = "";
        new NP2OnClickActionCtrl(OnClickActionType.GOTO_YOUTUBE).OnClick();
        Assert.Equal(4, w.Flow.OpenedUrls.Count);
        Assert.Contains(w.Log.Errors, e => e.Contains("no address", StringComparison.Ordinal));
    }

    [Fact]
    public void NoMenuOffersAWebPageTheGameDoesNotHaveAndTheCreditsNameTheFontAndItsLicence()
    {
        w.OpenMain();
        foreach (string wnd in new[] { "SettingsBtn", "CreditsBtn" })
        {
            w.Click(wnd);
            foreach (string link in new[] { "PrivacyBtn", "ReviewBtn", "SocialBtn", "VideoBtn" })
            {
                // Find returning null means the link is absent from the window's tree; a button
                // that was merely hidden would still fail this.
                Assert.Null(w.Top!.Node.Find(link));
            }
            if (wnd == "CreditsBtn")
            {
                // The drawn texts are joined with spaces so that a phrase broken at a space into
                // several drawn pieces is still found.
                string page = string.Join(" ", w.Drawn);
                Assert.Contains("Noto Sans CJK SC", page, StringComparison.Ordinal);
                Assert.Contains("SIL Open Font License", page, StringComparison.Ordinal);
            }
            w.Click("CloseBtn");
        }
        Assert.Empty(w.Flow.OpenedUrls);
    }

    [Fact]
    public void BattleActionsReachTheGameFlowTheWindowManagerWasStartedWith()
    {
        new NP2OnClickActionCtrl(OnClickActionType.NONE).OnClick();
        new NP2OnClickActionCtrl(OnClickActionType.QUIT_WAR).OnClick();
        new NP2OnClickActionCtrl(OnClickActionType.PLAY_NEXT_WAR_TUT_STEP).OnClick();
        new NP2OnClickActionCtrl(OnClickActionType.ENTER_4P_DEFAULT_STORY).OnClick();
        // Four clicks give three calls, since NONE must do nothing. The story action arrives as
        // story 1 with the tutorial flag False, and it also marks the START_BATTLE_BTN step done.
        Assert.Equal(new[] { "quit war", "next", "open 1 False" }, w.Flow.Calls);
        Assert.Empty(w.Log.Errors);
        Assert.NotEqual(0, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.START_BATTLE_BTN));
    }

    [Fact]
    public void ToggleActionsFlipAndSave()
    {
        new NP2OnClickActionCtrl(OnClickActionType.TOGGLE_SOUND).OnClick();
        Assert.True(UserInfos.Instance.IsSoundMuted);
        Assert.False(UserInfos.Instance.IsBGMMuted);
        // A clean flag straight after the toggle shows that the action saved by itself, with no
        // later save needed.
        Assert.False(UserInfos.Instance.isDirty);
        new NP2OnClickActionCtrl(OnClickActionType.TOGGLE_BGM).OnClick();
        // Reset drops the instance in memory, so the two muted flags read below can come only from
        // what the toggles stored.
        UserInfos.Reset();
        UserInfos.Instance.LoadDatas();
        Assert.True(UserInfos.Instance.IsSoundMuted);
        Assert.True(UserInfos.Instance.IsBGMMuted);
    }

    [Fact]
    public void AllSixteenActionsAreKnown()
    {
        // Pins the numbers as well as the count: the values must run from 0 to 15 without a gap,
        // so adding, removing or renumbering an action fails here.
        Assert.Equal(Enumerable.Range(0, 16), Enum.GetValues<OnClickActionType>().Select(v => (int)v));
    }

    private sealed class Counter : UINode
    {
        /// <summary>
        /// Goes up once per Update, so it tells how many frames really reached the node.
        /// </summary>
        public int Frames;

        protected override void Update(float dt) => Frames++;
    }

    [Fact]
    public void AutoDestroyWithNoDurationGoesInTheSecondFrameAndItsSiblingsKeepUpdating()
    {
        var parent = w.Ui.Root.Node.Add(new UINode("Host"));
        var before = parent.Add(new Counter());
        var auto = parent.Add(new AutoDestroy("Auto", 0f));
        // Placed behind the node that goes away: if removing a child during the update made the
        // loop skip the next one, this counter would show 1 instead of 2.
        var after = parent.Add(new Counter());
        w.Frame();
        Assert.False(auto.Destroyed);
        w.Frame();
        Assert.True(auto.Destroyed);
        Assert.Null(parent.FindChild("Auto"));
        Assert.Equal(2, after.Frames);
        Assert.Equal(2, before.Frames);
    }

    /// <summary>
    /// The time must be exceeded, not just reached. With 0.5 and steps of 0.125, four steps make
    /// exactly 0.5 and the fifth passes it; one more frame goes by as with a zero duration, so the
    /// node is alive after 5 frames and gone after the 6th. With 0.25 and 0.1 it is gone after the
    /// 4th.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.125f, 5)]
    [InlineData(0.25f, 0.1f, 3)]
    public void AutoDestroyWaitsUntilItsTimeHasPassed(float duration, float dt, int framesAlive)
    {
        var auto = w.Ui.Root.Node.Add(new AutoDestroy("Auto", duration));
        int frames = 0;
        // The cap of 100 keeps a node that is never destroyed from hanging the run; the count then
        // differs from the expected one and the test fails.
        while (!auto.Destroyed && frames < 100)
        {
            w.Frame(dt);
            frames++;
        }
        Assert.Equal(framesAlive + 1, frames);
    }

    [Fact]
    public void AutoHideHidesAfterItsDurationAndStartsAgainWhenShown()
    {
        // Three steps of 0.125 add up to exactly 0.375 and the node must still show; the fourth
        // hides it.
        var hide = w.Ui.Root.Node.Add(new AutoHide("Hint", 0.375f));
        for (int i = 0; i < 3; i++)
        {
            w.Frame(0.125f);
            Assert.True(hide.ActiveSelf);
        }
        w.Frame(0.125f);
        Assert.False(hide.ActiveSelf);
        // One frame passes while the node is hidden. After SetActive it must again last three full
        // frames, so neither the old time nor the hidden frame may count.
        w.Frame(0.125f);
        hide.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            w.Frame(0.125f);
            Assert.True(hide.ActiveSelf);
        }
        w.Frame(0.125f);
        Assert.False(hide.ActiveSelf);
    }

    [Fact]
    public void TapToHideHidesItsTargetOrItself()
    {
        var panel = w.Ui.Root.Node.Add(new UISprite("Panel", 400, 300));
        var tap = panel.Add(new TapToHide("Tap", 400, 300, panel));
        var solo = w.Ui.Root.Node.Add(new TapToHide("Solo", 100, 100));
        // Moved 500 aside, more than the panel's width of 400, so the two tap areas do not lie
        // over each other.
        solo.At(500, 0);
        w.ClickNode(tap);
        Assert.False(panel.ActiveSelf);
        w.ClickNode(solo);
        Assert.False(solo.ActiveSelf);
    }
}
