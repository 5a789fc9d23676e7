/*
 * Tests the window manager with small windows that count how often they are shown and hidden. The
 * constructor starts a manager with a manual clock and registers its windows by name; Dispose
 * resets it and puts the old log back. Windows sit in mWndList with the top one last, while
 * toppings and messages are kept in lists of their own. Time passes through calls to Update, so
 * delayed destruction and fading can be stepped exactly.
 */
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

[Collection("Singletons")]
public sealed class UIManagerTests : IDisposable
{
    private sealed class TestWnd : UIBehaviour
    {
        public int Shows;
        public int Hides;

        public TestWnd(string name)
            : base(name)
        {
        }

        protected override void Build(UINode root) => root.Add(new UIButton("Btn", 100, 40, UIColor.White));

        protected override void OnShow() => Shows++;

        protected override void OnHide() => Hides++;
    }

    private readonly UIManager ui;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still catches the log that the
    /// constructor then replaces.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public UIManagerTests()
    {
        PlatformLog.Instance = new RecordingLog();
        Localization.Clear();
        ui = UIManager.Start(new UIRoot(), new RecordingGameFlow(), new ManualClock());
        ui.RegisterTemplate("A", () => new TestWnd("A"));
        ui.RegisterTemplate("B", () => new TestWnd("B"));
        // ShowConfirmationWnd needs a template to build its box from, so the real confirmation
        // window is registered beside the test windows.
        ui.RegisterTemplate("UIConfirmation", () => new UIConfirmation());
    }

    public void Dispose()
    {
        UIManager.Reset();
        PlatformLog.Instance = oldLog;
    }

    [Fact]
    public void OnlyTheTopWindowIsDisplayedAndDestroyingItShowsTheOneBelow()
    {
        var a = (TestWnd)ui.CreateWindow("A")!;
        // Creating a window does not show it; OnShow runs with ShowWindow.
        Assert.False(a.IsDisplaying);
        Assert.Equal(0, a.Shows);
        ui.ShowWindow(a);
        var b = (TestWnd)ui.CreateAndShowWindow("B")!;
        Assert.False(a.IsDisplaying);
        Assert.True(b.IsDisplaying);
        // Showing a window that is already in the list moves it to the top and adds no second
        // entry: the size stays 2 and a is now at index 1.
        ui.ShowWindow(a);
        Assert.Equal(2, ui.mWndList.size);
        Assert.Same(a, ui.mWndList[1]);
        ui.DestroyWindow(a);
        Assert.True(b.IsDisplaying);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void DestroyingALowerWindowTouchesNoOtherAndEmptyListsAreSafe()
    {
        var a = (TestWnd)ui.CreateAndShowWindow("A")!;
        var b = (TestWnd)ui.CreateAndShowWindow("B")!;
        // The count before the call is the base: removing the covered window must neither show nor
        // hide b again.
        int bShows = b.Shows;
        ui.DestroyWindow(a);
        Assert.Equal(bShows, b.Shows);
        Assert.Equal(0, b.Hides);
        ui.DestroyOnTopWindow();
        Assert.Equal(0, ui.mWndList.size);
        ui.DestroyOnTopWindow();
        // This window was never shown, so it is not in the list, yet DestroyWindow must still
        // destroy it.
        var loose = (TestWnd)ui.CreateWindow("A")!;
        ui.DestroyWindow(loose);
        Assert.True(loose.IsDestroyed);
        Assert.Null(ui.CreateWindow("Missing"));
        Assert.Equal(0, ui.mWndList.size);
    }

    [Fact]
    public void ClearAllWindowsDestroysAtTheEndOfTheFrameAndKeepsToppings()
    {
        var a = ui.CreateAndShowWindow("A")!;
        var top = ui.CreateAndShowTopping("B")!;
        ui.ClearAllUIWindows();
        // Clearing merely marks the windows; they live until the next Update, so code running in
        // the same frame can still use them.
        Assert.False(a.IsDestroyed);
        ui.Update(0.016f);
        Assert.True(a.IsDestroyed);
        Assert.True(top.IsDisplaying);
        Assert.Equal(1, ui.mToppingList.size);
    }

    [Fact]
    public void OneButtonConfirmationRunsItsHandlerOnce()
    {
        int ran = 0;
        // Empty button texts and no second handler give the one-button form: Cancel is hidden, OK
        // takes its single position and falls back to the text "OK".
        ui.ShowConfirmationWnd("Not enough Trophies", "", "", () => ran++, null);
        var box = (UIConfirmation)ui.mWndList[0];
        Assert.False(box.CancelBtn.ActiveSelf);
        Assert.Equal((UIConfirmation.OK_BTN_POS_SINGLE_BTN.x, UIConfirmation.OK_BTN_POS_SINGLE_BTN.y), (box.OKBtn.X, box.OKBtn.Y));
        Assert.Equal("OK", box.OKBtnLbl.Text);
        box.OKBtn.OnClick(ui.Root);
        Assert.Equal(1, ran);
        Assert.Equal(0, ui.mWndList.size);

        // The handler would raise the count to 11, so the 1 after Cancel shows that it did not
        // run.
        ui.ShowConfirmationWnd("Sure?", () => ran += 10);
        var two = (UIConfirmation)ui.mWndList[0];
        Assert.Equal((UIConfirmation.OK_BTN_POS_TWO_BTNS.x, UIConfirmation.OK_BTN_POS_TWO_BTNS.y), (two.OKBtn.X, two.OKBtn.Y));
        two.CancelBtn.OnClick(ui.Root);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void MessagesStackUpwardAndFadeAfterTheirTime()
    {
        ui.ShowHighlightMsg("one");
        ui.ShowHighlightMsg("two");
        ui.ShowWarning("three");
        var items = ui.mMsgRoot.activeMsgItems;
        // The newest message sits at 0 and each older one is 48 higher; warnings join the same
        // stack as highlights.
        Assert.Equal(new[] { 96f, 48f, 0f }, new[] { items[0].Y, items[1].Y, items[2].Y });
        // After 48 steps of 0.1 all three are still there at 4.8 seconds, and two more steps, to
        // about 5, remove them.
        for (int i = 0; i < 48; i++)
        {
            ui.Update(0.1f);
        }
        Assert.Equal(3, items.size);
        ui.Update(0.1f);
        ui.Update(0.1f);
        Assert.Equal(0, items.size);
    }
}
