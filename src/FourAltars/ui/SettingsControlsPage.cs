/*
 * Builds the grid of key buttons and runs the capture of a new key. A click on a button goes to
 * BeginCapture, which remembers the action and slot and hands OnKeyCaptured to the UI root; the
 * key that arrives there cancels, clears or binds, and an accepted binding is committed to
 * DesktopPrefs. The pending capture is the only state kept here, the bindings themselves live in
 * DesktopPrefs. Refresh redraws the buttons from both, so it has to follow every change to either.
 */
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// Every key of the battle's key table, two per action; clicking one waits for the key to bind
/// (Esc cancels, Delete clears it). A key another action holds is refused and the holder named.
/// </summary>
public sealed class SettingsControlsPage
{
    public const float ROW_HEIGHT = 26f;
    public const float CHORD_WIDTH = 118f;
    /// <summary>
    /// Action 14 starts the second column at its top. Two columns hold 28 actions; a third would
    /// begin at x 472, past the page's right edge at 448.
    /// </summary>
    public const int ROWS_PER_COLUMN = 14;

    public readonly UINode Node;
    /// <summary>
    /// Indexed by position in KeyBindings.ALL, then by slot; Refresh relies on the same order.
    /// </summary>
    public readonly UIButton[,] ChordBtns = new UIButton[KeyBindings.ALL.Length, KeyBindings.SLOTS];
    public readonly UILabel MessageLbl;
    public readonly UIButton ResetBtn;

    /// <summary>
    /// The button waiting for a key, or null when none is.
    /// </summary>
    private (InputAction action, int slot)? capturing;

    public SettingsControlsPage(UINode parent)
    {
        Node = parent.Add(new UINode("ControlsPage", SettingsLayout.PAGE_WIDTH, SettingsLayout.PAGE_HEIGHT));
        float columnWidth = SettingsLayout.PAGE_WIDTH / 2 - 12;
        for (int i = 0; i < KeyBindings.ALL.Length; i++)
        {
            InputAction action = KeyBindings.ALL[i];
            int column = i / ROWS_PER_COLUMN;
            float left = -SettingsLayout.PAGE_WIDTH / 2 + column * (columnWidth + 24);
            float y = SettingsLayout.PAGE_HEIGHT / 2 - 14 - (i % ROWS_PER_COLUMN) * (ROW_HEIGHT + 4);
            // What the two chord buttons and their gaps leave of the column: 436 - 236 - 16 = 184.
            float nameWidth = columnWidth - 2 * CHORD_WIDTH - 16;
            UILabel name = Node.Add(UITheme.Label("Action_" + action, 18));
            InputActionTexts.Show(name, action);
            name.Width = nameWidth;
            name.Align = TextAlign.Left;
            name.At(left + nameWidth / 2, y);
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                // The click handler needs its own copy: a for loop has one variable for all its
                // turns, so every button would otherwise pass the final value of s.
                int slot = s;
                UIButton b = Node.Add(UITheme.Button($"Key_{action}_{s}", CHORD_WIDTH, ROW_HEIGHT, null, primary: false, fontSize: 17));
                b.CornerRadius = 6;
                b.At(left + nameWidth + 8 + CHORD_WIDTH / 2 + s * (CHORD_WIDTH + 8), y);
                b.OnClicked = () => BeginCapture(action, slot);
                ChordBtns[i, s] = b;
            }
        }
        float bottom = -SettingsLayout.PAGE_HEIGHT / 2;
        MessageLbl = Node.Add(UITheme.Label("ControlsMsgLbl", 20, UITheme.TextDim));
        MessageLbl.Width = SettingsLayout.PAGE_WIDTH - 300;
        MessageLbl.Align = TextAlign.Left;
        MessageLbl.At(-SettingsLayout.PAGE_WIDTH / 2 + MessageLbl.Width / 2, bottom + 8);
        ResetBtn = Node.Add(UITheme.Button("ResetKeysBtn", 260, 44, "Reset to Defaults", primary: false, fontSize: 22));
        ResetBtn.At(SettingsLayout.PAGE_WIDTH / 2 - 130, bottom + 8);
        ResetBtn.OnClicked = ResetToDefaults;
    }

    private static KeyBindings Bindings => DesktopPrefs.Instance.Bindings;

    public bool IsCapturing => capturing != null;

    public void BeginCapture(InputAction action, int slot)
    {
        UIRoot? root = UIRoot.Current;
        // Without a root no key could be delivered, so no capture starts and the page does not
        // stay waiting.
        if (root == null)
        {
            return;
        }
        // Starting on a second button while one waits just replaces the target; the Refresh below
        // returns the first button to its chord.
        capturing = (action, slot);
        root.KeyCapture = OnKeyCaptured;
        MessageLbl.Color = UITheme.Gold;
        MessageLbl.SetKey("Press a key for {0} (Esc cancels; Delete clears)", InputActionTexts.Name(action));
        Refresh();
    }

    /// <summary>Stops waiting for a key (the page is hidden or the window closes).</summary>
    public void CancelCapture()
    {
        if (capturing == null)
        {
            return;
        }
        capturing = null;
        // Delegates compare by target and method, so this removes the page's own handler and
        // leaves one set by somebody else in place.
        if (UIRoot.Current is { } root && root.KeyCapture == OnKeyCaptured)
        {
            root.KeyCapture = null;
        }
        MessageLbl.SetText("");
        Refresh();
    }

    private void OnKeyCaptured(InputKey key, InputModifiers modifiers)
    {
        // A key that comes in with no capture pending is ignored.
        if (capturing is not (InputAction action, int slot))
        {
            return;
        }
        capturing = null;
        MessageLbl.SetText("");
        // Only a bare Escape cancels; with a modifier it goes on to be bound like other keys.
        if (key == InputKey.Escape && modifiers == InputModifiers.None)
        {
            Refresh();
            return;
        }
        // Delete and Backspace clear the slot whatever the modifiers, so neither can be bound from
        // this page.
        KeyChord chord = key is InputKey.Delete or InputKey.Backspace ? KeyChord.None : new KeyChord(key, modifiers);
        // A refusal commits nothing, and holder is read only in that case, to name the other
        // action.
        if (Bindings.TryBind(action, slot, chord, out InputAction holder))
        {
            DesktopPrefs.Instance.Commit();
        }
        else
        {
            MessageLbl.Color = UITheme.Danger.Scale(1.4f);
            MessageLbl.SetKey("{0} is already used by {1}", chord.ToString(), InputActionTexts.Name(holder));
            UIRoot.Current?.PlayUISound("error");
        }
        Refresh();
    }

    public void ResetToDefaults()
    {
        // First, because it ends a pending capture that could still bind a key after the reset,
        // and because it empties the message written below.
        CancelCapture();
        Bindings.ResetToDefaults();
        DesktopPrefs.Instance.Commit();
        MessageLbl.Color = UITheme.TextDim;
        MessageLbl.SetKey("Every key is back to its default.");
        Refresh();
    }

    public void Refresh()
    {
        for (int i = 0; i < KeyBindings.ALL.Length; i++)
        {
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                UIButton b = ChordBtns[i, s];
                // With no capture pending the comparison with null is false for every button.
                bool waiting = capturing == (KeyBindings.ALL[i], s);
                if (waiting)
                {
                    b.Label.SetKey("Press a key");
                }
                else
                {
                    string text = Bindings.Get(KeyBindings.ALL[i], s).ToString();
                    b.Label.SetText(text.Length == 0 ? "—" : text);
                }
                SettingsLayout.Highlight(b, waiting);
            }
        }
    }
}
