/*
 * Drives UIRoot with hand-made input frames and checks who receives them: the widget under the
 * pointer, the focused widget, or the Fallback listener that stands for the game field. Make
 * builds a root with one button and a Gestures recorder, and Click and Gesture play pointer
 * sequences by calling Update to pass time and then ProcessInput for each frame. The last tests
 * cover layout: anchors, hit testing and interface scale for several window sizes.
 */
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;

namespace FourAltars.Tests.Platform;

public class UIRootTests
{
    /// <summary>
    /// Writes each callback as one string into a single list, so a test compares the kind,
    /// arguments and order of events in one assertion.
    /// </summary>
    private sealed class Gestures : IGestureListener
    {
        public readonly List<string> Seen = new();

        public void OnClick(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add($"click {x},{y}" + Suffix(button, modifiers));

        public void OnDoubleClick(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add($"double {x},{y}" + Suffix(button, modifiers));

        public void OnDragStart(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add($"dragstart {x},{y}" + Suffix(button, modifiers));

        /// <summary>
        /// Keeps only the movement, not the position, so expected strings show the distance since
        /// the previous frame.
        /// </summary>
        public void OnDrag(float x, float y, float dx, float dy, PointerButton button, InputModifiers modifiers) => Seen.Add($"drag {dx},{dy}" + Suffix(button, modifiers));

        public void OnDragEnd(float x, float y, PointerButton button, InputModifiers modifiers) => Seen.Add($"dragend {x},{y}" + Suffix(button, modifiers));

        public void OnScroll(float delta) => Seen.Add($"scroll {delta}");

        /// <summary>
        /// Gets the whole input frame and notes only newly pressed keys; a frame without any adds
        /// nothing, so pointer tests can expect an empty list.
        /// </summary>
        public void OnKeys(UIInputFrame input)
        {
            foreach (InputKey k in input.KeysPressed)
            {
                Seen.Add($"key {k}");
            }
        }

        // Left without modifiers is the plain case and adds nothing.
        private static string Suffix(PointerButton b, InputModifiers m) =>
            (b == PointerButton.Left ? "" : " " + b) + (m == InputModifiers.None ? "" : " " + m);
    }

    /// <summary>
    /// No screen size is set, so the default layout applies: the 200 by 80 button lies under (640,
    /// 360), while points such as (50, 50) are empty field.
    /// </summary>
    private static (UIRoot root, Gestures g, UIButton button, List<string> clicks) Make()
    {
        var root = new UIRoot();
        var g = new Gestures();
        root.Fallback = g;
        var clicks = new List<string>();
        var button = root.Node.Add(new UIButton("Ok", 200, 80, UIColor.White, "OK"));
        button.OnClicked = () => clicks.Add("ok");
        return (root, g, button, clicks);
    }

    /// <summary>
    /// A press frame and a release frame at one point, each after dt seconds. Two calls in a row
    /// therefore release 2 * dt apart: 0.1 s by default, 1 s with dt 0.5.
    /// </summary>
    private static void Click(UIRoot root, float x, float y, float dt = 0.05f)
    {
        var f = new UIInputFrame { PointerX = x, PointerY = y, LeftPressed = true, LeftDown = true };
        root.Update(dt);
        root.ProcessInput(f);
        // A fresh frame, so that the press and held flags of the first one are not repeated with
        // the release.
        f = new UIInputFrame { PointerX = x, PointerY = y, LeftReleased = true };
        root.Update(dt);
        root.ProcessInput(f);
    }

    [Fact]
    public void ClicksGoToTheWidgetUnderThePointerElseToTheFallback()
    {
        var (root, g, _, clicks) = Make();
        Click(root, 640, 360);
        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Empty(g.Seen);
        Click(root, 50, 50);
        Assert.Equal(new[] { "click 50,50" }, g.Seen);
    }

    [Fact]
    public void TwoQuickClicksAreAlsoADoubleClickAndSlowOnesAreNot()
    {
        var (root, g, _, _) = Make();
        Click(root, 50, 50);
        Click(root, 52, 51);
        // The second click is reported in its own right before the double click, so a listener
        // sees both. The points may differ a little, here by 2 and 1.
        Assert.Equal(new[] { "click 50,50", "click 52,51", "double 52,51" }, g.Seen);
        g.Seen.Clear();
        Click(root, 50, 50, dt: 0.5f);
        Click(root, 50, 50, dt: 0.5f);
        Assert.DoesNotContain(g.Seen, s => s.StartsWith("double", StringComparison.Ordinal));
    }

    [Fact]
    public void MovingBeyondTheToleranceIsADragNotAClick()
    {
        var (root, g, _, _) = Make();
        root.ProcessInput(new UIInputFrame { PointerX = 100, PointerY = 100, RightPressed = true, RightDown = true });
        // Four units from the press is still within the tolerance, so this frame reports nothing.
        root.ProcessInput(new UIInputFrame { PointerX = 104, PointerY = 100, RightDown = true });
        root.ProcessInput(new UIInputFrame { PointerX = 130, PointerY = 110, RightDown = true });
        root.ProcessInput(new UIInputFrame { PointerX = 130, PointerY = 110, RightReleased = true });
        // The start is reported at the press point, but the movement counts from the previous
        // frame: 130 - 104 = 26, not 30. The release ends the drag and gives no click.
        Assert.Equal(new[] { "dragstart 100,100 Right", "drag 26,10 Right", "dragend 130,110 Right" }, g.Seen);
    }

    /// <summary>Frames of one button held from a point to another, each a frame of its own; the last releases.</summary>
    private static void Gesture(UIRoot root, PointerButton b, InputModifiers mods, params (float X, float Y)[] path)
    {
        for (int i = 0; i < path.Length; i++)
        {
            // The first point presses and the last releases, so a path needs at least two points
            // for these to be separate frames. Repeating a point gives a click; repeating the end
            // of a drag releases without further movement.
            bool first = i == 0, last = i == path.Length - 1;
            var f = new UIInputFrame { PointerX = path[i].X, PointerY = path[i].Y, Modifiers = mods };
            switch (b)
            {
                case PointerButton.Left: f.LeftPressed = first; f.LeftDown = !last; f.LeftReleased = last; break;
                case PointerButton.Right: f.RightPressed = first; f.RightDown = !last; f.RightReleased = last; break;
                default: f.MiddlePressed = first; f.MiddleDown = !last; f.MiddleReleased = last; break;
            }
            root.Update(0.05f);
            root.ProcessInput(f);
        }
    }

    [Theory]
    [InlineData(PointerButton.Left, InputModifiers.Shift, "click 50,50 Shift")]
    [InlineData(PointerButton.Right, InputModifiers.None, "click 50,50 Right")]
    [InlineData(PointerButton.Middle, InputModifiers.Control, "click 50,50 Middle Control")]
    public void EveryButtonClicksWithTheModifiersHeld(PointerButton b, InputModifiers mods, string seen)
    {
        var (root, g, _, _) = Make();
        Gesture(root, b, mods, (50, 50), (50, 50));
        Assert.Equal(new[] { seen }, g.Seen);
    }

    [Fact]
    public void AMiddleDragIsADragOfTheMiddleButtonAndOnlyLeftClicksCanBeDouble()
    {
        var (root, g, _, _) = Make();
        Gesture(root, PointerButton.Middle, InputModifiers.None, (100, 100), (140, 100), (140, 100));
        Assert.Equal(new[] { "dragstart 100,100 Middle", "drag 40,0 Middle", "dragend 140,100 Middle" }, g.Seen);
        g.Seen.Clear();
        // These two clicks are as close in time and place as a left double click, so only the
        // button can explain the missing double.
        Gesture(root, PointerButton.Right, InputModifiers.None, (50, 50), (50, 50));
        Gesture(root, PointerButton.Right, InputModifiers.None, (50, 50), (50, 50));
        Assert.Equal(new[] { "click 50,50 Right", "click 50,50 Right" }, g.Seen);
    }

    [Fact]
    public void AWidgetUnderThePointerTakesEveryButtonAndALeftDragOffTheFieldGoesOn()
    {
        var (root, g, _, clicks) = Make();
        // The button swallows right and middle input without being clicked: nothing reaches the
        // field, and OnClicked does not run. (700, 360) is still on the button.
        Gesture(root, PointerButton.Right, InputModifiers.None, (640, 360), (640, 360));
        Gesture(root, PointerButton.Middle, InputModifiers.None, (640, 360), (700, 360), (700, 360));
        Assert.Empty(g.Seen);
        Assert.Empty(clicks);
        // A box begun on the field may end over a widget: it is still the field's.
        Gesture(root, PointerButton.Left, InputModifiers.None, (100, 100), (640, 360), (640, 360));
        Assert.Equal(new[] { "dragstart 100,100", "drag 540,260", "dragend 640,360" }, g.Seen);
        Assert.Empty(clicks);
    }

    [Fact]
    public void GameKeysReachTheFallbackUnlessATextFieldHasTheFocus()
    {
        var (root, g, _, _) = Make();
        var f = new UIInputFrame();
        f.PressKey(InputKey.Digit2);
        root.ProcessInput(f);
        Assert.Equal(new[] { "key Digit2" }, g.Seen);
        var input = root.Node.Add(new UITextInput("Name", 400, 60));
        root.Focus(input);
        // The frame is reused, so its events must be emptied or the press of Digit2 would be
        // delivered again.
        f.ClearEvents();
        f.ReleaseKey(InputKey.Digit2);
        f.PressKey(InputKey.Digit3);
        root.ProcessInput(f);
        // The one entry is Digit2 from before the focus; Digit3 went to the text field and not to
        // the game.
        Assert.Single(g.Seen);
    }

    [Fact]
    public void InputSwitchedOffReachesNobody()
    {
        var (root, g, _, clicks) = Make();
        root.InputEnabled = false;
        // One click on the button and one on the empty field, so both routes are shown to be
        // closed.
        Click(root, 640, 360);
        Click(root, 50, 50);
        Assert.Empty(clicks);
        Assert.Empty(g.Seen);
    }

    [Fact]
    public void TabFocusesAndEnterActivatesDisabledButtonsAreSkipped()
    {
        var (root, _, button, clicks) = Make();
        var off = root.Node.Add(new UIButton("Off", 100, 40, UIColor.White) { Enabled = false });
        off.At(0, 200);
        var f = new UIInputFrame();
        f.Keys.Add(UIKey.Tab);
        root.ProcessInput(f);
        Assert.Same(button, root.Focused);
        f.Keys.Clear();
        f.Keys.Add(UIKey.Tab);
        // The second Tab passes over the disabled button and comes round to the only one that can
        // take the focus.
        root.ProcessInput(f);
        Assert.Same(button, root.Focused);
        f.Keys.Clear();
        f.Keys.Add(UIKey.Enter);
        root.ProcessInput(f);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void TextInputRunsThePerCharacterCheck()
    {
        var root = new UIRoot();
        var input = root.Node.Add(new UITextInput("Name", 400, 60));
        // Called for each typed character: the returned character is inserted, and '\0' drops it.
        // So "ab1c" becomes "ABC".
        input.OnValidate = (_, _, c) => char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        root.Focus(input);
        var f = new UIInputFrame();
        f.Typed.AddRange("ab1c");
        root.ProcessInput(f);
        Assert.Equal("ABC", input.Value);
        f.ClearEvents();
        f.Keys.Add(UIKey.Backspace);
        root.ProcessInput(f);
        Assert.Equal("AB", input.Value);
    }

    [Theory]
    [InlineData(1280, 720, 1180, 50)]
    [InlineData(1920, 1080, 1770, 75)]
    [InlineData(2560, 1080, 2410, 75)]
    public void AnchoredNodesFollowTheWindowAndScaleWithIt(int w, int h, float expectX, float expectY)
    {
        var root = new UIRoot();
        root.SetScreenSize(w, h);
        var corner = root.Node.Add(new UIButton("Corner", 100, 60, UIColor.White));
        // Offsets are in design units from the anchor, with y pointing up, while the resulting
        // rectangle has y pointing down. At 2560 by 1080 the scale is the smaller of 2560 / 1280
        // and 1080 / 720, which is 1.5, so x is 2560 - 150 = 2410 and y is 75.
        corner.At(-100, -50, UIAnchor.TopRight);
        UIRect r = root.RectOf(corner);
        Assert.Equal(expectX, r.CenterX, 3);
        Assert.Equal(expectY, r.CenterY, 3);
        Assert.Same(corner, root.HitTest(expectX, expectY));
    }

    /// <summary>
    /// The scale is the window's fit to 1280 by 720 times the user's size, capped so that at least
    /// 1000 by 660 units stay visible. For 800 by 600 at 1.5 the fit is 0.625, which gives 0.9375;
    /// the width allows only 800 / 1000 = 0.8, so 0.8 wins.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f, 1.0f)]
    [InlineData(1280, 720, 0.75f, 0.75f)]
    [InlineData(1920, 1080, 0.75f, 1.125f)]
    [InlineData(1920, 1080, 1.05f, 1.5f * 1.05f)]
    // Larger than the window has room for: as large as the widest window still fits.
    [InlineData(1920, 1080, 2.0f, 1080f / 660f)]
    [InlineData(1280, 720, 2.0f, 720f / 660f)]
    [InlineData(800, 600, 1.5f, 0.8f)]
    public void TheInterfaceSizeScalesTheFitUpToTheRoomTheWindowHas(int w, int h, float user, float expected)
    {
        var root = new UIRoot { UserScale = user };
        root.SetScreenSize(w, h);
        Assert.Equal(expected, root.UIScale, 3);
    }
}
