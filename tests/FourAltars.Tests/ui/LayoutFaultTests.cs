/*
 * Measures the laid-out rectangles of the menus at several window sizes and fails when buttons,
 * badges or tags leave the screen or cover one another. EveryScreen walks through the windows and
 * hands back a name after each step, while the test inspects the window then on top. Before
 * measuring, PulseAtLargest puts the hints at their greatest scale, and Collect then gathers the
 * rectangles of the nodes a test asks for. The last test looks at drawing order instead: it checks
 * what comes after the "In team" tag of a role card.
 */
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>
/// What screenshots at other window sizes showed wrong, held at the sizes players use: every
/// button, badge and tag of every window (each settings page, the pause menu) on screen and clear
/// of the others, and nothing drawn later over a role card's "In team" tag.
/// </summary>
[Collection("Singletons")]
public sealed class LayoutFaultTests : IDisposable
{
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Pairs of width and height; each test using them runs once per pair, in a world of its own.
    /// </summary>
    public static TheoryData<int, int> Sizes() => new() { { 1280, 720 }, { 1920, 1080 }, { 1366, 768 }, { 800, 600 } };

    /// <summary>Every window and page a player can reach from the main window, the hints showing.</summary>
    private IEnumerable<string> EveryScreen()
    {
        // The first-start hints show (role button on the main window, choose-role in the list).
        UserInfos.Instance.tutorialStatus = new byte[(int)UserInfos.TutorialStep.MAX_VALUE];
        // This is an iterator, so each step runs only when the caller asks for the next name. The
        // caller must inspect w.Top before it moves on, because the next step may close that
        // window.
        w.OpenMain();
        yield return "main";
        w.Click("SettingsBtn");
        foreach (UISettings.Page page in Enum.GetValues<UISettings.Page>())
        {
            w.Click("Tab_" + page);
            yield return "settings/" + page;
        }
        w.Ui.DestroyOnTopWindow();
        w.Frame();
        w.Click("RoleBtn_0");
        yield return "role list";
        w.Ui.DestroyOnTopWindow();
        w.Frame();
        // With the role step finished, the main window opened next shows the battle hint in place
        // of the role hint, which is a different layout to measure.
        UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.MAIN_ROLE_BTN);
        w.Ui.DestroyOnTopWindow();
        w.Frame();
        w.OpenMain();
        yield return "main, battle hint";
        var war = (UIWar)w.Ui.CreateWindow("UIWar")!;
        w.Ui.ShowWindow(war);
        w.Frame();
        w.Key(UIKey.Escape);
        yield return "pause menu";
    }

    /// <summary>
    /// Goes depth first and adds a node before its children, so the list keeps tree order. An
    /// inactive node ends its whole branch, because its children cannot show either. A node that
    /// was taken is still searched, so nested marks are found too.
    /// </summary>
    private static void Collect(UINode node, UIRoot root, List<(UINode node, UIRect rect)> into, Func<UINode, bool> take)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        if (take(node))
        {
            into.Add((node, root.RectOf(node)));
        }
        foreach (UINode c in node.Children)
        {
            Collect(c, root, into, take);
        }
    }

    /// <summary>
    /// Goes by the exact node name, so a mark that is renamed or newly added drops out of the
    /// checks until its name is listed here.
    /// </summary>
    private static bool IsMark(UINode n) => n.Name is "Badge" or "ChosenTag" or "SlotBadge" or "CampMark";

    /// <summary>Hints at the largest size their pulse reaches, where a clipped badge showed.</summary>
    private static void PulseAtLargest(UINode n)
    {
        if (n is HintMark)
        {
            // Must be done before the rectangles are collected. No frame is run in between, so the
            // pulse cannot move the scale away from its peak.
            n.Scale = HintMark.PULSE_MAX;
        }
        foreach (UINode c in n.Children)
        {
            PulseAtLargest(c);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryButtonBadgeAndTagStaysOnScreenAndClearOfTheOthers(int width, int height)
    {
        // Set before EveryScreen opens its first window, so all the windows are laid out at this
        // size.
        w.Painter.ScreenSize = (width, height);
        foreach (string screen in EveryScreen())
        {
            UIRoot root = w.Ui.Root;
            PulseAtLargest(w.Top!.Node);
            var items = new List<(UINode node, UIRect rect)>();
            // Interactive nodes that stretch are left out, marks are taken whether interactive or
            // not. Here marks are held only to the window's edges; whether they cover each other
            // is tested in NoBadgeOrTagCoversAnother.
            Collect(w.Top!.Node, root, items, n => (n.Interactive && !n.Stretch) || IsMark(n));
            // Without this a screen on which nothing was collected would pass unnoticed.
            Assert.NotEmpty(items);
            foreach ((UINode node, UIRect r) in items)
            {
                // Half a pixel of slack on each side lets through rounding from scaling the
                // layout.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.W <= width + 0.5f && r.Y + r.H <= height + 0.5f,
                    $"{screen}: {node.Name} at {r} leaves the {width}x{height} window");
            }
            var buttons = items.Where(i => i.node.Interactive).ToList();
            for (int i = 0; i < buttons.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no button with itself.
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    UIRect a = buttons[i].rect;
                    UIRect b = buttons[j].rect;
                    // Two rectangles overlap only if they do so on both axes by more than half a
                    // pixel. If a ends at 100, a b starting at 99.6 is accepted, while one
                    // starting at 99 counts as overlapping if their heights cross as well.
                    bool overlap = a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;
                    Assert.False(overlap, $"{screen} at {width}x{height}: {buttons[i].node.Name} {a} overlaps {buttons[j].node.Name} {b}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoBadgeOrTagCoversAnother(int width, int height)
    {
        // With trophies the role cards wear their trophy badge beside the hint's "!" badge.
        w.GiveTrophies(7);
        w.Painter.ScreenSize = (width, height);
        foreach (string screen in EveryScreen())
        {
            PulseAtLargest(w.Top!.Node);
            var marks = new List<(UINode node, UIRect rect)>();
            Collect(w.Top!.Node, w.Ui.Root, marks, n => IsMark(n) || n.Name == "TrophyObj");
            for (int i = 0; i < marks.Count; i++)
            {
                for (int j = i + 1; j < marks.Count; j++)
                {
                    UIRect a = marks[i].rect;
                    UIRect b = marks[j].rect;
                    bool overlap = a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;
                    // A mark nested in another lies over it by design, so pairs where one is under
                    // the other are let through, in either direction.
                    Assert.False(overlap && !IsUnder(marks[j].node, marks[i].node) && !IsUnder(marks[i].node, marks[j].node),
                        $"{screen} at {width}x{height}: {marks[i].node.Parent?.Name}/{marks[i].node.Name} {a} covers {marks[j].node.Parent?.Name}/{marks[j].node.Name} {b}");
                }
            }
        }
    }

    /// <summary>
    /// Climbs the parents from the node itself, so a node counts as being under itself.
    /// </summary>
    private static bool IsUnder(UINode node, UINode ancestor)
    {
        for (UINode? n = node; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NothingDrawnAfterARoleCardsInTeamTagCrossesIt(int width, int height)
    {
        // Eight roles fill the first page; the one under the first card (which the hint marks) is in the team.
        StoryData story = StoryManager.Instance.storiesDataDict[1];
        for (int id = 120; id < 122; id++)
        {
            story.PlayerRolesDataIdList.Add(id);
            StoryManager.Instance.rolesDataDict[id] = new StoryData.RoleData { Id = id, Name = "Range", UTypeArray = new[] { TroopType.M_HUMAN_KNIGHT } };
        }
        // Puts role 105 into slot 1, which gives its card the tag, while the list is opened below
        // for slot 0.
        w.Story.UpdatePlayerSelectedRoleByIndex(1, 105);
        UserInfos.Instance.tutorialStatus = new byte[(int)UserInfos.TutorialStep.MAX_VALUE];
        w.Painter.ScreenSize = (width, height);
        w.OpenMain();
        w.Click("RoleBtn_0");
        UIRoleList list = w.TopAs<UIRoleList>();
        // The hint must be showing, since its enlarged badge is one of the things that could reach
        // the tag.
        Assert.True(list.ChooseRoleTutObj.ActiveInHierarchy);
        PulseAtLargest(list.Node);
        UnitAttrCtrl under = list.RoleCards.Single(c => c.curRoleDataId == 105);
        UINode tag = under.Find("ChosenTag")!;
        Assert.True(tag.ActiveInHierarchy);
        UIRect t = w.Ui.Root.RectOf(tag);

        // In drawing order: everything after the tag that is not part of it.
        var drawn = new List<(UINode node, UIRect rect)>();
        // Takes sprites that leave something visible: more than a trace of opacity, or an outline
        // even when the fill is clear.
        Collect(list.Node, w.Ui.Root, drawn, n => n is UISprite s && (s.Color.A > 0.05f || s.Outline.HasValue));
        // If the tag were missing from the list the index would be -1 and Skip(0) would test all
        // the sprites, so the check would get stricter rather than pass empty.
        int at = drawn.FindIndex(d => d.node == tag);
        foreach ((UINode node, UIRect r) in drawn.Skip(at + 1))
        {
            if (IsUnder(node, tag))
            {
                continue;
            }
            // Unlike the button check there is no slack here: any shared area fails, while edges
            // that just touch do not.
            bool crosses = r.X < t.X + t.W && t.X < r.X + r.W && r.Y < t.Y + t.H && t.Y < r.Y + r.H;
            Assert.False(crosses, $"{width}x{height}: {node.Parent?.Name}/{node.Name} {r} is drawn over the tag {t}");
        }
    }
}
