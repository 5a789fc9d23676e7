/*
 * Shows a message with one or two buttons and runs the caller's handler for the one chosen.
 * ResetConfirmation stores the texts and handlers, and OnShow then copies the texts to the widgets
 * and picks the one- or two-button layout, so it must be called before the window is shown. Both
 * buttons and Esc end in Close, which runs the matching handler and destroys the window. Hiding or
 * destroying the box drops both handlers.
 */
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The confirmation box: a message, OK, and an optional cancel button.</summary>
public sealed class UIConfirmation : UIBehaviour, IEscapeHandler
{
    // Two 300-wide buttons side by side with a 50 gap stay inside the 720 x 480 panel, 15 from its sides.
    public static readonly (float x, float y, float z) OK_BTN_POS_SINGLE_BTN = (0, -165, 0);
    public static readonly (float x, float y, float z) OK_BTN_POS_TWO_BTNS = (175, -165, 0);

    public UIButton CancelBtn = null!;
    public UIButton OKBtn = null!;
    public UILabel CancelBtnLbl = null!;
    public UILabel OKBtnLbl = null!;
    public UILabel ConfirmationInfosLbl = null!;
    public ConfirmActionHandler? confirmActionHandler;
    public ConfirmActionHandler? cancelActionHandler;
    public string confirmationInfos = "";
    public string okBtnText = "";
    public string cancelBtnText = "";

    public UIConfirmation()
        : base("UIConfirmation")
    {
    }

    protected override void Build(UINode root)
    {
        root.Add(UITheme.Backdrop_());
        UISprite panel = root.Add(UITheme.Panel_("Panel", 720, 480));
        ConfirmationInfosLbl = panel.Add(UITheme.Label("ConfirmationInfosLbl", 30));
        ConfirmationInfosLbl.Width = 640;
        ConfirmationInfosLbl.At(0, 40);
        OKBtn = panel.Add(UITheme.Button("OKBtn", 300, 84, null));
        OKBtnLbl = OKBtn.Label;
        OKBtn.OnClicked = OnOK;
        CancelBtn = panel.Add(UITheme.Button("CancelBtn", 300, 84, null, primary: false));
        // Mirrors the OK button's two-button place to x = -175. Cancel stays there in both
        // layouts; OnShow moves OK alone.
        CancelBtn.At(-OK_BTN_POS_TWO_BTNS.x, OK_BTN_POS_TWO_BTNS.y);
        CancelBtnLbl = CancelBtn.Label;
        CancelBtn.OnClicked = OnCancel;
    }

    public void ResetConfirmation(string infos, string okText, string cancelText,
        ConfirmActionHandler? confirm, ConfirmActionHandler? cancel)
    {
        confirmationInfos = infos;
        okBtnText = okText;
        cancelBtnText = cancelText;
        confirmActionHandler = confirm;
        cancelActionHandler = cancel;
    }

    protected override void OnShow()
    {
        ConfirmationInfosLbl.SetKey(confirmationInfos);
        OKBtnLbl.SetKey(string.IsNullOrEmpty(okBtnText) ? "OK" : okBtnText);
        // An empty or null cancel text means a box with a single choice: Cancel is switched off
        // and OK moves to the middle.
        if (string.IsNullOrEmpty(cancelBtnText))
        {
            CancelBtn.Enabled = false;
            CancelBtn.SetActive(false);
            OKBtn.At(OK_BTN_POS_SINGLE_BTN.x, OK_BTN_POS_SINGLE_BTN.y);
        }
        else
        {
            OKBtn.At(OK_BTN_POS_TWO_BTNS.x, OK_BTN_POS_TWO_BTNS.y);
            CancelBtnLbl.SetKey(cancelBtnText);
            CancelBtn.SetActive(true);
            CancelBtn.Enabled = true;
        }
    }

    private void OnOK() => Close(ref confirmActionHandler);

    private void OnCancel() => Close(ref cancelActionHandler);

    private void Close(ref ConfirmActionHandler? handler)
    {
        // The handler is copied and its field cleared before the call, so a second click cannot
        // run it again, and a handler that opens another window, which hides this box and clears
        // the fields, does no harm.
        ConfirmActionHandler? h = handler;
        handler = null;
        h?.Invoke();
        UIManager.Instance.DestroyWindow(this);
    }

    public void OnEscape()
    {
        // With Cancel hidden, Esc counts as OK, so a one-button box still runs its confirm
        // handler.
        if (CancelBtn.ActiveSelf)
        {
            OnCancel();
        }
        else
        {
            OnOK();
        }
    }

    protected override void OnHide() => ClearHandlers();

    public override void OnDestroyed() => ClearHandlers();

    private void ClearHandlers()
    {
        confirmActionHandler = null;
        cancelActionHandler = null;
    }
}
