/*
 * Shows the window preferences as rows of choices and writes each pick back. Every control ends in
 * Change, which edits DesktopPrefs, commits it and refreshes the whole page. The full refresh
 * matters because rows depend on each other: picking a window size also switches the mode to
 * windowed, and going fullscreen takes the mark off the size row. The page keeps no copy of the
 * values, and the constructor does not read them, so Refresh must be called before the page shows
 * the current ones.
 */
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>The window: mode, size, frame pacing, anti-aliasing and the interface size, each applied at once and kept.</summary>
public sealed class SettingsDisplayPage
{
    /// <summary>
    /// Percentage points per click on the minus or plus button.
    /// </summary>
    public const int SCALE_STEP = 25;

    /// <summary>
    /// In the choice lists the last member is true for labels that read the same in every language,
    /// such as "30", and false for text keys.
    /// </summary>
    public static readonly (DisplayMode value, string label, bool literal)[] MODE_CHOICES =
    {
        (DisplayMode.Windowed, "Windowed", false),
        (DisplayMode.BorderlessFullscreen, "Fullscreen", false),
    };

    /// <summary>
    /// The size row uses the index into this array as its value, so the order here is the order of
    /// the buttons.
    /// </summary>
    public static readonly (int w, int h)[] SIZE_PRESETS = { (1280, 720), (1366, 768), (1600, 900), (1920, 1080) };

    public static readonly (FrameCap value, string label, bool literal)[] CAP_CHOICES =
    {
        (FrameCap.VSync, "VSync", false),
        (FrameCap.Fps30, "30", true),
        (FrameCap.Fps60, "60", true),
        (FrameCap.Fps120, "120", true),
        (FrameCap.Unlimited, "Unlimited", false),
    };

    public readonly UINode Node;
    public readonly UIChoiceRow<DisplayMode> Mode;
    public readonly UIChoiceRow<int> Size;
    public readonly UIChoiceRow<FrameCap> Cap;
    public readonly UIChoiceRow<TriState> AntiAliasing;
    public readonly UILabel CurrentSizeLbl;
    public readonly UILabel ScaleLbl;
    public readonly UIButton ScaleDownBtn;
    public readonly UIButton ScaleUpBtn;

    public SettingsDisplayPage(UINode parent)
    {
        Node = parent.Add(new UINode("DisplayPage", SettingsLayout.PAGE_WIDTH, SettingsLayout.PAGE_HEIGHT));
        Mode = new UIChoiceRow<DisplayMode>(Node, "DisplayMode", "Display Mode", SettingsLayout.RowY(0), MODE_CHOICES, m => Change(p => p.Display = m));
        var sizes = new (int, string, bool)[SIZE_PRESETS.Length];
        for (int i = 0; i < SIZE_PRESETS.Length; i++)
        {
            sizes[i] = (i, $"{SIZE_PRESETS[i].w} x {SIZE_PRESETS[i].h}", true);
        }
        Size = new UIChoiceRow<int>(Node, "WindowSize", "Window Size", SettingsLayout.RowY(1), sizes, i => Change(p =>
        {
            // A size only has meaning for a window, so choosing one leaves fullscreen in the same
            // commit.
            p.Display = DisplayMode.Windowed;
            p.WindowWidth = SIZE_PRESETS[i].w;
            p.WindowHeight = SIZE_PRESETS[i].h;
        }));
        CurrentSizeLbl = Node.Add(UITheme.Label("CurrentSizeLbl", 18, UITheme.TextDim));
        CurrentSizeLbl.Width = 300;
        CurrentSizeLbl.Align = TextAlign.Left;
        // Half the width of 300 is added to put the label's left edge on the controls' left edge,
        // 40 below the centre of its row.
        CurrentSizeLbl.At(SettingsLayout.CONTROLS_LEFT + 150, SettingsLayout.RowY(1) - 40);
        Cap = new UIChoiceRow<FrameCap>(Node, "FrameCap", "Frame Rate", SettingsLayout.RowY(2), CAP_CHOICES, c => Change(p => p.FrameCap = c));
        AntiAliasing = new UIChoiceRow<TriState>(Node, "AntiAliasing", "Anti-aliasing", SettingsLayout.RowY(3), SettingsGeneralPage.AUTO_ON_OFF, a => Change(p => p.AntiAliasing = a));

        float y = SettingsLayout.RowY(4);
        SettingsLayout.Caption(Node, "UIScaleCaptionLbl", "Interface Size", y);
        ScaleDownBtn = Node.Add(UITheme.Button("UIScaleDownBtn", 80, SettingsLayout.CONTROL_HEIGHT, null, primary: false, fontSize: 30));
        ScaleDownBtn.Label.SetText("−");
        ScaleDownBtn.At(SettingsLayout.CONTROLS_LEFT + 40, y);
        ScaleDownBtn.OnClicked = () => StepScale(-SCALE_STEP);
        ScaleLbl = Node.Add(UITheme.Label("UIScaleLbl", 26));
        ScaleLbl.Width = 120;
        // From the left edge: a button of 80, a gap of 10, this label of 120, a gap of 10, then
        // the plus button, whose centre is at 260.
        ScaleLbl.At(SettingsLayout.CONTROLS_LEFT + 80 + 70, y);
        ScaleUpBtn = Node.Add(UITheme.Button("UIScaleUpBtn", 80, SettingsLayout.CONTROL_HEIGHT, null, primary: false, fontSize: 30));
        ScaleUpBtn.Label.SetText("+");
        ScaleUpBtn.At(SettingsLayout.CONTROLS_LEFT + 80 + 140 + 40, y);
        ScaleUpBtn.OnClicked = () => StepScale(SCALE_STEP);
    }

    private void StepScale(int step)
    {
        // A step beyond a limit stops on the limit. Values are not snapped to multiples of the
        // step: within the limits, 110 goes up to 135.
        int v = Math.Clamp(DesktopPrefs.Instance.UIScalePercent + step, DesktopPrefs.MIN_UI_SCALE, DesktopPrefs.MAX_UI_SCALE);
        Change(p => p.UIScalePercent = v);
    }

    private void Change(Action<DesktopPrefs> change)
    {
        // The edit comes before the commit, and the refresh last, so the controls show what the
        // preferences hold afterwards.
        change(DesktopPrefs.Instance);
        DesktopPrefs.Instance.Commit();
        Refresh();
    }

    public void Refresh()
    {
        DesktopPrefs p = DesktopPrefs.Instance;
        Mode.Refresh(p.Display);
        // Tuples compare by value, so 1600 by 900 gives 2; a size dragged by hand that matches no
        // preset gives -1.
        int preset = Array.IndexOf(SIZE_PRESETS, (p.WindowWidth, p.WindowHeight));
        // -1 is no button's value, so no preset counts as current in fullscreen or at a custom
        // size.
        Size.Refresh(p.Display == DisplayMode.Windowed ? preset : -1);
        // A width of zero or less means there is no size to show.
        if (p.WindowWidth > 0)
        {
            CurrentSizeLbl.SetKey("Now {0} x {1}", p.WindowWidth, p.WindowHeight);
        }
        else
        {
            CurrentSizeLbl.SetText("");
        }
        Cap.Refresh(p.FrameCap);
        AntiAliasing.Refresh(p.AntiAliasing);
        ScaleLbl.SetText(p.UIScalePercent + " %");
        // Each button goes dead at its own limit, where another step would change nothing.
        ScaleDownBtn.Enabled = p.UIScalePercent > DesktopPrefs.MIN_UI_SCALE;
        ScaleUpBtn.Enabled = p.UIScalePercent < DesktopPrefs.MAX_UI_SCALE;
    }
}
