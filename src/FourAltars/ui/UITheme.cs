/*
 * Holds the shared colours and sizes, and small factories that apply them to panels, buttons,
 * labels and backdrops. The factories return ordinary nodes that are not yet attached or placed,
 * so callers add and position them, and may override a colour afterwards.
 */
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>One palette, one corner radius and one spacing scale for every window.</summary>
public static class UITheme
{
    public const float Radius = 14f;
    public const float Space = 8f;

    /// <summary>
    /// The last component is opacity: at 0.62, about 38% of what lies behind still shows through.
    /// </summary>
    public static readonly UIColor Backdrop = new(0.02f, 0.03f, 0.05f, 0.62f);
    public static readonly UIColor Panel = UIColor.Hex("#2A2F3A");
    public static readonly UIColor PanelBottom = UIColor.Hex("#1B1F27");
    public static readonly UIColor PanelEdge = UIColor.Hex("#C9A35A");
    public static readonly UIColor Card = UIColor.Hex("#363C4A");
    public static readonly UIColor CardBottom = UIColor.Hex("#272C37");
    public static readonly UIColor Accent = UIColor.Hex("#E0A93B");
    public static readonly UIColor AccentBottom = UIColor.Hex("#B7731E");
    public static readonly UIColor Secondary = UIColor.Hex("#4F6D8F");
    public static readonly UIColor SecondaryBottom = UIColor.Hex("#3A526D");
    public static readonly UIColor Danger = UIColor.Hex("#B5483C");
    public static readonly UIColor DangerBottom = UIColor.Hex("#8A3027");
    public static readonly UIColor Text = UIColor.Hex("#F2EBDD");
    public static readonly UIColor TextDim = UIColor.Hex("#A9A396");
    public static readonly UIColor Gold = UIColor.Hex("#F4C65A");
    public static readonly UIColor Common = UIColor.Hex("#8FA3B5");
    public static readonly UIColor Epic = UIColor.Hex("#A070E0");
    public static readonly UIColor Legendary = UIColor.Hex("#F09A2A");

    /// <summary>
    /// The trailing underscore keeps the method apart from the Panel colour, as C# does not allow a
    /// field and a method of one name in a class; Backdrop_ has it for the same reason.
    /// </summary>
    public static UISprite Panel_(string name, float w, float h)
    {
        var p = new UISprite(name, w, h, Panel) { GradientBottom = PanelBottom, Outline = PanelEdge, CornerRadius = Radius };
        return p;
    }

    /// <summary>
    /// The primary flag picks fill, gradient and text together: dark unshadowed text on gold, or
    /// light shadowed text on blue. A caller that recolours the button has to set both Color and
    /// GradientBottom, as UIWar does for Retreat.
    /// </summary>
    public static UIButton Button(string name, float w, float h, string? key, bool primary = true, float fontSize = 26f)
    {
        var b = new UIButton(name, w, h, primary ? Accent : Secondary, key, fontSize)
        {
            GradientBottom = primary ? AccentBottom : SecondaryBottom,
            CornerRadius = Radius,
        };
        b.Label.Color = primary ? UIColor.Hex("#2A1C08") : Text;
        b.Label.Shadow = !primary;
        return b;
    }

    /// <summary>
    /// The colour defaults to null because a static readonly value cannot be a default argument;
    /// null becomes Text. Without a key the label gets no text here, and the caller sets it later.
    /// </summary>
    public static UILabel Label(string name, float size, UIColor? color = null, string? key = null)
    {
        var l = new UILabel(name, size, color ?? Text);
        if (key != null)
        {
            l.SetKey(key);
        }
        return l;
    }

    /// <summary>A dimmed full-screen backdrop that swallows clicks behind a modal window.</summary>
    public static UINode Backdrop_(string name = "Backdrop")
    {
        return new BlockerSprite(name) { Color = Backdrop, CornerRadius = 0, Stretch = true };
    }

    /// <summary>
    /// Differs from a plain sprite only in being interactive, which is what lets it take the clicks
    /// meant for widgets behind it.
    /// </summary>
    private sealed class BlockerSprite : UISprite
    {
        public BlockerSprite(string name)
            : base(name)
        {
        }

        public override bool Interactive => true;
    }
}
