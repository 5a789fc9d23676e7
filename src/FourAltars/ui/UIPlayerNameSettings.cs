using System.Globalization;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// Renaming the player: the name is checked every frame (not empty, at most 20 characters, no
/// filtered word in any letter case) and only a valid one can be confirmed, with the button or
/// Enter; Esc leaves the name as it was.
/// </summary>
public sealed class UIPlayerNameSettings : UIBehaviour, IEscapeHandler
{
    public const float PANEL_WIDTH = 720f;
    public const float PANEL_HEIGHT = 420f;

    /// <summary>Shown as it stands: the filter's message is not translated.</summary>
    public const string FILTERED_WORD_MSG = "存在不合适输入";
    public const string CHARACTER_LIMIT_KEY = "Character Limit";

    public UITextInput NameInput = null!;
    public UILabel MsgLbl = null!;
    public UIButton ConfirmBtn = null!;

    public UIPlayerNameSettings()
        : base(UITemplates.PLAYER_NAME_SETTINGS)
    {
    }

    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Change Name", out _);
        UILabel prompt = panel.Add(UITheme.Label("PromptLbl", 24, UITheme.TextDim, "Enter a new name"));
        prompt.Width = PANEL_WIDTH - 120;
        prompt.At(0, 74);
        NameInput = panel.Add(new UITextInput("NameInput", PANEL_WIDTH - 120, 68) { CornerRadius = UITheme.Radius, FontSize = 30 });
        NameInput.At(0, 14);
        MsgLbl = panel.Add(UITheme.Label("MsgLbl", 22, UITheme.Danger.Scale(1.35f)));
        MsgLbl.Width = PANEL_WIDTH - 120;
        MsgLbl.At(0, -44);
        ConfirmBtn = panel.Add(UITheme.Button("ConfirmBtn", 260, 76, "OK"));
        ConfirmBtn.At(0, 60, UIAnchor.Bottom);
        ConfirmBtn.OnClicked = OnConfirm;
    }

    protected override void OnShow()
    {
        NameInput.Value = UserInfos.Instance.PlayerName;
        NameInput.OnValidate = AcceptAll;
        NameInput.OnSubmit = OnConfirm;
        CheckName();
        UIManager.Instance.Root.Focus(NameInput);
    }

    protected override void OnHide()
    {
        NameInput.OnValidate = null;
        NameInput.OnSubmit = null;
    }

    private static char AcceptAll(string text, int pos, char c) => c;

    public override void FrameUpdate(float dt) => CheckName();

    /// <summary>Sets the message and the confirm button from the text now in the input.</summary>
    public void CheckName()
    {
        string name = NameInput.Value;
        if (name.Length == 0)
        {
            MsgLbl.SetText("");
            ConfirmBtn.Enabled = false;
        }
        else if (name.Length > WarUtils.PLAYER_NAME_CHARACTER_LIMIT)
        {
            MsgLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0}: {1}",
                Localization.Get(CHARACTER_LIMIT_KEY), WarUtils.PLAYER_NAME_CHARACTER_LIMIT));
            ConfirmBtn.Enabled = false;
        }
        else if (SensitiveWordManager.Instance.Check(name.ToLowerInvariant()))
        {
            MsgLbl.SetText(FILTERED_WORD_MSG);
            ConfirmBtn.Enabled = false;
        }
        else
        {
            MsgLbl.SetText("");
            ConfirmBtn.Enabled = true;
        }
    }

    private void OnConfirm()
    {
        CheckName();
        if (!ConfirmBtn.Enabled)
        {
            return;
        }
        UserInfos.Instance.PlayerName = NameInput.Value;
        UserInfos.Instance.Save();
        UIManager.Instance.DestroyWindow(this);
    }

    public void OnEscape() => UIManager.Instance.DestroyOnTopWindow();
}
