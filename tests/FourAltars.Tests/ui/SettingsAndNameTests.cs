/*
 * Drives the settings window and the player name window through clicks and typed keys, and checks
 * what they show and store. Sound switches live in UserInfos and reach the open page through
 * client events, while the language is kept in the desktop preferences under D_KEY. To prove that
 * something was saved, the tests read it back into a new object and do not ask the one that was
 * changed. The name window checks its input once per frame, so a value set directly needs a Frame
 * call before its message can be read.
 */
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

[Collection("Singletons")]
public sealed class SettingsAndNameTests : IDisposable
{
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    private UISettings OpenSettings()
    {
        w.OpenMain();
        w.Click("SettingsBtn");
        return w.TopAs<UISettings>();
    }

    /// <summary>
    /// Both nodes are compared as a pair, so a switch showing both marks or neither fails as well.
    /// </summary>
    private static (bool on, bool off) Marks(UINode on, UINode off) => (on.ActiveSelf, off.ActiveSelf);

    [Fact]
    public void SwitchMarksFollowEveryToggleAtOnceAndTheButtonsSave()
    {
        UISettings s = OpenSettings();
        w.Click("Tab_Sound");
        Assert.Equal((true, false), Marks(s.BGM_ON, s.BGM_OFF));
        Assert.Equal((true, false), Marks(s.Sound_ON, s.Sound_OFF));

        w.Click("BGMBtn");
        Assert.Equal((false, true), Marks(s.BGM_ON, s.BGM_OFF));
        Assert.Equal((true, false), Marks(s.Sound_ON, s.Sound_OFF));
        Assert.True(UserInfos.Instance.IsBGMMuted);
        Assert.False(UserInfos.Instance.isDirty);
        // Reset drops the instance held in memory, so the mute flag seen after LoadDatas must come
        // from the store.
        UserInfos.Reset();
        UserInfos.Instance.LoadDatas();
        Assert.True(UserInfos.Instance.IsBGMMuted);

        // A toggle from elsewhere (the battle's own switch, a key binding) shows without a click.
        UserInfos.Instance.ToggleSound();
        // UserInfos.Instance was replaced after the page was opened, yet the mark must still
        // follow it.
        Assert.Equal((false, true), Marks(s.Sound_ON, s.Sound_OFF));
        UserInfos.Instance.ToggleBGM();
        Assert.Equal((true, false), Marks(s.BGM_ON, s.BGM_OFF));
        w.Click("SoundBtn");
        Assert.Equal((true, false), Marks(s.Sound_ON, s.Sound_OFF));
    }

    [Fact]
    public void ClosedSettingsStopListening()
    {
        // Other listeners may already exist for the music event, so the count is taken before
        // opening and compared relative to that.
        int bgm = ClientEventManager.Instance.GetHandlerCount(ClientEvent.CE_BGM_MUTE_CHANGED);
        UISettings s = OpenSettings();
        Assert.Equal(bgm + 1, ClientEventManager.Instance.GetHandlerCount(ClientEvent.CE_BGM_MUTE_CHANGED));
        w.Click("CloseBtn");
        Assert.True(s.IsDestroyed);
        Assert.Equal(bgm, ClientEventManager.Instance.GetHandlerCount(ClientEvent.CE_BGM_MUTE_CHANGED));
        Assert.Equal(0, ClientEventManager.Instance.GetHandlerCount(ClientEvent.CE_SOUND_MUTE_CHANGED));
        // With the window closed, this toggle must leave its old marks at (true, false); a handler
        // still attached would turn them round.
        UserInfos.Instance.ToggleBGM();
        Assert.Equal((true, false), Marks(s.BGM_ON, s.BGM_OFF));
    }

    [Fact]
    public void ChoosingALanguageRelabelsAtOnceAndKeepsTheSavedSettingsLayout()
    {
        UISettings s = OpenSettings();
        // The stored B_KEY text is taken before the choice and must be identical afterwards, so a
        // language change may not write into that record.
        string saved = w.Store.Values["B_KEY"];
        w.Click("Language_ChineseTraditional");
        Assert.Equal(LocalizationLoader.LANGUAGE_CHINESETRADITIONAL, Localization.Language);
        Assert.Contains("設定", w.Drawn);
        Assert.Contains("語言", w.Drawn);
        Assert.Equal(UITheme.Accent, s.LanguageBtns[2].Color);
        Assert.Equal(UITheme.Secondary, s.LanguageBtns[0].Color);
        Assert.Equal(saved, w.Store.Values["B_KEY"]);
        // The choice is kept in the desktop preferences for the next start.
        var kept = new DesktopPrefs();
        kept.Deserialize(GameUser.ConvertHexStrToBytes(w.Store.Values["D_KEY"]));
        Assert.Equal(LocalizationLoader.LANGUAGE_CHINESETRADITIONAL, kept.Language);
        w.Click("Tab_Sound");
        // The sound page was not the one on view when the language changed, so this shows that
        // hidden pages are relabelled too.
        Assert.Contains("音樂", w.Drawn);

        w.Click("Tab_General");
        w.Click("Language_English");
        w.Click("Tab_Sound");
        Assert.Contains("Music", w.Drawn);
        w.Click("CloseBtn");
        // The main window was covered during both changes and must come back in English.
        Assert.Contains("Battle", w.Drawn);
    }

    private UIPlayerNameSettings OpenName()
    {
        w.OpenMain();
        w.Click("PlayerNameBtn");
        return w.TopAs<UIPlayerNameSettings>();
    }

    /// <summary>
    /// Twenty letters pass and twenty-one are refused with a message. The filter ignores case and
    /// finds a word inside a longer one, but a space within it lets the text through. An empty name
    /// cannot be confirmed, though no message explains it.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("Aldric", "", true)]
    [InlineData("abcdefghijklmnopqrst", "", true)]
    [InlineData("abcdefghijklmnopqrstu", "Character Limit: 20", false)]
    [InlineData("BadWord", "存在不合适输入", false)]
    [InlineData("xxBADWORDxx", "存在不合适输入", false)]
    [InlineData("一个坏人", "存在不合适输入", false)]
    [InlineData("Bad Word", "", true)]
    public void TheNameIsCheckedEveryFrame(string typed, string message, bool canConfirm)
    {
        UIPlayerNameSettings wnd = OpenName();
        // The input has focus as soon as the window opens, so the typed text goes there without a
        // click.
        Assert.Same(wnd.NameInput, w.Ui.Root.Focused);
        wnd.NameInput.Value = "";
        w.Type(typed);
        // The input keeps all that was typed, even 21 letters; the limit acts through the message
        // and the button, not by cutting the text.
        Assert.Equal(typed, wnd.NameInput.Value);
        Assert.Equal(message, wnd.MsgLbl.Text);
        Assert.Equal(canConfirm, wnd.ConfirmBtn.Enabled);
    }

    [Fact]
    public void TheLimitMessageIsLocalisedAndTheFilterMessageIsNot()
    {
        LocalizationLoader.SetLanguage(LocalizationLoader.LANGUAGE_CHINESESIMPLIFIED);
        UIPlayerNameSettings wnd = OpenName();
        wnd.NameInput.Value = new string('x', 21);
        w.Frame();
        Assert.Equal("字数上限: 20", wnd.MsgLbl.Text);
        LocalizationLoader.SetLanguage(LocalizationLoader.LANGUAGE_ENGLISH);
        wnd.NameInput.Value = "badword";
        w.Frame();
        // The filter's message is expected in Chinese although the language is now English, unlike
        // the limit message, which goes through the language table.
        Assert.Equal("存在不合适输入", wnd.MsgLbl.Text);
    }

    [Fact]
    public void ConfirmStoresTheNameSavesAndReturnsToTheMainWindow()
    {
        UIPlayerNameSettings wnd = OpenName();
        Assert.Equal("New Player", wnd.NameInput.Value);
        // Three backspaces turn "New Player" into "New Pla", which also shows that the caret
        // starts at the end of the name.
        for (int i = 0; i < 3; i++)
        {
            w.Key(UIKey.Backspace);
        }
        w.Type("Fox");
        Assert.Equal("New PlaFox", wnd.NameInput.Value);
        w.Click("ConfirmBtn");
        Assert.True(wnd.IsDestroyed);
        Assert.Equal("New PlaFox", ((UIMainScene)w.Top!).PlayerNameLbl.Text);
        UserInfos.Reset();
        UserInfos.Instance.LoadDatas();
        Assert.Equal("New PlaFox", UserInfos.Instance.PlayerName);
    }

    [Fact]
    public void ADisabledConfirmDoesNothing()
    {
        UIPlayerNameSettings wnd = OpenName();
        wnd.NameInput.Value = "badword";
        w.Frame();
        w.ClickNode(wnd.ConfirmBtn);
        Assert.Same(wnd, w.Top);
        Assert.Equal("New Player", UserInfos.Instance.PlayerName);
        w.Key(UIKey.Escape);
        Assert.True(wnd.IsDestroyed);
        // The window takes its validation callback off the input when it is destroyed.
        Assert.Null(wnd.NameInput.OnValidate);
    }
}
