using FourAltars.Platform.Input;

namespace FourAltars.Platform.UI;

/// <summary>
/// One frame of raw pointer and keyboard input, in window pixels. The desktop window fills it from
/// the real devices; tests and the automated player fill it the same way, so every path that reads
/// it is the path a person's mouse and keyboard take.
/// </summary>
public sealed class UIInputFrame
{
    public static readonly int KEY_COUNT = Enum.GetValues<InputKey>().Length;

    public float PointerX;
    public float PointerY;
    public bool LeftPressed;
    public bool LeftReleased;
    public bool LeftDown;
    public bool RightPressed;
    public bool RightReleased;
    public bool RightDown;
    public bool MiddlePressed;
    public bool MiddleReleased;
    public bool MiddleDown;
    public float Wheel;

    /// <summary>Modifiers held during this frame.</summary>
    public InputModifiers Modifiers;

    /// <summary>Whether the pointer is inside the window (edge panning only counts then).</summary>
    public bool PointerInWindow = true;

    public readonly List<char> Typed = new();

    /// <summary>The keys the widget toolkit reacts to (focus, text fields, Esc).</summary>
    public readonly List<UIKey> Keys = new();

    /// <summary>Game keys that went down this frame, in order (key repeat not included).</summary>
    public readonly List<InputKey> KeysPressed = new();

    /// <summary>Game keys held this frame, indexed by <see cref="InputKey"/>.</summary>
    public readonly bool[] KeysHeld = new bool[KEY_COUNT];

    public bool Shift => (Modifiers & InputModifiers.Shift) != 0;

    public bool Control => (Modifiers & InputModifiers.Control) != 0;

    public bool Alt => (Modifiers & InputModifiers.Alt) != 0;

    public bool IsHeld(InputKey key) => KeysHeld[(int)key];

    public bool WasPressed(InputKey key) => KeysPressed.Contains(key);

    /// <summary>Clears this frame's events; held buttons, held keys and modifiers are state and stay.</summary>
    public void ClearEvents()
    {
        LeftPressed = LeftReleased = RightPressed = RightReleased = MiddlePressed = MiddleReleased = false;
        Wheel = 0;
        Typed.Clear();
        Keys.Clear();
        KeysPressed.Clear();
    }

    /// <summary>A key going down this frame (held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(InputKey key)
    {
        if (!KeysHeld[(int)key])
        {
            KeysPressed.Add(key);
        }
        KeysHeld[(int)key] = true;
        Modifiers |= ModifierOf(key);
    }

    public void ReleaseKey(InputKey key)
    {
        KeysHeld[(int)key] = false;
        InputModifiers m = ModifierOf(key);
        if (m != InputModifiers.None)
        {
            InputKey other = key switch
            {
                InputKey.LeftShift => InputKey.RightShift,
                InputKey.RightShift => InputKey.LeftShift,
                InputKey.LeftControl => InputKey.RightControl,
                InputKey.RightControl => InputKey.LeftControl,
                InputKey.LeftAlt => InputKey.RightAlt,
                _ => InputKey.LeftAlt,
            };
            if (!KeysHeld[(int)other])
            {
                Modifiers &= ~m;
            }
        }
    }

    public static InputModifiers ModifierOf(InputKey key) => key switch
    {
        InputKey.LeftShift or InputKey.RightShift => InputModifiers.Shift,
        InputKey.LeftControl or InputKey.RightControl => InputModifiers.Control,
        InputKey.LeftAlt or InputKey.RightAlt => InputModifiers.Alt,
        _ => InputModifiers.None,
    };
}
