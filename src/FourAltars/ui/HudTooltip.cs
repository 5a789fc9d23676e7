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
    public const float FONT_SIZE = 18f;
    public const float TEXT_WIDTH = WIDTH - 20f;
    public const int MAX_LINES = 6;

    /// <summary>The text, broken into lines that fit the panel's width.</summary>
    public readonly UITextBlock Text;

    // The painter of the last draw measures the text, so the panel is as tall as its lines.
    private IUIPainter? measurer;
    private readonly List<string> wrapped = new();

    // Where the pointer rested when the tooltip first looked: the click that opened the screen leaves it
    // over whatever widget stands there, and nothing is shown until the player moves it.
    private float restX = float.NaN;
    private float restY;
    private bool pointerMoved;

    public HudTooltip()
        : base("HudTooltip", WIDTH, LINE_HEIGHT, UITheme.PanelBottom.WithAlpha(0.94f))
    {
        Anchor = UIAnchor.TopLeft;
        Outline = UITheme.PanelEdge;
        CornerRadius = 6;
        Text = Add(new UITextBlock("TooltipLbl", FONT_SIZE, TEXT_WIDTH, UITheme.Text)
        {
            Align = TextAlign.Left,
            Shadow = false,
            MaxLines = MAX_LINES,
            LineSpacing = LINE_HEIGHT / FONT_SIZE,
        });
        ActiveSelf = false;
    }

    /// <summary>How many lines the text takes at the panel's width: measured once a frame has been drawn, else its line breaks.</summary>
    public int LinesOf(string text)
    {
        if (measurer == null)
        {
            return text.Split('\n').Length;
        }
        IUIPainter p = measurer;
        UITextBlock.Wrap(text, TEXT_WIDTH, w => p.MeasureText(w, FONT_SIZE).width, MAX_LINES, wrapped);
        return Math.Max(1, wrapped.Count);
    }

    private void FitLines(int lines)
    {
        Height = lines * LINE_HEIGHT + 14f;
        Text.Height = Height - 10f;
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        bool first = measurer == null;
        measurer = painter;
        float h = Height;
        if (first)
        {
            // Placed before anything was measured: the panel grows about its middle, where the text is centred.
            FitLines(LinesOf(Text.Text));
        }
        float grown = (Height - h) * uiScale * Scale;
        base.Draw(painter, new UIRect(rect.X, rect.Y - grown / 2, rect.W, rect.H + grown), uiScale, alpha);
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
        if (!pointerMoved)
        {
            if (float.IsNaN(restX))
            {
                restX = root.PointerX;
                restY = root.PointerY;
            }
            pointerMoved = root.PointerX != restX || root.PointerY != restY;
        }
        string? text = pointerMoved ? SourceAt(root.Hovered)?.TooltipText : null;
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
        FitLines(LinesOf(text));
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
