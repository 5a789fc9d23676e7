/*
 * Shows one squad's rebuild entry as a card with icon, owner's colours and either a countdown or a
 * waiting text. ResetBindingCard stores the entry and the holding flag, and ResetUI copies them
 * into the child widgets. A hidden card only stores them; OnShown paints it when it appears. The
 * countdown has no timer of its own, so it moves only when the card is bound or reset again.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>One lost squad: its troop icon in its owner's colour and the time until it returns.</summary>
public sealed class DeadSquadCardCtrl : UISprite, ITooltipSource
{
    public readonly UISprite UnitIcon;
    public readonly UISprite Bg;
    public readonly UINode ClockObj;
    public readonly UILabel ClockLbl;
    public readonly UILabel WaitingObj;
    public readonly UICampMark CampMark;
    public StoryRole.RebuildFormInfos? BindingInfos;
    public bool isHolding;

    public DeadSquadCardCtrl(int slot)
        : base(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 170, 76, UIColor.Clear)
    {
        Bg = Add(new UISprite("Bg", 170, 76, UITheme.Card) { CornerRadius = 12, Outline = UITheme.PanelEdge });
        UnitIcon = Add(new UIIcon("UnitIcon", 36) { Height = 72, CornerRadius = 6 });
        UnitIcon.At(-52, 0);
        ClockObj = Add(new UINode("ClockObj", 90, 40));
        ClockObj.At(26, 0);
        ClockLbl = ClockObj.Add(UITheme.Label("ClockLbl", 30, UITheme.Text));
        WaitingObj = Add(UITheme.Label("WaitingObj", 20, UITheme.TextDim, "Waiting"));
        WaitingObj.At(26, 0);
        WaitingObj.ActiveSelf = false;
        CampMark = Add(new UICampMark("CampMark", 18));
        // Measured from the card's middle: half the size is 85 by 38, so the mark's centre sits 14
        // in from the left and top edges.
        CampMark.At(-85 + 14, 38 - 14);
    }

    /// <summary>
    /// Catches up with whatever was bound while the card was hidden, as ResetBindingCard skips the
    /// repaint then.
    /// </summary>
    protected override void OnShown() => ResetUI();

    /// <summary>Which squad this is (its role and troop) and the seconds until it takes the field again.</summary>
    public string? TooltipText
    {
        get
        {
            if (BindingInfos == null)
            {
                return null;
            }
            string squad = Localization.Get(BindingInfos.BindingRole.roleData.Name) + " \u00B7 " + TroopName(BindingInfos.BindingUnitType);
            if (isHolding)
            {
                return squad + "\n" + Localization.Get("Waiting for room on the field");
            }
            // Rounds up, so the text reaches 0 only when no ticks are left: one tick still reads 1
            // s, and one tick more than a full second reads 2 s.
            int seconds = (BindingInfos.RemainedTicks + TickManager.DEFAULT_TICKS_PER_SEC - 1) / TickManager.DEFAULT_TICKS_PER_SEC;
            return squad + "\n" + Localization.Get("Returns in {0} s").Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>"M_HUMAN_SIEGE_ENGINE" reads "Siege Engine": the words after the model and faction prefix.</summary>
    public static string TroopName(Data.TroopType type)
    {
        string[] words = type.ToString().Split('_');
        var name = new System.Text.StringBuilder();
        // Skips two words but keeps at least the last: four words start at index 2, two words at
        // index 1, and a single word at index 0.
        for (int i = Math.Min(2, words.Length - 1); i < words.Length; i++)
        {
            string w = words[i];
            // Two underscores in a row give an empty piece, on which w[0] would throw.
            if (w.Length == 0)
            {
                continue;
            }
            if (name.Length > 0)
            {
                name.Append(' ');
            }
            name.Append(char.ToUpperInvariant(w[0])).Append(w[1..].ToLowerInvariant());
        }
        return name.ToString();
    }

    public void ResetBindingCard(StoryRole.RebuildFormInfos newInfos, bool holding)
    {
        BindingInfos = newInfos;
        isHolding = holding;
        // A visible card gets no OnShown call, so it must be repainted here for its clock to
        // advance.
        if (ActiveInHierarchy)
        {
            ResetUI();
        }
    }

    /// <summary>
    /// Leaves the widgets as they are when nothing is bound. Clock and waiting text share one
    /// place, so exactly one of them is switched on.
    /// </summary>
    public void ResetUI()
    {
        if (BindingInfos == null)
        {
            return;
        }
        UIColor owner = HudColors.Of(BindingInfos.PlayerId);
        Bg.Color = UITheme.Card;
        Bg.GradientBottom = owner.Scale(0.6f);
        CampMark.PlayerId = BindingInfos.PlayerId;
        UnitIcon.SpriteName = BindingInfos.BindingUnitType.ToString();
        ClockObj.SetActive(!isHolding);
        WaitingObj.SetActive(isHolding);
        if (!isHolding)
        {
            ClockLbl.SetText(WarUtils.GetTimeStrFromTicks(BindingInfos.RemainedTicks));
        }
    }
}
