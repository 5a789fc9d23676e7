using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The shared look of a modal window: dimmed backdrop, framed panel, title and close button.</summary>
public static class UIWindowFrame
{
    public const float TITLE_HEIGHT = 72f;

    /// <summary>Builds the frame under <paramref name="root"/> and returns the panel to fill.</summary>
    public static UISprite Build(UINode root, string panelName, float width, float height, string titleKey, out UIButton closeBtn)
    {
        root.Add(UITheme.Backdrop_());
        UISprite panel = root.Add(UITheme.Panel_(panelName, width, height));
        var titleBar = panel.Add(new UISprite("TitleBar", width - 4 * UITheme.Space, TITLE_HEIGHT - UITheme.Space, UITheme.Card)
        {
            GradientBottom = UITheme.CardBottom,
            CornerRadius = UITheme.Radius,
        });
        titleBar.At(0, -TITLE_HEIGHT / 2 - UITheme.Space, UIAnchor.Top);
        UILabel title = titleBar.Add(UITheme.Label("TitleLbl", 34, UITheme.Gold, titleKey));
        title.Width = width - 200;
        closeBtn = titleBar.Add(UITheme.Button("CloseBtn", 52, 52, null, primary: false, fontSize: 34));
        closeBtn.Label.SetText("×");
        closeBtn.At(-26 - UITheme.Space, 0, UIAnchor.Right);
        NP2OnClickActionCtrl.Attach(closeBtn, OnClickActionType.CLOSE_ON_TOP_WND);
        return panel;
    }
}
