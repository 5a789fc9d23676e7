/*
 * Builds the settings window: a framed panel with a row of tabs above a shared area that holds
 * four page objects. Build creates the pages once, and ShowPage then switches between them by
 * activating one page's node and marking its tab, so hidden pages keep their state. While the
 * window is shown, three client events refresh the sound and display pages, and OnHide and
 * OnDestroyed both end that subscription. A key capture on the controls page is cancelled before
 * the page changes, the window hides or Esc closes anything.
 */
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// The settings, one page at a time behind a row of tabs: general (language, colours, edge
/// panning), sound (volumes and the music and sound switches, whose marks follow the saved flags
/// whoever toggles them), display, and controls (the key table, rebindable).
/// </summary>
public sealed class UISettings : UIBehaviour, IEscapeHandler
{
    /// <summary>
    /// The values double as indexes into TAB_KEYS and TabBtns, so the order here and the order of
    /// the keys must change together.
    /// </summary>
    public enum Page
    {
        General,
        Sound,
        Display,
        Controls,
    }

    public const float PANEL_WIDTH = SettingsLayout.PANEL_WIDTH;
    public const float PANEL_HEIGHT = SettingsLayout.PANEL_HEIGHT;
    public const float TAB_HEIGHT = 52f;

    private static readonly string[] TAB_KEYS = { "General", "Sound", "Display", "Controls" };

    public UINode BGM_ON = null!;
    public UINode BGM_OFF = null!;
    public UINode Sound_ON = null!;
    public UINode Sound_OFF = null!;
    public UIButton[] LanguageBtns = null!;
    public readonly UIButton[] TabBtns = new UIButton[TAB_KEYS.Length];

    public SettingsGeneralPage General = null!;
    public SettingsSoundPage Sound = null!;
    public SettingsDisplayPage Display = null!;
    public SettingsControlsPage Controls = null!;

    public Page CurrentPage { get; private set; }

    public UISettings()
        : base(UITemplates.SETTINGS)
    {
    }

    /// <summary>
    /// ShowPage comes last because it touches all four pages and the tab buttons, which are null
    /// until the code above it has run.
    /// </summary>
    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Settings", out _);
        float tabY = PANEL_HEIGHT / 2 - UIWindowFrame.TITLE_HEIGHT - UITheme.Space - TAB_HEIGHT / 2 - 4;
        // The 3 counts the 12-unit gaps between four tabs. With a tab added it must become 4, or
        // the row runs past the page width.
        float tabWidth = (SettingsLayout.PAGE_WIDTH - 3 * 12) / TAB_KEYS.Length;
        for (int i = 0; i < TAB_KEYS.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own page; capturing
            // i would leave every tab with the loop's final value, 4.
            var page = (Page)i;
            UIButton tab = panel.Add(UITheme.Button("Tab_" + page, tabWidth, TAB_HEIGHT, TAB_KEYS[i], primary: false, fontSize: 24));
            // The first tab's left edge falls on the page's left edge, and the last tab's right
            // edge on its right: four widths and three gaps fill the page width.
            tab.At(-SettingsLayout.PAGE_WIDTH / 2 + tabWidth / 2 + i * (tabWidth + 12), tabY);
            tab.OnClicked = () => ShowPage(page);
            TabBtns[i] = tab;
        }
        var pages = panel.Add(new UINode("Pages", SettingsLayout.PAGE_WIDTH, SettingsLayout.PAGE_HEIGHT));
        pages.At(0, tabY - TAB_HEIGHT / 2 - 16 - SettingsLayout.PAGE_HEIGHT / 2);
        General = new SettingsGeneralPage(pages, ChooseLanguage);
        LanguageBtns = General.Language.Buttons;
        Sound = new SettingsSoundPage(pages);
        (BGM_ON, BGM_OFF, Sound_ON, Sound_OFF) = (Sound.BGM_ON, Sound.BGM_OFF, Sound.Sound_ON, Sound.Sound_OFF);
        Display = new SettingsDisplayPage(pages);
        Controls = new SettingsControlsPage(pages);
        ShowPage(Page.General);
    }

    public void ShowPage(Page page)
    {
        Controls.CancelCapture();
        CurrentPage = page;
        General.Node.SetActive(page == Page.General);
        Sound.Node.SetActive(page == Page.Sound);
        Display.Node.SetActive(page == Page.Display);
        Controls.Node.SetActive(page == Page.Controls);
        for (int i = 0; i < TabBtns.Length; i++)
        {
            SettingsLayout.Highlight(TabBtns[i], i == (int)page);
        }
        RefreshAll();
    }

    private void RefreshAll()
    {
        General.Refresh();
        Sound.Refresh();
        Display.Refresh();
        Controls.Refresh();
    }

    protected override void OnShow()
    {
        RefreshAll();
        ClientEventManager.Instance.Register(ClientEvent.CE_BGM_MUTE_CHANGED, RefreshBGM);
        ClientEventManager.Instance.Register(ClientEvent.CE_SOUND_MUTE_CHANGED, RefreshSound);
        ClientEventManager.Instance.Register(ClientEvent.CE_DESKTOP_PREFS_CHANGED, RefreshDisplay);
    }

    protected override void OnHide() => Unregister();

    public override void OnDestroyed() => Unregister();

    /// <summary>
    /// Passes the same methods as OnShow, since delegates made from one method on one instance
    /// compare equal, while a lambda written again here would not.
    /// </summary>
    private void Unregister()
    {
        Controls.CancelCapture();
        ClientEventManager.Instance.Unregister(ClientEvent.CE_BGM_MUTE_CHANGED, RefreshBGM);
        ClientEventManager.Instance.Unregister(ClientEvent.CE_SOUND_MUTE_CHANGED, RefreshSound);
        ClientEventManager.Instance.Unregister(ClientEvent.CE_DESKTOP_PREFS_CHANGED, RefreshDisplay);
    }

    private void RefreshBGM(object? args) => Sound.RefreshBGM();

    private void RefreshSound(object? args) => Sound.RefreshSound();

    // The window may change size under the page (resized by hand, fullscreen key).
    private void RefreshDisplay(object? args) => Display.Refresh();

    /// <summary>Switches every text at once and keeps the choice for the next start.</summary>
    public void ChooseLanguage(string language)
    {
        LocalizationLoader.ChooseLanguage(language);
        General.Refresh();
    }

    /// <summary>
    /// Esc during a key capture only ends the capture and leaves the window open; a second press
    /// closes it.
    /// </summary>
    public void OnEscape()
    {
        if (Controls.IsCapturing)
        {
            Controls.CancelCapture();
            return;
        }
        UIManager.Instance.DestroyOnTopWindow();
    }
}
