/*
 * Pins down how InputController passes events to registered handlers and how FallbackEventCtrl
 * feeds it. Handlers are called from the newest to the oldest until one returns true, and the
 * lists may be changed while a dispatch is running. The tests register Handler objects that write
 * their name to a shared log, then compare the log with the expected order. The controller is a
 * singleton, so it is reset before and after each test.
 */
using System.Numerics;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.Tests.Presentation;

[Collection("Singletons")]
public sealed class InputControllerTests : IDisposable
{
    private readonly List<string> calls = [];

    public InputControllerTests() => InputController.Reset();

    public void Dispose() => InputController.Reset();

    /// <summary>
    /// Records each call under its name and returns the given consume flag, which decides whether
    /// older handlers still get the event.
    /// </summary>
    private sealed class Handler(string name, bool consume, List<string> log)
    {
        /// <summary>
        /// Runs inside OnClick, after logging and before returning, so a test can change the
        /// registrations in the middle of a dispatch.
        /// </summary>
        public Action? During;

        public bool OnClick(Vector3 p)
        {
            log.Add(name);
            During?.Invoke();
            return consume;
        }

        public bool OnZoom(float z)
        {
            // The invariant culture keeps the logged text at "A0.5" on machines that write a
            // decimal comma.
            log.Add(name + z.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return consume;
        }
    }

    [Fact]
    public void NewestHandlerFirstAndAConsumedEventStops()
    {
        var ic = InputController.Instance;
        var a = new Handler("A", false, calls);
        var b = new Handler("B", true, calls);
        ic.RegisterClickHandler(a.OnClick);
        ic.RegisterClickHandler(b.OnClick);
        Assert.True(ic.CallClickHandlers(Vector3.Zero));
        // B was registered last and consumes the click, so A must not appear.
        Assert.Equal(["B"], calls);
    }

    [Fact]
    public void AHandlerUnregisteredDuringADispatchIsStillCalledThenGone()
    {
        var ic = InputController.Instance;
        var a = new Handler("A", false, calls);
        var b = new Handler("B", false, calls);
        // B runs first and removes A before A's turn. The running dispatch still reaches A; the
        // next one does not. B then removes A a second time, so unregistering an absent handler
        // must be harmless.
        b.During = () => ic.UnregisterClickHandler(a.OnClick);
        ic.RegisterClickHandler(a.OnClick);
        ic.RegisterClickHandler(b.OnClick);
        Assert.False(ic.CallClickHandlers(Vector3.Zero));
        Assert.Equal(["B", "A"], calls);
        calls.Clear();
        ic.CallClickHandlers(Vector3.Zero);
        Assert.Equal(["B"], calls);
    }

    [Fact]
    public void UnregisterThenRegisterInOneDispatchLeavesOneCopy()
    {
        var ic = InputController.Instance;
        var a = new Handler("A", false, calls);
        var b = new Handler("B", false, calls);
        b.During = () =>
        {
            ic.UnregisterClickHandler(a.OnClick);
            ic.RegisterClickHandler(a.OnClick);
        };
        ic.RegisterClickHandler(a.OnClick);
        ic.RegisterClickHandler(b.OnClick);
        ic.CallClickHandlers(Vector3.Zero);
        // The first dispatch only performs the change; its calls are dropped so that the log shows
        // the list it left behind.
        calls.Clear();
        b.During = null;
        ic.CallClickHandlers(Vector3.Zero);
        // A comes after B although it was registered again later, so removing and adding within
        // one dispatch keeps its old place.
        Assert.Equal(["B", "A"], calls);
        Assert.Equal(2, ic.clickHandlerList.Count);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneCopyForEveryKind()
    {
        var ic = InputController.Instance;
        var a = new Handler("A", false, calls);
        ic.RegisterClickHandler(a.OnClick);
        // Each mention of a.OnClick creates a new delegate, equal to the last by target and
        // method. Duplicates must therefore be found by equality, not by reference.
        ic.RegisterClickHandler(a.OnClick);
        ic.RegisterDoubleClickHandler(a.OnClick);
        ic.RegisterDoubleClickHandler(a.OnClick);
        ic.RegisterDragStartHandler(a.OnClick);
        ic.RegisterDragStartHandler(a.OnClick);
        ic.RegisterDragEndHandler(a.OnClick);
        ic.RegisterDragEndHandler(a.OnClick);
        ic.RegisterZoomHandler(a.OnZoom);
        ic.RegisterZoomHandler(new InputController.ZoomHandler(a.OnZoom));
        Assert.Equal(1, ic.clickHandlerList.Count);
        Assert.Equal(1, ic.doubleClickHandlerList.Count);
        Assert.Equal(1, ic.dragStartHandlerList.Count);
        Assert.Equal(1, ic.dragEndHandlerList.Count);
        Assert.Equal(1, ic.zoomHandlerList.Count);
        ic.CallZoomHandlers(0.5f);
        Assert.Equal(["A0.5"], calls);
        ic.UnregisterZoomHandler(a.OnZoom);
        Assert.Equal(0, ic.zoomHandlerList.Count);
    }

    [Fact]
    public void TheFallbackForwardsGesturesAndWheel()
    {
        var ic = InputController.Instance;
        Vector3 at = default, by = default;
        PointerButton button = PointerButton.Left;
        InputModifiers mods = InputModifiers.None;
        float zoom = 0f;
        // The button and modifiers are copied inside the handler because the controller holds them
        // only during the dispatch.
        ic.RegisterDragHandler((p, d) => { at = p; by = d; button = ic.CurButton; mods = ic.CurModifiers; return true; });
        ic.RegisterZoomHandler(z => { zoom = z; return true; });
        var f = new FallbackEventCtrl();
        f.OnDrag(10f, 20f, 3f, -4f, PointerButton.Middle, InputModifiers.Shift);
        f.OnScroll(0.1f);
        Assert.Equal(new Vector3(10f, 20f, 0f), at);
        Assert.Equal(new Vector3(3f, -4f, 0f), by);
        Assert.Equal(PointerButton.Middle, button);
        Assert.Equal(InputModifiers.Shift, mods);
        // Outside a dispatch the gesture context is back to a plain left button.
        Assert.Equal(PointerButton.Left, ic.CurButton);
        Assert.Equal(0.1f, zoom);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(-10f, false)]
    public void FingersMovingApartZoomIn(float spread, bool zoomsIn)
    {
        // Two touches at 100 and 300 on x; each moves outward (or inward) by spread pixels.
        float amount = FallbackEventCtrl.PinchAmount(new Vector2(100f - spread, 0f), new Vector2(-spread, 0f), new Vector2(300f + spread, 0f), new Vector2(spread, 0f), 1280, 720);
        Assert.Equal(zoomsIn, amount > 0f);
        // With a spread of 10 the touches go from 200 to 220 pixels apart, and 20 / 1000 gives
        // 0.02; with -10 they close to 180 and the amount is -0.02. The last argument compares to
        // five decimals.
        Assert.Equal(2f * MathF.Abs(spread) / 1000f, MathF.Abs(amount), 5);
    }
}
