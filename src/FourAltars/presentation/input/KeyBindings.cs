using FourAltars.Platform.Input;
using FourAltars.Platform.UI;

namespace FourAltars.Presentation.Input;

/// <summary>
/// The one table of battle keys: two chords per action (a primary and an alternative). The
/// battle's controllers ask it whether an action fired this frame; the help overlay and the
/// controls page print it; rebinding changes it and refuses a chord another action holds.
/// </summary>
public sealed class KeyBindings
{
    public const int SLOTS = 2;

    private static readonly (InputAction Action, KeyChord Primary, KeyChord Secondary)[] DEFAULTS =
    {
        (InputAction.PanLeft, new(InputKey.Left), new(InputKey.A)),
        (InputAction.PanRight, new(InputKey.Right), new(InputKey.D)),
        (InputAction.PanUp, new(InputKey.Up), new(InputKey.W)),
        (InputAction.PanDown, new(InputKey.Down), new(InputKey.S)),
        (InputAction.ZoomIn, new(InputKey.PageUp), new(InputKey.E)),
        (InputAction.ZoomOut, new(InputKey.PageDown), new(InputKey.Q)),
        (InputAction.SelectAll, new(InputKey.A, InputModifiers.Control), KeyChord.None),
        (InputAction.ClearSelection, new(InputKey.Escape), KeyChord.None),
        (InputAction.Group1, new(InputKey.Digit1), KeyChord.None),
        (InputAction.Group2, new(InputKey.Digit2), KeyChord.None),
        (InputAction.Group3, new(InputKey.Digit3), KeyChord.None),
        (InputAction.Group4, new(InputKey.Digit4), KeyChord.None),
        (InputAction.Group5, new(InputKey.Digit5), KeyChord.None),
        (InputAction.Group6, new(InputKey.Digit6), KeyChord.None),
        (InputAction.Group7, new(InputKey.Digit7), KeyChord.None),
        (InputAction.Group8, new(InputKey.Digit8), KeyChord.None),
        (InputAction.Group9, new(InputKey.Digit9), KeyChord.None),
        (InputAction.Bookmark1, new(InputKey.F2), KeyChord.None),
        (InputAction.Bookmark2, new(InputKey.F3), KeyChord.None),
        (InputAction.Bookmark3, new(InputKey.F4), KeyChord.None),
        (InputAction.Bookmark4, new(InputKey.F5), KeyChord.None),
        (InputAction.Pause, new(InputKey.Space), new(InputKey.Pause)),
        (InputAction.SpeedDown, new(InputKey.Minus), new(InputKey.KeypadSubtract)),
        (InputAction.SpeedUp, new(InputKey.Equal), new(InputKey.KeypadAdd)),
        (InputAction.Help, new(InputKey.F1), new(InputKey.Slash, InputModifiers.Shift)),
        (InputAction.ToggleFullscreen, new(InputKey.F11), new(InputKey.Enter, InputModifiers.Alt)),
    };

    public static readonly InputAction[] ALL = Enum.GetValues<InputAction>();

    private readonly KeyChord[,] chords = new KeyChord[ALL.Length, SLOTS];

    public KeyBindings() => ResetToDefaults();

    public void ResetToDefaults()
    {
        Array.Clear(chords);
        foreach (var (action, primary, secondary) in DEFAULTS)
        {
            chords[(int)action, 0] = primary;
            chords[(int)action, 1] = secondary;
        }
    }

    public static KeyChord DefaultChord(InputAction action, int slot)
    {
        foreach (var d in DEFAULTS)
        {
            if (d.Action == action)
            {
                return slot == 0 ? d.Primary : d.Secondary;
            }
        }
        return KeyChord.None;
    }

    public KeyChord Get(InputAction action, int slot) => chords[(int)action, slot];

    /// <summary>
    /// Binds a chord to one slot of an action. Refused (false, with the holder) when another action
    /// or the other slot already holds it; binding <see cref="KeyChord.None"/> clears the slot.
    /// </summary>
    public bool TryBind(InputAction action, int slot, KeyChord chord, out InputAction holder)
    {
        holder = action;
        if (!chord.IsNone)
        {
            foreach (InputAction other in ALL)
            {
                for (int s = 0; s < SLOTS; s++)
                {
                    if ((other != action || s != slot) && Overlaps(chords[(int)other, s], other, chord, action))
                    {
                        holder = other;
                        return false;
                    }
                }
            }
        }
        chords[(int)action, slot] = chord;
        return true;
    }

    /// <summary>The action that holds a chord, if any (the controls page shows conflicts with it).</summary>
    public InputAction? HolderOf(KeyChord chord)
    {
        foreach (InputAction a in ALL)
        {
            for (int s = 0; s < SLOTS; s++)
            {
                if (chords[(int)a, s] == chord)
                {
                    return a;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the action fired this frame. Group and bookmark keys also fire with the modifiers
    /// that change what they do (Ctrl, Shift); every other chord needs exactly its modifiers.
    /// </summary>
    public bool Pressed(InputAction action, UIInputFrame input)
    {
        for (int s = 0; s < SLOTS; s++)
        {
            KeyChord c = chords[(int)action, s];
            if (!c.IsNone && input.WasPressed(c.Key) && ModifiersMatch(action, c, input.Modifiers))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a held action (panning) is held this frame; Ctrl stops it, so Ctrl+A does not pan.</summary>
    public bool Held(InputAction action, UIInputFrame input)
    {
        if (input.Control)
        {
            return false;
        }
        for (int s = 0; s < SLOTS; s++)
        {
            KeyChord c = chords[(int)action, s];
            if (!c.IsNone && input.IsHeld(c.Key) && (c.Modifiers & ~input.Modifiers) == 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Group 1..9 for the group actions, else 0.</summary>
    public static int GroupNumber(InputAction action) =>
        action is >= InputAction.Group1 and <= InputAction.Group9 ? action - InputAction.Group1 + 1 : 0;

    /// <summary>Bookmark 1..4 for the bookmark actions, else 0.</summary>
    public static int BookmarkNumber(InputAction action) =>
        action is >= InputAction.Bookmark1 and <= InputAction.Bookmark4 ? action - InputAction.Bookmark1 + 1 : 0;

    private static bool TakesModifierVariants(InputAction action) => GroupNumber(action) != 0 || BookmarkNumber(action) != 0;

    private static bool ModifiersMatch(InputAction action, KeyChord c, InputModifiers held)
    {
        if (TakesModifierVariants(action))
        {
            const InputModifiers variants = InputModifiers.Control | InputModifiers.Shift;
            return (c.Modifiers & ~held) == 0 && ((held & ~c.Modifiers) & ~variants) == 0;
        }
        if (action is InputAction.SpeedUp or InputAction.SpeedDown)
        {
            // "+" is Shift and "=" on most layouts: the speed keys fire with or without Shift.
            return (c.Modifiers & ~held) == 0 && ((held & ~c.Modifiers) & ~InputModifiers.Shift) == 0;
        }
        return c.Modifiers == held;
    }

    // Two chords clash when one would fire the other's action: the same key with the same
    // modifiers, or a group/bookmark key whose Ctrl and Shift variants cover the other chord.
    private static bool Overlaps(KeyChord existing, InputAction existingAction, KeyChord chord, InputAction action)
    {
        if (existing.IsNone || existing.Key != chord.Key)
        {
            return false;
        }
        return existing.Modifiers == chord.Modifiers
            || (TakesModifierVariants(existingAction) && ModifiersMatch(existingAction, existing, chord.Modifiers))
            || (TakesModifierVariants(action) && ModifiersMatch(action, chord, existing.Modifiers));
    }
}
