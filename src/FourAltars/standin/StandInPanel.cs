using FourAltars.Platform.UI;

namespace FourAltars.StandIn;

/// <summary>
/// An instruction panel as a player reads it on screen: its title, its text and the button on it, if any
/// (Next, Skip, Close), found in the widget tree the window draws.
/// </summary>
public sealed record StandInPanel(UINode Node, string Title, string Body, UIButton? Button)
{
    /// <summary>The panel shown now: a shown node with a title and a body of text, searched from the top of the tree.</summary>
    public static StandInPanel? Find(UINode root)
    {
        if (!root.ActiveSelf)
        {
            return null;
        }
        if (root.FindChild("TitleLbl") is UILabel { ActiveSelf: true } title && root.FindChild("BodyLbl") is UILabel { ActiveSelf: true } body)
        {
            UIButton? button = null;
            foreach (UINode child in root.Children)
            {
                if (child is UIButton { ActiveSelf: true, Enabled: true } b)
                {
                    button = b;
                }
            }
            return new StandInPanel(root, title.Text, body.Text, button);
        }
        foreach (UINode child in root.Children)
        {
            if (Find(child) is StandInPanel p)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>The shown button of the tree whose label reads the text (the result window's Continue).</summary>
    public static UIButton? FindButton(UINode root, string label)
    {
        if (!root.ActiveSelf)
        {
            return null;
        }
        if (root is UIButton { Enabled: true } b && b.Label.Text == label)
        {
            return b;
        }
        foreach (UINode child in root.Children)
        {
            if (FindButton(child, label) is UIButton found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The text of the body asks for this (case ignored).</summary>
    public bool Asks(string words) => Body.Contains(words, StringComparison.OrdinalIgnoreCase);

    public string ButtonText => Button?.Label.Text ?? "";
}
