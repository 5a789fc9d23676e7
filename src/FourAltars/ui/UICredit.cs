/*
 * Builds a fixed page of three sections, Team, Font and Tools, stacked from the top of a framed
 * panel. Build carries a running height, y, down the page: AddSection places a heading at y and
 * returns the height for the text below it, and each text block then lowers y for the next
 * heading.
 */
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The credits page: who made the game, the font and its licence, the tools it is built with.</summary>
public sealed class UICredit : UIBehaviour, IEscapeHandler
{
    public const float PANEL_WIDTH = 900f;
    public const float PANEL_HEIGHT = 640f;

    /// <summary>The font's notice, kept in its original wording as its licence asks.</summary>
    public const string FONT_NOTICE =
        "Noto Sans CJK SC, © 2014-2021 Adobe (http://www.adobe.com/), subset as FourAltarsSans.\n"
        + "Licensed under the SIL Open Font License, Version 1.1 (see OFL.txt next to the font).";

    public const string TOOLS_TEXT =
        "C# on .NET 10 · Raylib 5.5 through Raylib-cs 7.0.2 (zlib licence) · xUnit · CsCheck · BenchmarkDotNet";

    public UICredit()
        : base(UITemplates.CREDIT)
    {
    }

    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Credits", out _);
        // Heights count upwards from the panel's middle, so the top edge is PANEL_HEIGHT / 2 = 320
        // and going down the page means subtracting.
        float y = PANEL_HEIGHT / 2 - UIWindowFrame.TITLE_HEIGHT - 44;

        y = AddSection(panel, "Team", y);
        UITextBlock team = panel.Add(new UITextBlock("TeamLbl", 24, PANEL_WIDTH - 120) { MaxLines = 2 });
        team.SetKey("Game design, programming, art, sound and music: the FourAltars team");
        team.Height = 64;
        team.At(0, y - 22);
        // The 64-high text is centred 22 below y and so ends at y - 54; taking off 80 leaves 26
        // before the next heading's centre.
        y -= 80;

        y = AddSection(panel, "Font", y);
        UITextBlock font = panel.Add(new UITextBlock("FontLicenceLbl", 18, PANEL_WIDTH - 100, UITheme.TextDim) { MaxLines = 4, Shadow = false });
        // Set as plain text rather than by key, since the wording must stay as it is.
        font.SetText(FONT_NOTICE);
        font.Height = 80;
        font.At(0, y - 32);
        y -= 96;

        y = AddSection(panel, "Tools", y);
        UITextBlock tools = panel.Add(new UITextBlock("ToolsLbl", 20, PANEL_WIDTH - 100, UITheme.TextDim) { MaxLines = 2, Shadow = false });
        tools.SetText(TOOLS_TEXT);
        tools.Height = 56;
        tools.At(0, y - 20);
    }

    private static float AddSection(UINode panel, string key, float y)
    {
        // The key serves twice, as the heading's text and as the start of its node name: "Font"
        // gives "FontHeadingLbl".
        UILabel heading = panel.Add(UITheme.Label(key + "HeadingLbl", 26, UITheme.Gold, key));
        heading.Width = PANEL_WIDTH - 120;
        heading.At(0, y);
        return y - 34;
    }

    public void OnEscape() => UIManager.Instance.DestroyOnTopWindow();
}
