using FourAltars.Platform.Input;

namespace FourAltars.Presentation.Input;

/// <summary>A key with the modifiers that must be held with it; <see cref="None"/> binds nothing.</summary>
public readonly record struct KeyChord(InputKey Key, InputModifiers Modifiers = InputModifiers.None)
{
    public static readonly KeyChord None = new(InputKey.None);

    public bool IsNone => Key == InputKey.None;

    /// <summary>How the help overlay and the controls page print it: "Ctrl+A", "F1", "Space".</summary>
    public override string ToString()
    {
        if (IsNone)
        {
            return "";
        }
        // "?" is Shift+/ on the keyboards we ship for; a player reads the character, not the chord.
        if (Key == InputKey.Slash && (Modifiers & InputModifiers.Shift) != 0)
        {
            return new KeyChord(Key, Modifiers & ~InputModifiers.Shift).ToString()[..^1] + "?";
        }
        string s = "";
        if ((Modifiers & InputModifiers.Control) != 0)
        {
            s += "Ctrl+";
        }
        if ((Modifiers & InputModifiers.Shift) != 0)
        {
            s += "Shift+";
        }
        if ((Modifiers & InputModifiers.Alt) != 0)
        {
            s += "Alt+";
        }
        return s + KeyName(Key);
    }

    public static string KeyName(InputKey key) => key switch
    {
        >= InputKey.Digit0 and <= InputKey.Digit9 => ((char)('0' + (key - InputKey.Digit0))).ToString(),
        InputKey.Minus => "-",
        InputKey.Equal => "+",
        InputKey.Slash => "/",
        InputKey.Comma => ",",
        InputKey.Period => ".",
        InputKey.KeypadAdd => "Num +",
        InputKey.KeypadSubtract => "Num -",
        InputKey.PageUp => "Page Up",
        InputKey.PageDown => "Page Down",
        InputKey.Escape => "Esc",
        _ => key.ToString(),
    };
}
