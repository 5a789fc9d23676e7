/*
 * Lays out the battle's controls as text in two columns. Draw paints the panel, then the mouse
 * rows from a fixed table, then the rows that KeyLines builds from the key bindings in each draw.
 * TextKeys lists the strings that Draw passes to Localization, so the tables, the constants and
 * TextKeys have to change together. Sizes are in design units and multiplied by uiScale when
 * drawn.
 */
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.UI;

/// <summary>
/// Every control of the battle on one panel (F1 or ?): the mouse on the left, the keys on the right,
/// read from the key table in force so a rebound key shows as bound. Takes no clicks.
/// </summary>
public sealed class HelpOverlay : UISprite
{
    private const float LINE = 27f;
    private const float TEXT = 18f;

    /// <summary>The mouse's controls: what is done, then what it does.</summary>
    public static readonly (string Gesture, string Meaning)[] MOUSE =
    {
        ("Left click", "Select a squad"),
        ("Shift+left click", "Add or remove a squad"),
        ("Left drag", "Select the squads in a box"),
        ("Double click", "Select every squad of that type in view"),
        ("Right click", "Order the selection: march, attack or take an altar"),
        ("Middle or right drag", "Pan the view"),
        ("Wheel", "Zoom"),
    };

    /// <summary>What each key does, as the help prints it; groups and bookmarks are one line per modifier.</summary>
    public static readonly (InputAction Action, string Meaning)[] KEYS =
    {
        (InputAction.PanLeft, "Pan left"),
        (InputAction.PanRight, "Pan right"),
        (InputAction.PanUp, "Pan up"),
        (InputAction.PanDown, "Pan down"),
        (InputAction.ZoomIn, "Zoom in"),
        (InputAction.ZoomOut, "Zoom out"),
        (InputAction.SelectAll, "Select every squad"),
        (InputAction.ClearSelection, "Clear the selection"),
        (InputAction.Group1, "Select a group (twice: centre on it)"),
        (InputAction.Bookmark1, "Recall a view"),
        (InputAction.Pause, "Pause"),
        (InputAction.SpeedDown, "Slower"),
        (InputAction.SpeedUp, "Faster"),
        (InputAction.Help, "This help"),
        (InputAction.ToggleFullscreen, "Full screen"),
    };

    /// <summary>
    /// Meanings for the Ctrl and Shift lines that KeyLines adds itself. They have no entry in KEYS,
    /// so TextKeys must yield them separately.
    /// </summary>
    public const string STORE_GROUP = "Store the selection as a group";
    public const string ADD_GROUP = "Add a group to the selection";
    public const string STORE_VIEW = "Store the view";
    public const string TITLE = "Controls";
    public const string MOUSE_TITLE = "Mouse";
    public const string KEYS_TITLE = "Keys";
    public const string CLOSE = "Press F1 or ? to close";

    /// <summary>Every text key the overlay shows (the text table must hold them all).</summary>
    public static IEnumerable<string> TextKeys()
    {
        foreach (var (g, m) in MOUSE)
        {
            yield return g;
            yield return m;
        }
        // Only the meaning is a text key; the chord beside it comes from the bindings and is drawn
        // untranslated.
        foreach (var (_, m) in KEYS)
        {
            yield return m;
        }
        yield return STORE_GROUP;
        yield return ADD_GROUP;
        yield return STORE_VIEW;
        yield return TITLE;
        yield return MOUSE_TITLE;
        yield return KEYS_TITLE;
        yield return CLOSE;
    }

    private readonly KeyBindings keys;

    public HelpOverlay(KeyBindings keys)
        : base("HelpOverlay", 1160, 620, UITheme.Panel)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = keys;
        GradientBottom = UITheme.PanelBottom;
        Outline = UITheme.PanelEdge;
        CornerRadius = 14;
    }

    /// <summary>The lines of the keys' column as (chord, meaning key), from the bindings given.</summary>
    public static List<(string Chord, string Meaning)> KeyLines(KeyBindings keys)
    {
        // Keeps the order of KEYS. The 15 entries become 18 lines, as the group entry gives three
        // and the bookmark entry two.
        var lines = new List<(string, string)>();
        foreach (var (action, meaning) in KEYS)
        {
            // One group action stands for all nine. A second one in KEYS would print the same
            // three lines again.
            if (KeyBindings.GroupNumber(action) != 0)
            {
                string range = Range(keys, InputAction.Group1, InputAction.Group9);
                lines.Add((range, meaning));
                lines.Add(("Ctrl+" + range, STORE_GROUP));
                lines.Add(("Shift+" + range, ADD_GROUP));
                continue;
            }
            if (KeyBindings.BookmarkNumber(action) != 0)
            {
                string range = Range(keys, InputAction.Bookmark1, InputAction.Bookmark4);
                lines.Add((range, meaning));
                lines.Add(("Ctrl+" + range, STORE_VIEW));
                continue;
            }
            // An action has up to two chords, in slots 0 and 1. An empty second one is left out
            // together with its slash, so the line reads "A" or "A / B".
            string a = keys.Get(action, 0).ToString();
            string b = keys.Get(action, 1).ToString();
            lines.Add((b.Length > 0 ? a + " / " + b : a, meaning));
        }
        return lines;
    }

    /// <summary>
    /// Reads just the first chord of both ends, so the text implies the keys between them and does
    /// not check how those are bound.
    /// </summary>
    private static string Range(KeyBindings keys, InputAction first, InputAction last) =>
        keys.Get(first, 0) + " ... " + keys.Get(last, 0);

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        // The panel goes first, so that the text lies on top of it.
        base.Draw(painter, rect, uiScale, alpha);
        float s = uiScale;
        UIColor text = UITheme.Text.WithAlpha(alpha);
        UIColor dim = UITheme.TextDim.WithAlpha(alpha);
        UIColor gold = UITheme.Gold.WithAlpha(alpha);
        Centred(painter, Localization.Get(TITLE), rect.CenterX, rect.Y + 16 * s, 30 * s, gold);

        float left = rect.X + 36 * s;
        // The right column starts 10 past the middle: at 590 of the panel's 1160 units.
        float mid = rect.X + rect.W * 0.5f + 10 * s;
        float top = rect.Y + 70 * s;
        painter.DrawText(Localization.Get(MOUSE_TITLE), left, top, 22 * s, gold);
        float y = top + 36 * s;
        foreach (var (g, m) in MOUSE)
        {
            painter.DrawText(Localization.Get(g), left, y, TEXT * s, text);
            // The meaning goes 21 below its gesture, smaller and dimmer, so the two read as one
            // entry. Seven entries from 106 end near 437.
            painter.DrawText(Localization.Get(m), left, y + 21 * s, (TEXT - 2) * s, dim);
            y += LINE * 1.75f * s;
        }

        painter.DrawText(Localization.Get(KEYS_TITLE), mid, top, 22 * s, gold);
        y = top + 36 * s;
        foreach (var (chord, meaning) in KeyLines(keys))
        {
            painter.DrawText(chord, mid, y, TEXT * s, text);
            // Chords have 210 units before the meaning starts, and nothing clips or wraps them, so
            // a longer chord would run into it.
            painter.DrawText(Localization.Get(meaning), mid + 210 * s, y, TEXT * s, dim);
            // The 18 lines start at 106 and end near 543, while the closing line stands at 586.
            // That leaves room for one more line at this step.
            y += LINE * 0.9f * s;
        }
        Centred(painter, Localization.Get(CLOSE), rect.CenterX, rect.Y + rect.H - 34 * s, 18 * s, dim);
    }

    /// <summary>
    /// Starts the text half its width left of cx. It must be measured at the size it is drawn with,
    /// or it would sit off centre.
    /// </summary>
    private static void Centred(IUIPainter painter, string text, float cx, float y, float size, UIColor color)
    {
        (float w, _) = painter.MeasureText(text, size);
        painter.DrawText(text, cx - w / 2, y, size, color);
    }
}
