/*
 * Drives a real headless battle with keys, clicks and pointer positions, and checks the time
 * controls, the retreat question, the tooltips and where the HUD's widgets stand. The constructor
 * brings each test to a battle that has been playing for a second. Input goes through one shared
 * frame object that Run hands to the app, while time comes from a manual clock, so tick counts can
 * be predicted from the number of frames. Layout tests compare screen rectangles taken from the UI
 * root. The battle and its managers are static, hence the "Singletons" collection and the resets
 * in Dispose.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>Pause, game speed, the retreat question, the tooltips and the HUD's layout over a real battle of the game, headless.</summary>
[Collection("Singletons")]
public sealed class BattleTimeHudTests : IDisposable
{
    private const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";

    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    private readonly ManualClock clock = new();
    private readonly GameApp app;
    /// <summary>
    /// Reused for the whole test: tests write keys and pointer positions into it, and the next Run
    /// delivers them.
    /// </summary>
    private readonly UIInputFrame input = new();

    public BattleTimeHudTests()
    {
        PlatformLog.Instance = new RecordingLog();
        var store = new MemoryPreferenceStore();
        store.SetString("B_KEY", SETTINGS_DONE);
        app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(5), store, new UIRoot(), new HeadlessGameWindow())
        {
            Languages = LanguageSources.OfProcess("English"),
        };
        app.Boot();
        Run(120, () => app.CurrentScene is MainSceneController);
        ((UIButton)app.UI.Root.Node.Find("StartBattleBtn")!).OnClick(app.UI.Root);
        // Up to 50 seconds of clock time for the loading and the opening of the battle; it stops
        // as soon as play begins.
        Run(3000, () => WarManager.Instance?.IsPlaying == true);
        // Past the pulse of the altar cards of the first tick (the computer starts on two altars).
        Run(60, () => false);
    }

    /// <summary>
    /// Undoes the process-wide changes of the constructor and the battle, since the next test class
    /// in the collection uses the same statics.
    /// </summary>
    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    /// <summary>
    /// Advances the clock by 1/60 second per frame, so 60 frames are one second. It returns quietly
    /// when the frames run out, which leaves the check to the caller.
    /// </summary>
    private void Run(int frames, Func<bool> until)
    {
        for (int i = 0; i < frames && !until(); i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(input);
            // Cleared after the app has seen them, so that one key press is not delivered again in
            // the next frame.
            input.ClearEvents();
        }
    }

    /// <summary>A key pressed in one frame and released in the next, as a player's key.</summary>
    private void Tap(InputKey key, InputKey? modifier = null)
    {
        // The modifier goes down ahead of the key but in the same frame, so the app sees both
        // together. A tap costs two frames in all.
        if (modifier is InputKey m)
        {
            input.PressKey(m);
        }
        input.PressKey(key);
        Run(1, () => false);
        input.ReleaseKey(key);
        if (modifier is InputKey m2)
        {
            input.ReleaseKey(m2);
        }
        Run(1, () => false);
    }

    private static BattleFrameDriver Driver => WarManager.Instance!.frameDriver;

    private UIWar Hud => (UIWar)WarManager.Instance!.uiWarWnd!;

    [Fact]
    public void SpacePausesAndResumesAndTheSpeedKeysStepThroughTheFourSpeeds()
    {
        Tap(InputKey.Space);
        Assert.True(Driver.IsPaused);
        int tick = TickManager.Instance.CurTick;
        // At normal speed these two seconds would bring about 10 ticks, so an unchanged tick shows
        // that the battle stands still.
        Run(120, () => false);
        Assert.Equal(tick, TickManager.Instance.CurTick);
        Assert.Equal("Resume", Hud.TimeBar.PauseBtn.Label.Text);
        Assert.True(Hud.TimeBar.PausedLbl.ActiveInHierarchy);

        // The Pause key undoes what Space did: both keys work on the same paused state.
        Tap(InputKey.Pause);
        Assert.False(Driver.IsPaused);
        Run(60, () => false);
        Assert.True(TickManager.Instance.CurTick > tick);

        // Two seconds at 3x (the button) bring about 30 ticks.
        Hud.TimeBar.SpeedBtns[3].OnClick(app.UI.Root);
        int before = TickManager.Instance.CurTick;
        Run(120, () => false);
        int fast = TickManager.Instance.CurTick - before;
        // The tick counts are meant for an undecided battle; the winning camp stays below 0 until
        // there is a winner.
        Assert.True(WarManager.Instance!.winCampId < 0, "the battle was decided before the speeds were measured");
        // 2 seconds * 5 ticks * 3 = 30, with some room because the measurement can begin and end
        // in the middle of a tick.
        Assert.InRange(fast, 28, 31);

        // "-" is the key down; "+" is Shift and "=" here; from 0.5x "-" goes no further.
        for (int i = 0; i < 4; i++)
        {
            // The first three presses go from 3x to 2x, 1x and 0.5x; the fourth meets the lower
            // end.
            Tap(InputKey.Minus);
        }
        Assert.Equal(0.5f, Driver.Speed);
        Assert.Equal(UITheme.Gold, Hud.TimeBar.SpeedBtns[0].Color);
        before = TickManager.Instance.CurTick;
        // Two seconds at 0.5x bring about 5 ticks (the computer wins this level within a few more).
        Run(120, () => false);
        int slow = TickManager.Instance.CurTick - before;
        Assert.True(WarManager.Instance!.winCampId < 0, "the battle was decided before the speeds were measured");
        // 2 seconds * 5 ticks * 0.5 = 5, give or take one for a tick cut by either end of the
        // measurement.
        Assert.InRange(slow, 4, 6);
        Tap(InputKey.Equal, InputKey.LeftShift);
        Assert.Equal(1f, Driver.Speed);
        // The keypad's plus needs no Shift, unlike the "=" key above.
        Tap(InputKey.KeypadAdd);
        Assert.Equal(2f, Driver.Speed);
    }

    [Fact]
    public void TheRetreatQuestionHoldsTheBattleAndNotNowLetsItGoOnAsBefore()
    {
        Hud.RetreatBtnObj.OnClick(app.UI.Root);
        Run(2, () => false);
        Assert.True(Driver.IsPaused);
        int tick = TickManager.Instance.CurTick;
        // Space does not resume behind the question.
        Tap(InputKey.Space);
        Run(120, () => false);
        Assert.Equal(tick, TickManager.Instance.CurTick);
        // Single also proves that exactly one question is open, so the Space tap neither closed it
        // nor opened another.
        var box = app.UI.mWndList.ToArray().OfType<UIConfirmation>().Single();
        box.CancelBtn.OnClick(app.UI.Root);
        Run(60, () => false);
        Assert.False(Driver.IsPaused);
        Assert.True(TickManager.Instance.CurTick > tick);

        // Asked while paused, the battle stays paused after "Not now".
        Driver.SetPaused(true);
        Hud.RetreatBtnObj.OnClick(app.UI.Root);
        Run(2, () => false);
        app.UI.mWndList.ToArray().OfType<UIConfirmation>().Single().CancelBtn.OnClick(app.UI.Root);
        Run(2, () => false);
        Assert.True(Driver.IsPaused);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void NoHudWidgetSitsOnAnotherEvenWithEightAltarsAndSixLostSquads(int width, int height)
    {
        UIRoot root = app.UI.Root;
        root.SetScreenSize(width, height);
        UIWar hud = Hud;
        var widgets = new List<(string Name, UIRect Rect)>();
        for (int i = 0; i < UIWar.ALTAR_ICON_SLOTS; i++)
        {
            WarAltarIconCtrl icon = hud.AltarIcons[i];
            // The battle has fewer altars than slots, so the full row is laid out by hand. No
            // frame runs between this and the measuring, which leaves the HUD no chance to hide
            // the spare icons again.
            icon.X = UIWar.AltarIconX(i, UIWar.ALTAR_ICON_SLOTS);
            icon.ActiveSelf = true;
            widgets.Add(($"altar card {i + 1}", root.RectOf(icon)));
        }
        widgets.Add(("Retreat button", root.RectOf(hud.RetreatBtnObj)));
        widgets.Add(("Rebuilding title", root.RectOf(hud.DeadSquadCards.TitleObj)));
        foreach (DeadSquadCardCtrl card in hud.DeadSquadCards.Cards)
        {
            // Each card is measured whether or not it is showing, which covers a full column
            // without having to lose any squads.
            widgets.Add(($"lost-squad card {card.Name}", root.RectOf(card)));
        }
        widgets.Add(("time buttons", root.RectOf(hud.TimeBar)));
        widgets.Add(("minimap", root.RectOf(hud.MiniMapFrame)));
        foreach (var (name, r) in widgets)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width && r.Y + r.H <= height, $"{name} leaves the {width}x{height} screen: {r}");
        }
        for (int a = 0; a < widgets.Count; a++)
        {
            // Starting behind a compares each pair once and never a widget with itself.
            for (int b = a + 1; b < widgets.Count; b++)
            {
                UIRect p = widgets[a].Rect;
                UIRect q = widgets[b].Rect;
                // The comparisons are strict, so widgets may share an edge: one from 0 to 120 and
                // one starting at 120 do not overlap.
                bool overlap = p.X < q.X + q.W && q.X < p.X + p.W && p.Y < q.Y + q.H && q.Y < p.Y + p.H;
                Assert.False(overlap, $"{widgets[a].Name} {p} sits on {widgets[b].Name} {q} at {width}x{height}");
            }
        }
    }

    [Fact]
    public void TheConfirmationsButtonsStayInsideItsFrame()
    {
        UIRoot root = app.UI.Root;
        root.SetScreenSize(1280, 720);
        app.UI.ShowConfirmationWnd("Are you sure you want to give the order to retreat?", "Retreat", "Not now", null, null);
        Run(2, () => false);
        var box = app.UI.mWndList.ToArray().OfType<UIConfirmation>().Single();
        UIRect frame = root.RectOf(box.Node.Find("Panel")!);
        foreach (UIButton b in new[] { box.OKBtn, box.CancelBtn })
        {
            UIRect r = root.RectOf(b);
            // Edges count as inside, so a button may touch the frame but not cross it.
            Assert.True(r.X >= frame.X && r.Y >= frame.Y && r.X + r.W <= frame.X + frame.W && r.Y + r.H <= frame.Y + frame.H,
                $"{b.Name} {r} sticks out of {frame}");
        }
    }

    [Fact]
    public void TooltipsTellTheAltarTheLostSquadAndTheTimeButtons()
    {
        string altar = Hud.AltarIcons[0].TooltipText!;
        string[] lines = altar.Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Equal("Altar 1", lines[0]);
        // Who holds the altar depends on how the battle has gone so far, so any of the fixed texts
        // or any player's holder text is accepted.
        Assert.Contains(lines[1], new[] { "Held by you", "Nobody holds it yet", "Contested: more than one camp is on it" }.Concat(
            WarManager.Instance!.playerManager!.mPlayerInfosList.ToArray().Select(WarAltarIconCtrl.HeldBy)));
        // A computer's player has no name: its camp is named as the statistics name it, never left blank.
        Assert.Equal("Held by Camp 2", WarAltarIconCtrl.HeldBy(new PlayerInfos(1, 1)));
        Assert.Equal("Held by Ana", WarAltarIconCtrl.HeldBy(new PlayerInfos(1, 1) { Name = "Ana" }));
        // The line either begins with one of the three bonus names and a colon, or is exactly "No
        // bonus".
        Assert.Matches("^(ATK|DEF|RNG): |^No bonus$", lines[2]);

        StoryRole role = WarManager.Instance!.playerManager!.MyInfos!.StoryRolesList[0];
        TroopType[] types = role.roleData.UTypeArray;
        var infos = new StoryRole.RebuildFormInfos(role, FormationManager.Instance.formationDataList![0], types,
            new WarPos(1, 1), new WarPos(2, 2), PlayerManager.MyId, types[0]) { RemainedTicks = 11 };
        DeadSquadCardCtrl card = Hud.DeadSquadCards.Cards[0];
        card.ResetBindingCard(infos, false);
        // 11 ticks at 5 a second are 2.2 seconds, rounded up to 3 as on the card's clock.
        Assert.EndsWith("\nReturns in 3 s", card.TooltipText);
        Assert.Contains(DeadSquadCardCtrl.TroopName(types[0]), card.TooltipText);
        Assert.Equal("Siege Engine", DeadSquadCardCtrl.TroopName(TroopType.M_HUMAN_SIEGE_ENGINE));

        // The pointer resting on a widget shows its text, and nothing is shown off the widgets.
        UIRoot root = app.UI.Root;
        UIRect speed = root.RectOf(Hud.TimeBar.SpeedBtns[2]);
        input.PointerX = speed.CenterX;
        input.PointerY = speed.CenterY;
        Run(2, () => false);
        Assert.True(Hud.Tooltip.ActiveInHierarchy);
        Assert.Equal("Game speed 2x (keys - and +)", Hud.Tooltip.Text.Text);
        input.PointerX = 640;
        input.PointerY = 400;
        Run(2, () => false);
        Assert.False(Hud.Tooltip.ActiveSelf);

        // A screen opened by a click leaves the pointer on whatever stands there: no tooltip until it moves.
        UINode hud = Hud.Tooltip.Parent!;
        // A new tooltip has not seen the pointer yet, as on a screen that has just opened. The
        // test calls its Follow by hand, with the pointer already resting on the 2x button.
        var fresh = hud.Add(new HudTooltip());
        input.PointerX = speed.CenterX;
        input.PointerY = speed.CenterY;
        Run(2, () => false);
        fresh.Follow(root);
        Assert.False(fresh.ActiveSelf);
        // One unit is enough to count as a move and still stays on the same button, so the text
        // must be that button's.
        input.PointerX = speed.CenterX + 1;
        Run(2, () => false);
        fresh.Follow(root);
        Assert.True(fresh.ActiveSelf);
        Assert.Equal("Game speed 2x (keys - and +)", fresh.Text.Text);
        // Taken out again so that the HUD is left with its own tooltip only.
        hud.Remove(fresh);
    }

    [Fact]
    public void EveryLineOfALongTooltipIsDrawnInsideItsPanel()
    {
        UIRoot root = app.UI.Root;
        var painter = new RecordingPainter();
        foreach (UINode tip in new UINode[] { Hud.TimeBar.PauseBtn, Hud.TimeBar.SpeedBtns[0], Hud.AltarIcons[0] })
        {
            UIRect at = root.RectOf(tip);
            input.PointerX = at.CenterX;
            input.PointerY = at.CenterY;
            Run(2, () => false);
            string text = ((ITooltipSource)tip).TooltipText!;
            Assert.Equal(text, Hud.Tooltip.Text.Text);
            // The first draw measures the text; every later frame lays the panel out for its lines.
            for (int frame = 0; frame < 2; frame++)
            {
                // Only the texts of this draw may remain, because Single below would fail on the
                // same line left from an earlier one.
                painter.Texts.Clear();
                root.Draw(painter);
                UIRect panel = root.RectOf(Hud.Tooltip);
                // Scaled like the rectangles of the root, so that text widths and the panel are
                // compared in the same units.
                float size = HudTooltip.FONT_SIZE * root.UIScale;
                IReadOnlyList<string> lines = Hud.Tooltip.Text.Lines;
                // Wrapping can add lines but must not lose any: the altar's text has four lines of
                // its own, so at least four have to be drawn.
                Assert.True(lines.Count >= text.Split('\n').Length, $"{tip.Name}: {lines.Count} lines for \"{text}\"");
                // An ellipsis at the end would mean that a line was cut short to fit.
                Assert.DoesNotContain(lines, l => l.EndsWith('…'));
                foreach (string line in lines)
                {
                    (string _, float x, float y) = painter.Texts.Single(t => t.text == line);
                    float w = painter.MeasureText(line, size).width;
                    Assert.True(x >= panel.X && x + w <= panel.X + panel.W && y >= panel.Y && y + size <= panel.Y + panel.H,
                        $"{tip.Name}, frame {frame}: \"{line}\" at {x},{y} ({w} wide) leaves the tooltip {panel}");
                }
                // Gives the tooltip a frame to lay itself out from the lines just measured, before
                // the second draw is checked.
                Run(1, () => false);
            }
        }
    }
}
