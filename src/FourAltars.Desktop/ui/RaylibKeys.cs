/*
 * Translates game keys to Raylib key codes through a table built once, when the class is first
 * used, and then only read. RaylibInput.ReadKeys looks up each InputKey here every frame to ask
 * the window for its state.
 */
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>The window library's key code for each game key.</summary>
public static class RaylibKeys
{
    private static readonly KeyboardKey[] CODES = Build();

    /// <summary>
    /// The key is a plain index, so a value outside 0 to KEY_COUNT - 1 throws.
    /// </summary>
    public static KeyboardKey CodeOf(InputKey key) => CODES[(int)key];

    private static KeyboardKey[] Build()
    {
        // A key given no entry below keeps code 0, which RaylibInput never marks as queued.
        var codes = new KeyboardKey[UIInputFrame.KEY_COUNT];
        for (InputKey k = InputKey.A; k <= InputKey.Z; k++)
        {
            // Works by offset, so both enums must keep the letters consecutive: InputKey.C is 2
            // past A and gets 65 + 2 = 67.
            codes[(int)k] = KeyboardKey.A + (k - InputKey.A);
        }
        for (InputKey k = InputKey.Digit0; k <= InputKey.Digit9; k++)
        {
            codes[(int)k] = KeyboardKey.Zero + (k - InputKey.Digit0);
        }
        for (InputKey k = InputKey.F1; k <= InputKey.F12; k++)
        {
            // F12 is 11 past F1, giving 290 + 11 = 301; codes must stay below 512, the length of
            // RaylibInput's Queued array.
            codes[(int)k] = KeyboardKey.F1 + (k - InputKey.F1);
        }
        codes[(int)InputKey.Space] = KeyboardKey.Space;
        // Main Enter only; RaylibInput.Read checks KpEnter separately for UIKey.Enter.
        codes[(int)InputKey.Enter] = KeyboardKey.Enter;
        codes[(int)InputKey.Escape] = KeyboardKey.Escape;
        codes[(int)InputKey.Tab] = KeyboardKey.Tab;
        codes[(int)InputKey.Backspace] = KeyboardKey.Backspace;
        codes[(int)InputKey.Delete] = KeyboardKey.Delete;
        codes[(int)InputKey.Insert] = KeyboardKey.Insert;
        codes[(int)InputKey.Home] = KeyboardKey.Home;
        codes[(int)InputKey.End] = KeyboardKey.End;
        codes[(int)InputKey.PageUp] = KeyboardKey.PageUp;
        codes[(int)InputKey.PageDown] = KeyboardKey.PageDown;
        codes[(int)InputKey.Left] = KeyboardKey.Left;
        codes[(int)InputKey.Right] = KeyboardKey.Right;
        codes[(int)InputKey.Up] = KeyboardKey.Up;
        codes[(int)InputKey.Down] = KeyboardKey.Down;
        codes[(int)InputKey.Minus] = KeyboardKey.Minus;
        codes[(int)InputKey.Equal] = KeyboardKey.Equal;
        codes[(int)InputKey.Slash] = KeyboardKey.Slash;
        codes[(int)InputKey.Comma] = KeyboardKey.Comma;
        codes[(int)InputKey.Period] = KeyboardKey.Period;
        codes[(int)InputKey.Pause] = KeyboardKey.Pause;
        codes[(int)InputKey.KeypadAdd] = KeyboardKey.KpAdd;
        codes[(int)InputKey.KeypadSubtract] = KeyboardKey.KpSubtract;
        // Left and right stay separate keys here; ReadKeys merges each pair into one modifier
        // flag.
        codes[(int)InputKey.LeftShift] = KeyboardKey.LeftShift;
        codes[(int)InputKey.RightShift] = KeyboardKey.RightShift;
        codes[(int)InputKey.LeftControl] = KeyboardKey.LeftControl;
        codes[(int)InputKey.RightControl] = KeyboardKey.RightControl;
        codes[(int)InputKey.LeftAlt] = KeyboardKey.LeftAlt;
        codes[(int)InputKey.RightAlt] = KeyboardKey.RightAlt;
        return codes;
    }
}
