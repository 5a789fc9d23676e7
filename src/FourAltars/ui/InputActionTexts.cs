/*
 * Turns a battle input action into a localisation key with an optional number, and that pair into
 * on-screen text. KeyOf picks the pair, Show hands it to a label, and Name looks it up and formats
 * it into a plain string. A number of 0 means the text takes no argument, so both callers branch
 * on it.
 */
using FourAltars.Presentation.Input;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>What each battle action is called on screen (the controls page, conflicts).</summary>
public static class InputActionTexts
{
    /// <summary>The text key and its number argument (groups and bookmarks share one text).</summary>
    public static (string key, int number) KeyOf(InputAction action)
    {
        // A result of 0 means the action belongs to no group. The bookmark test below works the
        // same way, so an ordinary action falls through both to the switch.
        int group = KeyBindings.GroupNumber(action);
        if (group != 0)
        {
            return ("Group {0}", group);
        }
        int bookmark = KeyBindings.BookmarkNumber(action);
        if (bookmark != 0)
        {
            return ("View {0}", bookmark);
        }
        // An action without an entry here uses its enum name as the key, so a new action still
        // gets some text rather than an exception.
        return (action switch
        {
            InputAction.PanLeft => "Pan left",
            InputAction.PanRight => "Pan right",
            InputAction.PanUp => "Pan up",
            InputAction.PanDown => "Pan down",
            InputAction.ZoomIn => "Zoom in",
            InputAction.ZoomOut => "Zoom out",
            InputAction.SelectAll => "Select all",
            InputAction.ClearSelection => "Clear selection",
            InputAction.Pause => "Pause",
            InputAction.SpeedDown => "Slower",
            InputAction.SpeedUp => "Faster",
            InputAction.Help => "Help",
            InputAction.ToggleFullscreen => "Fullscreen",
            _ => action.ToString(),
        }, 0);
    }

    public static void Show(UILabel label, InputAction action)
    {
        (string key, int n) = KeyOf(action);
        if (n == 0)
        {
            label.SetKey(key);
        }
        else
        {
            label.SetKey(key, n);
        }
    }

    /// <summary>The name in the current language.</summary>
    public static string Name(InputAction action)
    {
        (string key, int n) = KeyOf(action);
        string t = Localization.Get(key);
        return n == 0 ? t : string.Format(System.Globalization.CultureInfo.InvariantCulture, t, n);
    }
}
