using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>One lost squad: its troop icon in its owner's colour and the time until it returns.</summary>
public sealed class DeadSquadCardCtrl : UISprite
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
        UnitIcon = Add(new UISprite("UnitIcon", 36, 72, UITheme.CardBottom) { CornerRadius = 6 });
        UnitIcon.At(-52, 0);
        ClockObj = Add(new UINode("ClockObj", 90, 40));
        ClockObj.At(26, 0);
        ClockLbl = ClockObj.Add(UITheme.Label("ClockLbl", 30, UITheme.Text));
        WaitingObj = Add(UITheme.Label("WaitingObj", 20, UITheme.TextDim, "Waiting"));
        WaitingObj.At(26, 0);
        WaitingObj.ActiveSelf = false;
        CampMark = Add(new UICampMark("CampMark", 18));
        CampMark.At(-85 + 14, 38 - 14);
    }

    protected override void OnShown() => ResetUI();

    public void ResetBindingCard(StoryRole.RebuildFormInfos newInfos, bool holding)
    {
        BindingInfos = newInfos;
        isHolding = holding;
        if (ActiveInHierarchy)
        {
            ResetUI();
        }
    }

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
