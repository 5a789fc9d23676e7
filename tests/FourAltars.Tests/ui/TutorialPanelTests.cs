/*
 * Builds the battle HUD on a bare UI root of 1280 by 720 and shows the tutorial panels one at a
 * time. One test sends mouse gestures at every panel and watches a recording listener standing in
 * for the battlefield. Another compares panel rectangles with the HUD parts that must stay
 * visible, and the last checks which panels have a button. Both loops call HideAllTutObj before
 * ShowTutObj, so a result belongs to the one state named in its message.
 */
using FourAltars.Foundation;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>The guided battle's panels: they keep the pointer to themselves and leave clear what the steps ask for.</summary>
public sealed class TutorialPanelTests
{
    private sealed class FieldGestures : IGestureListener
    {
        /// <summary>
        /// Collects one entry per gesture callback in order of arrival; an empty list means that
        /// nothing got past the interface.
        /// </summary>
        public readonly List<string> Seen = new();

        public void OnClick(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add(button + " click");

        public void OnDoubleClick(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add("double");

        public void OnDragStart(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add(button + " drag start");

        public void OnDrag(float x, float y, float dx, float dy, PointerButton button, InputModifiers modifiers) => Seen.Add("drag");

        public void OnDragEnd(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add("drag end");

        public void OnScroll(float delta) => Seen.Add("scroll");

        /// <summary>
        /// Keys are left out on purpose of the record, since an entry here would make Seen
        /// non-empty without any pointer gesture.
        /// </summary>
        public void OnKeys(UIInputFrame input)
        {
        }
    }

    private static (UIRoot Root, UIWar War, FieldGestures Field) Hud()
    {
        var root = new UIRoot();
        root.SetScreenSize(1280, 720);
        var war = new UIWar();
        war.Init();
        root.Node.Add(war.Node);
        war.Node.ActiveSelf = true;
        var field = new FieldGestures();
        // The fallback receives the gestures that no widget has taken, which is how the
        // battlefield gets its input.
        root.Fallback = field;
        return (root, war, field);
    }

    public enum Gesture
    {
        LeftClick,
        LeftDrag,
        RightClick,
        RightDrag,
        Wheel,
    }

    /// <summary>Frame by frame, as a mouse gives it: press, (move), release in separate frames.</summary>
    private static void Do(UIRoot root, Gesture g, float x, float y)
    {
        var input = new UIInputFrame { PointerX = x, PointerY = y };
        bool right = g is Gesture.RightClick or Gesture.RightDrag;
        // The wheel has no press or release, so a single frame is the whole gesture.
        if (g == Gesture.Wheel)
        {
            input.Wheel = 1;
            root.ProcessInput(input);
            return;
        }
        input.LeftPressed = !right;
        input.RightPressed = right;
        input.LeftDown = !right;
        input.RightDown = right;
        root.ProcessInput(input);
        // A press is an event of one frame; left set, the next frame would count as a second
        // press.
        input.ClearEvents();
        if (g is Gesture.LeftDrag or Gesture.RightDrag)
        {
            // The pointer moves 60 across and 40 down, about 72 in all, and is released there,
            // which may already be outside the panel. What decides is where the gesture began.
            input.PointerX = x + 60;
            input.PointerY = y + 40;
            root.ProcessInput(input);
            input.ClearEvents();
        }
        input.LeftDown = input.RightDown = false;
        input.LeftReleased = !right;
        input.RightReleased = right;
        root.ProcessInput(input);
    }

    [Theory]
    [InlineData(Gesture.LeftClick)]
    [InlineData(Gesture.LeftDrag)]
    [InlineData(Gesture.RightClick)]
    [InlineData(Gesture.RightDrag)]
    [InlineData(Gesture.Wheel)]
    public void A_gesture_that_starts_on_a_panel_never_reaches_the_field(Gesture gesture)
    {
        var (root, war, field) = Hud();
        foreach (FSMState state in UIWar.TutorialPanelStates)
        {
            war.HideAllTutObj();
            war.ShowTutObj(state);
            TutorialPanel panel = war.GetTutObj(state)!;
            UIRect r = root.RectOf(panel);
            // Between the title and the body: on the panel, off its button.
            Do(root, gesture, r.X + 20, r.Y + 20);
            // Seen is not cleared between states, so the loop stops at the first panel that lets
            // something through, and the message names it.
            Assert.True(field.Seen.Count == 0, $"{state}: {gesture} on the panel reached the field ({string.Join(", ", field.Seen)})");
        }

        // Off the panel the same gesture is the field's.
        war.HideAllTutObj();
        war.ShowTutObj(FSMState.WELCOME_WAR_TUT);
        // This is the counter-check: without it the test would also pass if the listener were not
        // connected at all.
        Do(root, gesture, 900, 400);
        Assert.NotEmpty(field.Seen);
    }

    [Fact]
    public void Panels_leave_the_altar_cards_the_time_buttons_the_selection_the_minimap_and_the_middle_of_the_view_clear()
    {
        var (root, war, _) = Hud();
        // The altar cards are switched on with their parent, so that the panels are measured
        // against a full row of five.
        war.Node.Find("AltarIconRoot")!.ActiveSelf = true;
        UIRect minimap = root.RectOf(war.MiniMapFrame);
        UIRect time = root.RectOf(war.TimeBar);
        UIRect selection = root.RectOf(war.SelectionCards);
        // A box of 400 by 240 around the screen centre, from 440 to 840 across and from 240 to 480
        // down.
        var middle = new UIRect(1280 / 2f - 200, 720 / 2f - 120, 400, 240);
        for (int i = 0; i < 5; i++)
        {
            WarAltarIconCtrl icon = war.AltarIcons[i];
            // Centres the five cards around zero: the first lies at -2 widths, the third at 0 and
            // the fifth at +2 widths.
            icon.X = (0.5f - 5 / 2f) * UIWar.ALTAR_ICON_WIDTH + i * UIWar.ALTAR_ICON_WIDTH;
            icon.ActiveSelf = true;
        }
        foreach (FSMState state in UIWar.TutorialPanelStates)
        {
            war.HideAllTutObj();
            war.ShowTutObj(state);
            // The rectangle is read after the panel is shown, and all rectangles come from the
            // same root, so they share one set of screen coordinates.
            UIRect p = root.RectOf(war.GetTutObj(state)!);
            Assert.False(Overlap(p, minimap), $"{state} covers the minimap");
            Assert.False(Overlap(p, time), $"{state} covers the pause and speed buttons");
            Assert.False(Overlap(p, selection), $"{state} covers the selection cards");
            Assert.False(Overlap(p, middle), $"{state} covers the middle of the view, where the camera brings what a step asks for");
            for (int i = 0; i < 5; i++)
            {
                Assert.False(Overlap(p, root.RectOf(war.AltarIcons[i])), $"{state} covers altar card {i + 1}");
            }
        }
    }

    [Fact]
    public void The_last_panel_closes_on_its_button_and_the_practice_panels_can_be_skipped()
    {
        var (_, war, _) = Hud();
        war.ShowTutObj(FSMState.FINISHED_TUT);
        TutorialPanel last = war.GetTutObj(FSMState.FINISHED_TUT)!;
        Assert.Equal(TutorialPanelKind.Last, last.Kind);
        // Calls the handler directly, with no pointer involved, so this checks what the button
        // does and not whether it can be hit.
        last.NextBtn!.OnClicked!();
        Assert.False(last.ActiveSelf);

        // Covers all panel states at once, so the checks below can look up kinds and buttons
        // without showing each panel.
        var kinds = UIWar.TutorialPanelStates.ToDictionary(s => s, s => war.GetTutObj(s)!);
        foreach (FSMState s in new[] { FSMState.CAMERA_TUT, FSMState.MINIMAP_TUT, FSMState.BOX_SELECT_TUT, FSMState.GROUP_STORE_TUT,
                     FSMState.GROUP_RECALL_TUT, FSMState.PAUSE_TUT })
        {
            Assert.Equal(TutorialPanelKind.Practice, kinds[s].Kind);
            Assert.Equal("Skip", kinds[s].NextBtn!.Label.Text);
        }
        // The steps the player has to do have nothing to press.
        foreach (FSMState s in new[] { FSMState.MARCHING_TUT_SELECT, FSMState.MARCHING_TUT_ACTION, FSMState.WAITING_CAPTURE_ONE_FLAG,
                     FSMState.ATK_TUT_SELECT, FSMState.ATK_TUT_ACTION, FSMState.WAITING_ATK_FINISHING })
        {
            // Such a panel gives the player no way past the step except doing what it asks.
            Assert.Null(kinds[s].NextBtn);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one from 0 to 10
    /// and one from 10 to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
