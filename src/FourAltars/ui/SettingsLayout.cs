using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The grid every settings page is laid out on: a caption column on the left, controls on the right.</summary>
public static class SettingsLayout
{
    public const float PANEL_WIDTH = 960f;
    public const float PANEL_HEIGHT = 620f;
    public const float PAGE_WIDTH = PANEL_WIDTH - 64f;
    public const float PAGE_HEIGHT = 440f;
    public const float CAPTION_WIDTH = 230f;
    public const float ROW_STEP = 84f;
    public const float CONTROL_HEIGHT = 56f;

    /// <summary>Left edge of the controls, in page coordinates (the page is centred).</summary>
    public const float CONTROLS_LEFT = -PAGE_WIDTH / 2 + CAPTION_WIDTH + 24f;
    public const float CONTROLS_RIGHT = PAGE_WIDTH / 2;

    /// <summary>The y of row i on a page, from the top.</summary>
    public static float RowY(int i) => PAGE_HEIGHT / 2 - 40 - i * ROW_STEP;

    public static UILabel Caption(UINode page, string name, string key, float y)
    {
        UILabel caption = page.Add(UITheme.Label(name, 26, null, key));
        caption.Width = CAPTION_WIDTH;
        caption.Align = TextAlign.Left;
        caption.At(-PAGE_WIDTH / 2 + CAPTION_WIDTH / 2, y);
        return caption;
    }

    /// <summary>Marks the button of the current choice with the accent colour, the others plain.</summary>
    public static void Highlight(UIButton b, bool current)
    {
        b.Color = current ? UITheme.Accent : UITheme.Secondary;
        b.GradientBottom = current ? UITheme.AccentBottom : UITheme.SecondaryBottom;
        b.Label.Color = current ? UIColor.Hex("#2A1C08") : UITheme.Text;
        b.Label.Shadow = !current;
    }
}
