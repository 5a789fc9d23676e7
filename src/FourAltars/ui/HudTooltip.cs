using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The HUD's one tooltip: a small panel beside the pointer with the text of the widget under it
/// (the widget or one of its parents tells it, see <see cref="ITooltipSource"/>), kept on screen.
/// </summary>
public sealed class HudTooltip : UISprite
{
    public const float WIDTH = 340f;
    public const float LINE_HEIGHT = 24f;
    public const float POINTER_GAP = 22f;

    public readonly UILabel Text;

    public HudTooltip()
        : base("HudTooltip", WIDTH, LINE_HEIGHT, UITheme.PanelBottom.WithAlpha(0.94f))
    {
        Anchor = UIAnchor.TopLeft;
        Outline = UITheme.PanelEdge;
        CornerRadius = 6;
        Text = Add(UITheme.Label("TooltipLbl", 18, UITheme.Text));
        Text.Width = WIDTH - 20;
        Text.Align = TextAlign.Left;
        Text.Shadow = false;
        ActiveSelf = false;
    }

    /// <summary>The source under the pointer: the hovered widget or the nearest parent that has a tooltip.</summary>
    public static ITooltipSource? SourceAt(UINode? hovered)
    {
        for (UINode? n = hovered; n != null; n = n.Parent)
        {
            if (n is ITooltipSource s)
            {
                return s;
            }
        }
        return null;
    }

    public void Follow(UIRoot root)
    {
        string? text = SourceAt(root.Hovered)?.TooltipText;
        if (string.IsNullOrEmpty(text))
        {
            if (ActiveSelf)
            {
                SetActive(false);
            }
            return;
        }
        if (Text.Text != text)
        {
            Text.SetText(text);
        }
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        Height = lines * LINE_HEIGHT + 14f;
        Text.Height = Height - 10f;
        float scale = Math.Max(0.01f, root.UIScale);
        float designW = root.ScreenWidth / scale;
        float designH = root.ScreenHeight / scale;
        float left = root.PointerX / scale + POINTER_GAP;
        float top = root.PointerY / scale + POINTER_GAP;
        if (left + WIDTH > designW - 4f)
        {
            left = root.PointerX / scale - POINTER_GAP - WIDTH;
        }
        if (top + Height > designH - 4f)
        {
            top = root.PointerY / scale - POINTER_GAP - Height;
        }
        At(Math.Max(4f, left) + WIDTH / 2f, -(Math.Max(4f, top) + Height / 2f), UIAnchor.TopLeft);
        if (!ActiveSelf)
        {
            SetActive(true);
        }
    }
}
