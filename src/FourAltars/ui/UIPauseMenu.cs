/*
 * Runs the pause window of a battle and holds UIManager's MenuPaused flag while the window is up.
 * Build creates the panel and its buttons in the four-row arrangement; OnShow then raises the
 * flag, applies CanRetreat and has Layout place the buttons again. Resume, reached from the close
 * button, the Resume button, Escape or a confirmed retreat, lowers the flag and destroys the
 * window.
 */
using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>The battle's pause menu (Esc): the battle stands still while it is open.</summary>
public sealed class UIPauseMenu : UIBehaviour, IEscapeHandler
{
    public const float PANEL_WIDTH = 460f;
    public const float PANEL_HEIGHT = 470f;
    public const float BUTTON_STEP = 84f;

    public UIButton ResumeBtn = null!;
    public UIButton SettingsBtn = null!;
    public UIButton RetreatBtn = null!;
    public UIButton QuitBtn = null!;

    /// <summary>Whether the retreat button is offered; set before the menu is shown.</summary>
    public bool CanRetreat = true;

    private UISprite panel = null!;

    public UIPauseMenu()
        : base(UITemplates.PAUSE_MENU)
    {
    }

    protected override void Build(UINode root)
    {
        panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Paused", out UIButton close);
        close.OnClicked = Resume;
        float y = PANEL_HEIGHT / 2 - UIWindowFrame.TITLE_HEIGHT - 64;
        ResumeBtn = AddButton(panel, "ResumeBtn", "Resume", y, primary: true);
        ResumeBtn.OnClicked = Resume;
        SettingsBtn = AddButton(panel, "PauseSettingsBtn", "Settings", y - BUTTON_STEP, primary: false);
        SettingsBtn.OnClicked = () => UIManager.Instance.CreateAndShowWindow(UITemplates.SETTINGS);
        RetreatBtn = AddButton(panel, "PauseRetreatBtn", "Retreat", y - 2 * BUTTON_STEP, primary: false);
        RetreatBtn.Color = UITheme.Danger;
        RetreatBtn.GradientBottom = UITheme.DangerBottom;
        RetreatBtn.OnClicked = () => UIManager.Instance.ShowConfirmationWnd("Are you sure you want to give the order to retreat?", "Retreat", "Not now",
            () =>
            {
                // The menu closes and the pause flag drops before the battle is told to quit; with
                // no WarManager instance the order ends there.
                Resume();
                WarManager.Instance?.QuitWar();
            }, null);
        QuitBtn = AddButton(panel, "PauseQuitBtn", "Quit", y - 3 * BUTTON_STEP, primary: false);
        QuitBtn.OnClicked = UIGameFlow.AskToQuit;
    }

    private static UIButton AddButton(UINode panel, string name, string key, float y, bool primary)
    {
        UIButton b = panel.Add(UITheme.Button(name, PANEL_WIDTH - 120, 68, key, primary, fontSize: 28));
        b.At(0, y);
        return b;
    }

    protected override void OnShow()
    {
        UIManager.Instance.MenuPaused = true;
        RetreatBtn.SetActive(CanRetreat);
        Layout();
    }

    // Without the retreat (the tutorial) the panel closes up instead of leaving a hole above Quit.
    private void Layout()
    {
        int rows = CanRetreat ? 4 : 3;
        // A missing row takes one BUTTON_STEP off the height: three rows give 470 - 84 = 386, and
        // Quit lands at y - 168, the place of the hidden Retreat button.
        panel.Height = PANEL_HEIGHT - (4 - rows) * BUTTON_STEP;
        float y = panel.Height / 2 - UIWindowFrame.TITLE_HEIGHT - 64;
        ResumeBtn.At(0, y);
        SettingsBtn.At(0, y - BUTTON_STEP);
        RetreatBtn.At(0, y - 2 * BUTTON_STEP);
        QuitBtn.At(0, y - (rows - 1) * BUTTON_STEP);
    }

    /// <summary>
    /// Clears the flag here as well, because a window destroyed by a route other than Resume would
    /// otherwise leave MenuPaused set.
    /// </summary>
    public override void OnDestroyed() => UIManager.Instance.MenuPaused = false;

    public void Resume()
    {
        UIManager.Instance.MenuPaused = false;
        UIManager.Instance.DestroyWindow(this);
    }

    public void OnEscape() => Resume();
}
