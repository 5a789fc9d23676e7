using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// Music and sound switches (their marks follow the saved flags, whoever toggles them), the text
/// language, and links to the privacy policy and the store page.
/// </summary>
public sealed class UISettings : UIBehaviour, IEscapeHandler
{
    public const float PANEL_WIDTH = 780f;
    public const float PANEL_HEIGHT = 520f;

    /// <summary>Each language under its own name, so a player who cannot read the current one finds theirs.</summary>
    public static readonly (string language, string label)[] LANGUAGE_CHOICES =
    {
        (LocalizationLoader.LANGUAGE_ENGLISH, "English"),
        (LocalizationLoader.LANGUAGE_CHINESESIMPLIFIED, "简体中文"),
        (LocalizationLoader.LANGUAGE_CHINESETRADITIONAL, "繁體中文"),
    };

    public UINode BGM_ON = null!;
    public UINode BGM_OFF = null!;
    public UINode Sound_ON = null!;
    public UINode Sound_OFF = null!;
    public readonly UIButton[] LanguageBtns = new UIButton[LANGUAGE_CHOICES.Length];

    public UISettings()
        : base(UITemplates.SETTINGS)
    {
    }

    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Settings", out _);
        float y = PANEL_HEIGHT / 2 - UIWindowFrame.TITLE_HEIGHT - 52;
        (BGM_ON, BGM_OFF) = AddSwitch(panel, "BGMBtn", "Music", y, OnClickActionType.TOGGLE_BGM);
        y -= 96;
        (Sound_ON, Sound_OFF) = AddSwitch(panel, "SoundBtn", "Sound", y, OnClickActionType.TOGGLE_SOUND);
        y -= 96;

        AddRowCaption(panel, "LanguageCaptionLbl", "Language", y);
        for (int i = 0; i < LANGUAGE_CHOICES.Length; i++)
        {
            string language = LANGUAGE_CHOICES[i].language;
            UIButton b = panel.Add(UITheme.Button("Language_" + language, 150, 60, null, primary: false, fontSize: 24));
            b.Label.SetText(LANGUAGE_CHOICES[i].label);
            b.At(PANEL_WIDTH / 2 - 48 - 75 - (LANGUAGE_CHOICES.Length - 1 - i) * 160, y);
            b.OnClicked = () => ChooseLanguage(language);
            LanguageBtns[i] = b;
        }

        var links = panel.Add(new UINode("Links", PANEL_WIDTH - 80, 64));
        links.At(0, 56, UIAnchor.Bottom);
        UIButton privacy = links.Add(UITheme.Button("PrivacyBtn", 300, 60, "Privacy Policy", primary: false, fontSize: 24));
        privacy.At(-165, 0);
        NP2OnClickActionCtrl.Attach(privacy, OnClickActionType.GOTO_PRIVACY_URL);
        UIButton review = links.Add(UITheme.Button("ReviewBtn", 300, 60, "Rate the Game", primary: false, fontSize: 24));
        review.At(165, 0);
        NP2OnClickActionCtrl.Attach(review, OnClickActionType.STORE_REVIEW);
    }

    private static void AddRowCaption(UINode panel, string name, string key, float y)
    {
        UILabel caption = panel.Add(UITheme.Label(name, 28, null, key));
        caption.Width = 200;
        caption.Align = TextAlign.Left;
        caption.At(-PANEL_WIDTH / 2 + 48 + 100, y);
    }

    /// <summary>A switch: one button, with an "On" and an "Off" mark of which one shows.</summary>
    private static (UINode on, UINode off) AddSwitch(UINode panel, string name, string captionKey, float y, OnClickActionType action)
    {
        AddRowCaption(panel, name + "CaptionLbl", captionKey, y);
        var track = panel.Add(new UIButton(name, 200, 60, UITheme.PanelBottom) { Outline = UITheme.PanelEdge, CornerRadius = 30 });
        track.At(PANEL_WIDTH / 2 - 48 - 100, y);
        NP2OnClickActionCtrl.Attach(track, action);
        var on = track.Add(new UISprite("ON", 110, 48, UIColor.Hex("#5FAF5A")) { CornerRadius = 24 });
        on.At(39, 0);
        UILabel onLbl = on.Add(UITheme.Label("OnLbl", 22, UIColor.Hex("#10200F"), "On"));
        onLbl.Shadow = false;
        var off = track.Add(new UISprite("OFF", 110, 48, UITheme.TextDim) { CornerRadius = 24 });
        off.At(-39, 0);
        UILabel offLbl = off.Add(UITheme.Label("OffLbl", 22, UIColor.Hex("#1B1F27"), "Off"));
        offLbl.Shadow = false;
        return (on, off);
    }

    protected override void OnShow()
    {
        RefreshBGM(null);
        RefreshSound(null);
        RefreshLanguage();
        ClientEventManager.Instance.Register(ClientEvent.CE_BGM_MUTE_CHANGED, RefreshBGM);
        ClientEventManager.Instance.Register(ClientEvent.CE_SOUND_MUTE_CHANGED, RefreshSound);
    }

    protected override void OnHide() => Unregister();

    public override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        ClientEventManager.Instance.Unregister(ClientEvent.CE_BGM_MUTE_CHANGED, RefreshBGM);
        ClientEventManager.Instance.Unregister(ClientEvent.CE_SOUND_MUTE_CHANGED, RefreshSound);
    }

    private void RefreshBGM(object? args)
    {
        bool muted = UserInfos.Instance.IsBGMMuted;
        BGM_OFF.SetActive(muted);
        BGM_ON.SetActive(!muted);
    }

    private void RefreshSound(object? args)
    {
        bool muted = UserInfos.Instance.IsSoundMuted;
        Sound_OFF.SetActive(muted);
        Sound_ON.SetActive(!muted);
    }

    /// <summary>Switches every text at once and keeps the choice for the next start.</summary>
    public void ChooseLanguage(string language)
    {
        LocalizationLoader.ChooseLanguage(language);
        RefreshLanguage();
    }

    private void RefreshLanguage()
    {
        for (int i = 0; i < LANGUAGE_CHOICES.Length; i++)
        {
            bool current = Localization.Language == LANGUAGE_CHOICES[i].language;
            UIButton b = LanguageBtns[i];
            b.Color = current ? UITheme.Accent : UITheme.Secondary;
            b.GradientBottom = current ? UITheme.AccentBottom : UITheme.SecondaryBottom;
            b.Label.Color = current ? UIColor.Hex("#2A1C08") : UITheme.Text;
            b.Label.Shadow = !current;
        }
    }

    public void OnEscape() => UIManager.Instance.DestroyOnTopWindow();
}
