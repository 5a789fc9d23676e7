/*
 * Drives the menus by key presses, button clicks and typed text, as a desktop player would, and
 * checks which window ends up on top. Quitting is followed through its confirmation box to the
 * "quit game" call recorded by the game flow. The battle test uses a UIWar window opened directly,
 * with the selection count supplied by the test, and watches MenuPaused as windows come and go
 * above it. The renaming test checks both the text being edited and the name that is finally kept.
 */
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>Quitting, the battle's pause menu and renaming, as a desktop player uses them.</summary>
[Collection("Singletons")]
public sealed class DesktopShellTests : IDisposable
{
    private readonly MenuWorld w = new();
    /// <summary>
    /// Counted anew from the recorded calls at each read, so it can be compared before and after a
    /// click.
    /// </summary>
    private int quits => w.Flow.Calls.Count(c => c == "quit game");

    public void Dispose() => w.Dispose();

    [Fact]
    public void QuitAndEscOnTheMainWindowAskFirstAndOnlyQuitOnQuit()
    {
        w.OpenMain();
        w.Key(UIKey.Escape);
        UIConfirmation box = w.TopAs<UIConfirmation>();
        Assert.Contains("Quit the game?", w.Drawn);
        // Esc again answers the question with "Not now".
        w.Key(UIKey.Escape);
        Assert.IsType<UIMainScene>(w.Top);
        Assert.Equal(0, quits);

        w.Click("QuitBtn");
        w.TopAs<UIConfirmation>();
        w.Click("CancelBtn");
        Assert.Equal(0, quits);
        w.Click("QuitBtn");
        w.Click("OKBtn");
        Assert.Equal(1, quits);
        Assert.Contains("Quit", w.Log.Lines);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void EscInBattleClearsASelectionFirstThenPausesAndEscResumes()
    {
        var war = (UIWar)w.Ui.CreateWindow("UIWar")!;
        w.Ui.ShowWindow(war);
        w.Frame();
        int selected = 1;
        // The lambda reads the local variable each time it is called, so setting selected to 0
        // further down is enough to play a cleared selection.
        war.SelectedCount = () => selected;

        w.Key(UIKey.Escape);
        Assert.Same(war, w.Top);
        Assert.False(w.Ui.MenuPaused);

        selected = 0;
        w.Key(UIKey.Escape);
        UIPauseMenu menu = w.TopAs<UIPauseMenu>();
        Assert.True(w.Ui.MenuPaused);
        foreach (string b in new[] { "ResumeBtn", "PauseSettingsBtn", "PauseRetreatBtn", "PauseQuitBtn" })
        {
            Assert.True(menu.Node.Find(b)!.ActiveInHierarchy, b);
        }

        // Settings open over the menu; the battle stays paused until the menu itself goes.
        w.Click("PauseSettingsBtn");
        w.TopAs<UISettings>();
        Assert.True(w.Ui.MenuPaused);
        w.Key(UIKey.Escape);
        Assert.Same(menu, w.Top);
        Assert.True(w.Ui.MenuPaused);
        w.Key(UIKey.Escape);
        Assert.Same(war, w.Top);
        Assert.False(w.Ui.MenuPaused);

        // Pausing again from a resumed battle must work, and quitting from the pause menu also
        // passes through a box whose OK button makes the one quit call.
        w.Key(UIKey.Escape);
        w.Click("PauseQuitBtn");
        w.Click("OKBtn");
        Assert.Equal(1, quits);
    }

    [Fact]
    public void EnterConfirmsTheNameEscKeepsTheOldOneAndTheCaretEditsInPlace()
    {
        w.OpenMain();
        string before = UserInfos.Instance.PlayerName;
        w.Click("PlayerNameBtn");
        UIPlayerNameSettings wnd = w.TopAs<UIPlayerNameSettings>();
        w.Type("Zed");
        w.Key(UIKey.Escape);
        Assert.Equal(before, UserInfos.Instance.PlayerName);
        Assert.True(wnd.IsDestroyed);

        w.Click("PlayerNameBtn");
        wnd = w.TopAs<UIPlayerNameSettings>();
        wnd.NameInput.Value = "Adric";
        // Worked through: the caret starts behind "Adric" at 5, two steps left put it at 3, and
        // Backspace takes the "r", leaving "Adic" with the caret at 2. The three typed letters
        // move it to 5.
        w.Key(UIKey.Left);
        w.Key(UIKey.Left);
        w.Key(UIKey.Backspace);
        w.Type("Жé€");
        Assert.Equal("AdЖé€ic", wnd.NameInput.Value);
        // The caret counts characters, not encoded bytes: the three letters need more than one
        // byte each in UTF-8 but move it by three.
        Assert.Equal(5, wnd.NameInput.Caret);
        // One step right passes the "i", so the "!" lands between "i" and "c".
        w.Key(UIKey.Right);
        w.Type("!");
        w.Key(UIKey.Enter);
        Assert.Equal("AdЖé€i!c", UserInfos.Instance.PlayerName);
        Assert.True(wnd.IsDestroyed);
        Assert.Contains("AdЖé€i!c", w.Drawn);
    }
}
