/*
 * Tests the menu's layout and its text table. The window tests walk a headless MenuWorld through
 * EveryWindow, a lazy iterator: a yield leaves one window on top to inspect, and asking for the
 * next name closes it and opens another, so assertions have to run inside the loop. The table
 * tests run LocalizationTableCheck on the shipped csv or on short inline ones, and the last test
 * runs TextsCheck on the repository's content and then on a damaged copy in the temp folder. Line
 * wrapping is tested alone, with a made-up measure.
 */
using FourAltars.Data;
using FourAltars.DataTool;
using FourAltars.DataTool.Checks;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>
/// MenuWorld swaps process-wide singletons, and xUnit does not run tests of one collection in
/// parallel, so classes sharing this name cannot disturb each other's world.
/// </summary>
[Collection("Singletons")]
public sealed class MenuLayoutAndTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a theory row starts from a
    /// fresh world and Dispose tears it down afterwards.
    /// </summary>
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Opens each menu window in turn from the main window, as a player would.</summary>
    private IEnumerable<string> EveryWindow()
    {
        w.OpenMain();
        yield return "UIMainScene";
        // As the main window stands with a battle left unfinished.
        UINode cont = w.Top!.Node.Find("ContinueBattleBtn")!;
        // Switched on directly on the node, so no saved battle is needed. It is hidden again once
        // the caller asks for the next window, before the walk goes on clicking.
        cont.SetActive(true);
        yield return "UIMainScene with a battle to continue";
        cont.SetActive(false);
        foreach (string button in new[] { "MapListBtn", "RoleBtn_0", "SettingsBtn", "PlayerNameBtn", "CreditsBtn" })
        {
            // The name yielded below is that of the window the click opened, not of the button, so
            // a button leading to the wrong window shows up in the list of names.
            w.Click(button);
            yield return w.Top!.Node.Name;
            w.Ui.DestroyOnTopWindow();
            // Destruction takes effect at the end of a frame; without this one the closed window
            // could still be on top when the next button is looked up.
            w.Frame();
        }
        // With no trophies on the first role, clicking level 8 brings up UIConfirmation instead of
        // a battle. Nothing closes that window here, as the walk ends with it.
        w.GiveTrophies(0);
        w.Click("MapListBtn");
        w.Click("8");
        yield return w.Top!.Node.Name;
    }

    [Theory]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    [InlineData("ChineseTraditional")]
    public void EveryTextOfEveryWindowHasARowInEveryLanguage(string language)
    {
        // The world starts in English, so the language has to change before the walk creates its
        // first window.
        LocalizationLoader.SetLanguage(language);
        var names = new List<string>();
        foreach (string wnd in EveryWindow())
        {
            names.Add(wnd);
            // The log is read from the world's creation on, so this also catches lines missed
            // earlier. Checking per window stops the walk at the first one that lacks a text.
            Assert.Empty(w.MissingTexts);
        }
        // Proves that the walk reached the intended windows; a click that opened something else
        // would otherwise pass unnoticed.
        Assert.Equal(new[] { "UIMainScene", "UIMainScene with a battle to continue", "UIMapList", "UIRoleList", "UISettings", "UIPlayerNameSettings", "UICredit", "UIConfirmation" }, names);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void ButtonsStayOnScreenAndNeverOverlapAtAnyWindowSize(int width, int height)
    {
        // Has to precede the loop: the first step of the walk already draws a frame at this size.
        w.Painter.ScreenSize = (width, height);
        foreach (string wnd in EveryWindow())
        {
            var buttons = new List<(UINode node, UIRect rect)>();
            Collect(w.Top!.Node, buttons);
            // With no buttons found, both checks below would pass without testing anything.
            Assert.NotEmpty(buttons);
            foreach ((UINode node, UIRect r) in buttons)
            {
                // Half a pixel of slack on each side absorbs rounding from scaling the layout.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.W <= width + 0.5f && r.Y + r.H <= height + 0.5f,
                    $"{wnd}/{node.Name} at {r} leaves the {width}x{height} screen");
            }
            for (int i = 0; i < buttons.Count; i++)
            {
                // Starting at i + 1 compares a pair once and keeps a button from being compared
                // with itself.
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    UIRect a = buttons[i].rect;
                    UIRect b = buttons[j].rect;
                    // Strict comparisons let buttons touch: one from x 0 to 100 and one starting
                    // at 100 do not overlap, since 100 < 100 is false. A clickable node nested in
                    // another counts as an overlap.
                    bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                    Assert.False(overlap, $"{wnd}: {buttons[i].node.Name} {a} overlaps {buttons[j].node.Name} {b}");
                }
            }
        }
    }

    // Active clickable widgets, without full-screen blockers.
    private void Collect(UINode node, List<(UINode, UIRect)> into)
    {
        // A hidden node hides its whole subtree, so its children are not visited even if they are
        // active themselves.
        if (!node.ActiveSelf)
        {
            return;
        }
        // A stretched node is left out, but the walk still goes on to its children, so buttons
        // placed on a blocker are collected.
        if (node.Interactive && !node.Stretch)
        {
            into.Add((node, w.Ui.Root.RectOf(node)));
        }
        foreach (UINode c in node.Children)
        {
            Collect(c, into);
        }
    }

    /// <summary>Dark text (on a gold button, a tag) is drawn without the drop shadow that lifts light text: under dark text it smears it.</summary>
    [Fact]
    public void NoDarkTextIsDrawnWithAShadow()
    {
        foreach (string wnd in EveryWindow())
        {
            var labels = new List<UILabel>();
            // Inside this test the local function hides the class's Collect, which gathers buttons
            // instead of labels.
            void Collect(UINode n)
            {
                if (!n.ActiveSelf)
                {
                    return;
                }
                if (n is UILabel l && l.Text.Length > 0)
                {
                    labels.Add(l);
                }
                foreach (UINode c in n.Children)
                {
                    Collect(c);
                }
            }
            Collect(w.Top!.Node);
            foreach (UILabel l in labels)
            {
                // Weighted brightness, with weights adding up to 1. A colour of 0.2, 0.15, 0.1
                // gives 0.06 + 0.0885 + 0.011 = 0.1595, below 0.35, so it counts as dark and must
                // have no shadow.
                float luma = 0.3f * l.Color.R + 0.59f * l.Color.G + 0.11f * l.Color.B;
                Assert.False(l.Shadow && luma < 0.35f, $"{wnd}: \"{l.Text}\" ({l.Parent?.Name}/{l.Name}) is dark text with a shadow");
            }
        }
    }

    [Fact]
    public void EnglishLabelsFitTheirWidth()
    {
        foreach (string wnd in EveryWindow())
        {
            // Labels without a set width have nothing to overflow, and text blocks wrap their
            // text, so both are skipped.
            foreach (UILabel l in Labels(w.Top!.Node).Where(l => l.Width > 0 && l is not UITextBlock))
            {
                UIRect r = w.Ui.Root.RectOf(l);
                // The font size is scaled because RectOf gives the label's rectangle at screen
                // scale; measuring the unscaled size would compare different units. One pixel of
                // excess is tolerated below.
                float textW = w.Painter.MeasureText(l.Text, l.FontSize * w.Ui.Root.UIScale).width;
                Assert.True(textW <= r.W + 1, $"{wnd}/{l.Name} \"{l.Text}\" is {textW} wide in {r.W}");
            }
        }
    }

    private static IEnumerable<UILabel> Labels(UINode n)
    {
        if (!n.ActiveSelf)
        {
            yield break;
        }
        if (n is UILabel l)
        {
            yield return l;
        }
        foreach (UINode c in n.Children)
        {
            foreach (UILabel x in Labels(c))
            {
                yield return x;
            }
        }
    }

    [Fact]
    public void TheShippedTableIsCompleteAndTranslated()
    {
        string csv = File.ReadAllText(MenuWorld.TextsPath());
        // Pairs of a key and the place that uses it, which the check quotes in its message. Texts
        // written in code are listed by hand, so a new one has to be added here; tutorial states
        // come from the enum and are picked up by themselves.
        var used = LocalizationTableCheck.KeysUsedByData(StoryManager.Instance.rolesDataDict.Values, CampaignManager.Instance.campaignDatasDict.Values)
            .Concat(new[] { "New Player", "Loading", "Yes", "No", "Retreat", "Not now", "Are you sure you want to give the order to retreat?",
                "Preparing your first battle", "Preparing the battle", "Quit the game?", "Paused", "Resume", "Victory", "Defeat", "Continue", "Rebuilding", "Waiting", "Next",
                "Hold four altars at once to win", "Marching", "Attacking", "Holding" }.Select(k => (k, "shell and battle")))
            .Concat(HelpOverlay.TextKeys().Select(k => (k, "help overlay")))
            .Concat(Enum.GetValues<FourAltars.Foundation.FSMState>().SelectMany(s => new[] { (TutorialTexts.Title(s), $"tutorial {s}"), (TutorialTexts.Body(s, false), $"tutorial {s}"), (TutorialTexts.Body(s, true), $"tutorial {s} (one button)") }));
        Assert.Empty(LocalizationTableCheck.Check(csv, used));

        foreach (KeyedRow row in CsvTable.Parse("texts", csv))
        {
            string en = row.GetText("English");
            // Keys are the English texts, so a missing table still reads right in English.
            Assert.Equal(row.GetText("key"), en);
            // A cell that merely repeats the English counts as untranslated, so a text that should
            // read the same in Chinese cannot be in the table.
            Assert.NotEqual(en, row.GetText("ChineseSimplified"));
            Assert.NotEqual(en, row.GetText("ChineseTraditional"));
        }
    }

    [Theory]
    [InlineData("key,English,ChineseSimplified\nOK,OK,确定\n", "no \"ChineseTraditional\" column")]
    [InlineData("key,English,ChineseSimplified,ChineseTraditional\nOK,OK,,確定\n", "key \"OK\" has no ChineseSimplified text")]
    [InlineData("key,English,ChineseSimplified,ChineseTraditional\nOK,OK,确定,確定\nOK,OK,好,好\n", "key \"OK\" appears twice")]
    [InlineData("key,English,ChineseSimplified,ChineseTraditional\nSlot {0},Slot {0},位置,位置 {0}\n", "the ChineseSimplified text has placeholders [], the key [0]")]
    [InlineData("key,English,ChineseSimplified,ChineseTraditional\nOK,OK,确定,確定\n", "no row for \"Epic\" (rarity)")]
    [InlineData("key,English,ChineseSimplified,ChineseTraditional\nOK,\"OK,确定,確定\n", "texts")]
    [InlineData("key,English,ChineseSimplified,ChineseTraditional\n", "no rows")]
    public void TheCheckNamesEachProblem(string csv, string problem)
    {
        // "Epic" has no row in any of these tables, so a case may report more than its own
        // problem; hence the search for one match. The unclosed quote case only expects the source
        // name "texts", passed as the last argument.
        List<string> problems = LocalizationTableCheck.Check(csv, new[] { ("OK", "button"), ("Epic", "rarity") }, "texts").Select(p => p.ToString()).ToList();
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void TheCheckAcceptsReorderedPlaceholdersAndReportsEachMissingKeyOnce()
    {
        const string csv = "key,English,ChineseSimplified,ChineseTraditional\n{0} of {1},{0} of {1},{1}中的{0},{1}中的{0}\n";
        Assert.Empty(LocalizationTableCheck.Check(csv, new[] { ("{0} of {1}", "x") }));
        // Three users share the name "Ghost", but only the first, role 7, is reported. The
        // description is one key despite its semicolon, and role 8, which sets none, adds no
        // problem: two in all.
        var roles = new[] { new StoryData.RoleData { Id = 7, Name = "Ghost", Desc = "Quiet;cold" }, new StoryData.RoleData { Id = 8, Name = "Ghost" } };
        var campaigns = new[] { new CampaignData { Id = 3, CampaignName = "Ghost" } };
        List<string> problems = LocalizationTableCheck.Check(csv, LocalizationTableCheck.KeysUsedByData(roles, campaigns)).Select(p => p.ToString()).ToList();
        Assert.Equal(2, problems.Count);
        Assert.Contains("\"Ghost\" (name of role 7)", problems[0], StringComparison.Ordinal);
        Assert.Contains("\"Quiet;cold\" (description of role 7)", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void WrappedTextBreaksAtSpacesAndBetweenChineseCharactersAndEndsLongTextWithAnEllipsis()
    {
        var lines = new List<string>();
        // Ten units a character, so a width of 100 holds ten characters. The list is reused
        // between calls, which relies on Wrap emptying it first.
        float Measure(string s) => s.Length * 10f;
        UITextBlock.Wrap("the quick brown fox", 100, Measure, 4, lines);
        Assert.Equal(new[] { "the quick", "brown fox" }, lines);
        UITextBlock.Wrap("欢迎你指挥官在这里学习", 50, Measure, 4, lines);
        Assert.Equal(new[] { "欢迎你指挥", "官在这里学", "习" }, lines);
        // Six characters fit, so "one two" with seven must break. The second line is the last
        // allowed, and the ellipsis marks the words left out while staying within the width.
        UITextBlock.Wrap("one two three four five six", 60, Measure, 2, lines);
        Assert.Equal(new[] { "one", "two…" }, lines);
        Assert.All(lines, l => Assert.True(Measure(l) <= 60));
        UITextBlock.Wrap("a\nb", 100, Measure, 4, lines);
        Assert.Equal(new[] { "a", "b" }, lines);
    }

    [Fact]
    public void TheDataToolChecksTheShippedTableAgainstTheShippedContent()
    {
        string content = Path.Combine(MenuWorld.RepoRoot(), "content");
        var diagnostics = new DiagnosticList();
        ContentSet set = ContentLoader.Load(content, MenuWorld.RepoRoot(), diagnostics);
        // An empty set would make the check below pass without looking at a single role.
        Assert.NotEmpty(set.Roles);
        new TextsCheck().Run(set, diagnostics);
        Assert.Empty(diagnostics.Items);

        // A role whose name has no row, and a row with an untranslated cell, both fail the check.
        set.Roles[0].Value.Name = "Nameless One";
        string copy = Path.Combine(Path.GetTempPath(), "fouraltars-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(copy, "localization"));
        try
        {
            string[] lines = File.ReadAllLines(MenuWorld.TextsPath());
            // A zero-based index, so the diagnostic's line is at + 1. If the row were gone, the
            // index of -1 would make the next line throw.
            int at = Array.FindIndex(lines, l => l.StartsWith("Victory,", StringComparison.Ordinal));
            lines[at] = "Victory,Victory,,勝利";
            File.WriteAllLines(Path.Combine(copy, "localization", "texts.csv"), lines);
            var copied = new ContentSet(copy);
            // The same role objects are shared, so the changed name comes along. The other roles
            // still have rows, which leaves exactly two problems: the table's own first, then the
            // missing key.
            copied.Roles.AddRange(set.Roles);
            diagnostics = new DiagnosticList();
            new TextsCheck().Run(copied, diagnostics);
            Assert.Equal(2, diagnostics.Count);
            Assert.Equal(at + 1, diagnostics.Items[0].Line);
            Assert.Contains("key \"Victory\" has no ChineseSimplified text", diagnostics.Items[0].Message, StringComparison.Ordinal);
            Assert.Contains("no row for \"Nameless One\" (name of role 100)", diagnostics.Items[1].Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no temp folder is left behind.
            Directory.Delete(copy, true);
        }
    }
}
