/*
 * Pins the default key map, the rules for rebinding, the text of chords and the way held keys are
 * tracked. The binding tests make their own KeyBindings and feed it a hand-built UIInputFrame, so
 * a rebind in one test can't leak into the next. Press turns a modifier mask into real key
 * presses, so a chord is matched against modifiers that the frame itself reports. The last test
 * leaves the bindings out and checks the frame alone.
 */
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;
using Xunit;

namespace FourAltars.Tests.Presentation;

public class KeyBindingsTests
{
    /// <summary>
    /// Modifier keys go down before the main key, as on a real keyboard. Shift comes from the
    /// right-hand key while Ctrl and Alt come from the left, so matching must not rely on the left
    /// Shift key.
    /// </summary>
    private static UIInputFrame Press(InputModifiers mods, InputKey key)
    {
        var f = new UIInputFrame();
        if ((mods & InputModifiers.Control) != 0)
        {
            f.PressKey(InputKey.LeftControl);
        }
        if ((mods & InputModifiers.Shift) != 0)
        {
            f.PressKey(InputKey.RightShift);
        }
        if ((mods & InputModifiers.Alt) != 0)
        {
            f.PressKey(InputKey.LeftAlt);
        }
        f.PressKey(key);
        return f;
    }

    [Theory]
    [InlineData(InputModifiers.Control, InputKey.A, InputAction.SelectAll, true)]
    [InlineData(InputModifiers.None, InputKey.A, InputAction.SelectAll, false)]
    [InlineData(InputModifiers.None, InputKey.Digit2, InputAction.Group2, true)]
    [InlineData(InputModifiers.Control, InputKey.Digit2, InputAction.Group2, true)]
    [InlineData(InputModifiers.Shift, InputKey.Digit2, InputAction.Group2, true)]
    [InlineData(InputModifiers.Alt, InputKey.Digit2, InputAction.Group2, false)]
    [InlineData(InputModifiers.Control, InputKey.F3, InputAction.Bookmark2, true)]
    [InlineData(InputModifiers.None, InputKey.Space, InputAction.Pause, true)]
    [InlineData(InputModifiers.Shift, InputKey.Space, InputAction.Pause, false)]
    [InlineData(InputModifiers.Shift, InputKey.Slash, InputAction.Help, true)]
    [InlineData(InputModifiers.None, InputKey.Slash, InputAction.Help, false)]
    [InlineData(InputModifiers.Alt, InputKey.Enter, InputAction.ToggleFullscreen, true)]
    [InlineData(InputModifiers.None, InputKey.Enter, InputAction.ToggleFullscreen, false)]
    public void DefaultChordsFireTheirActionWithTheRightModifiersOnly(InputModifiers mods, InputKey key, InputAction action, bool fires)
    {
        // Extra modifiers are judged action by action: Group2 fires on bare 2, Ctrl+2 and Shift+2
        // but not on Alt+2, while Pause fires on bare Space and refuses Shift+Space.
        Assert.Equal(fires, new KeyBindings().Pressed(action, Press(mods, key)));
    }

    [Fact]
    public void ControlStopsPanningSoSelectAllDoesNotMoveTheView()
    {
        var keys = new KeyBindings();
        // A serves two actions: bare A pans while held, Ctrl+A selects all, so Held has to refuse
        // the chord when Ctrl is down.
        Assert.True(keys.Held(InputAction.PanLeft, Press(InputModifiers.None, InputKey.A)));
        Assert.False(keys.Held(InputAction.PanLeft, Press(InputModifiers.Control, InputKey.A)));
    }

    [Fact]
    public void DefaultsHoldNoChordTwice()
    {
        var keys = new KeyBindings();
        foreach (InputAction a in KeyBindings.ALL)
        {
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                KeyChord c = keys.Get(a, s);
                // Putting a chord back into the slot that already holds it must succeed, so a
                // refusal here means that another binding claims it. Empty slots are skipped
                // because None may occur many times.
                Assert.True(c.IsNone || keys.TryBind(a, s, c, out _), $"{a} slot {s} ({c}) clashes");
            }
        }
    }

    [Fact]
    public void RebindingRefusesAChordAnotherActionHoldsAndResetRestores()
    {
        var keys = new KeyBindings();
        // A refused bind returns false and names the action in the way through the out parameter.
        Assert.False(keys.TryBind(InputAction.Help, 0, new KeyChord(InputKey.Space), out InputAction holder));
        Assert.Equal(InputAction.Pause, holder);
        // Ctrl+3 stores group 3, so it cannot also be another action's key.
        Assert.False(keys.TryBind(InputAction.Help, 0, new KeyChord(InputKey.Digit3, InputModifiers.Control), out holder));
        Assert.Equal(InputAction.Group3, holder);
        // The free key H replaces F1 in slot 0 rather than joining it, which is why F1 stops
        // firing until the reset.
        Assert.True(keys.TryBind(InputAction.Help, 0, new KeyChord(InputKey.H), out _));
        Assert.True(keys.Pressed(InputAction.Help, Press(InputModifiers.None, InputKey.H)));
        Assert.False(keys.Pressed(InputAction.Help, Press(InputModifiers.None, InputKey.F1)));
        keys.ResetToDefaults();
        Assert.Equal(new KeyChord(InputKey.F1), keys.Get(InputAction.Help, 0));
    }

    [Theory]
    [InlineData(InputKey.A, InputModifiers.Control, "Ctrl+A")]
    [InlineData(InputKey.Digit7, InputModifiers.Shift, "Shift+7")]
    [InlineData(InputKey.Equal, InputModifiers.None, "+")]
    [InlineData(InputKey.Escape, InputModifiers.None, "Esc")]
    [InlineData(InputKey.Slash, InputModifiers.Shift, "?")]
    [InlineData(InputKey.Slash, InputModifiers.Shift | InputModifiers.Control, "Ctrl+?")]
    [InlineData(InputKey.Slash, InputModifiers.None, "/")]
    public void ChordsPrintAsAPlayerReadsThem(InputKey key, InputModifiers mods, string text)
    {
        // With Slash, Shift is folded into the symbol: Shift+Slash prints "?" and adding Ctrl
        // gives "Ctrl+?", not "Ctrl+Shift+/". Digit7 keeps its "Shift+" prefix.
        Assert.Equal(text, new KeyChord(key, mods).ToString());
    }

    [Fact]
    public void HeldKeysAndModifiersOutliveTheFrameEventsAndReleaseClearsThem()
    {
        var f = new UIInputFrame();
        f.PressKey(InputKey.LeftShift);
        f.PressKey(InputKey.RightShift);
        f.PressKey(InputKey.W);
        // ClearEvents empties the list of this frame's presses but leaves the held state, so W
        // still counts as down.
        f.ClearEvents();
        Assert.Empty(f.KeysPressed);
        Assert.True(f.IsHeld(InputKey.W));
        // The two Shift keys are tracked apart: letting go of one keeps Shift on while the other
        // is down.
        f.ReleaseKey(InputKey.LeftShift);
        Assert.True(f.Shift);
        f.ReleaseKey(InputKey.RightShift);
        Assert.False(f.Shift);
    }
}
