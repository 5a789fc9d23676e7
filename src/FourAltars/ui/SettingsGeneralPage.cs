/*
 * Offers language, palette and edge panning as rows of choices. Palette and edge panning are
 * written to DesktopPrefs, committed and redrawn here, while a language pick is only passed to the
 * callback given to the constructor. Refresh reads the current values back from Localization and
 * DesktopPrefs, and has to be called once after construction to mark them.
 */
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>Language (each under its own name, so a player who cannot read the current one finds theirs), colours and edge panning.</summary>
public sealed class SettingsGeneralPage
{
    public static readonly (string value, string label, bool literal)[] LANGUAGE_CHOICES =
    {
        (LocalizationLoader.LANGUAGE_ENGLISH, "English", true),
        (LocalizationLoader.LANGUAGE_CHINESESIMPLIFIED, "简体中文", true),
        (LocalizationLoader.LANGUAGE_CHINESETRADITIONAL, "繁體中文", true),
    };

    public static readonly (ColorPaletteId value, string label, bool literal)[] PALETTE_CHOICES =
    {
        (ColorPaletteId.Default, "Default", false),
        (ColorPaletteId.RedGreenSafe, "Red-green safe", false),
        (ColorPaletteId.BlueYellowSafe, "Blue-yellow safe", false),
    };

    /// <summary>
    /// Shared with the anti-aliasing row of SettingsDisplayPage, so a change here alters both rows.
    /// </summary>
    public static readonly (TriState value, string label, bool literal)[] AUTO_ON_OFF =
    {
        (TriState.Auto, "Auto", false),
        (TriState.On, "On", false),
        (TriState.Off, "Off", false),
    };

    public readonly UINode Node;
    public readonly UIChoiceRow<string> Language;
    public readonly UIChoiceRow<ColorPaletteId> Palette;
    public readonly UIChoiceRow<TriState> EdgePanning;

    public SettingsGeneralPage(UINode parent, Action<string> chooseLanguage)
    {
        Node = parent.Add(new UINode("GeneralPage", SettingsLayout.PAGE_WIDTH, SettingsLayout.PAGE_HEIGHT));
        // The page neither stores the language nor refreshes itself after this pick; that is left
        // to the owner of the callback.
        Language = new UIChoiceRow<string>(Node, "Language", "Language", SettingsLayout.RowY(0), LANGUAGE_CHOICES, chooseLanguage);
        Palette = new UIChoiceRow<ColorPaletteId>(Node, "Palette", "Colours", SettingsLayout.RowY(1), PALETTE_CHOICES, p =>
        {
            DesktopPrefs.Instance.Palette = p;
            DesktopPrefs.Instance.Commit();
            Refresh();
        });
        EdgePanning = new UIChoiceRow<TriState>(Node, "EdgePanning", "Edge Panning", SettingsLayout.RowY(2), AUTO_ON_OFF, e =>
        {
            DesktopPrefs.Instance.EdgePanning = e;
            DesktopPrefs.Instance.Commit();
            Refresh();
        });
        UILabel hint = Node.Add(UITheme.Label("EdgePanningHintLbl", 20, UITheme.TextDim, "Auto: on in fullscreen"));
        hint.Width = SettingsLayout.CONTROLS_RIGHT - SettingsLayout.CONTROLS_LEFT;
        hint.Align = TextAlign.Left;
        // The left edge meets the controls' left edge: the width is 642, so the centre lies 321 to
        // the right of it. The hint sits 46 below its row's centre.
        hint.At(SettingsLayout.CONTROLS_LEFT + hint.Width / 2, SettingsLayout.RowY(2) - 46);
    }

    public void Refresh()
    {
        // Language comes from the localization in use, not from DesktopPrefs like the other two.
        Language.Refresh(Localization.Language);
        Palette.Refresh(DesktopPrefs.Instance.Palette);
        EdgePanning.Refresh(DesktopPrefs.Instance.EdgePanning);
    }
}
