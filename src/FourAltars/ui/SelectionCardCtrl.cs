using System.Globalization;
using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.UI;

/// <summary>
/// One selected formation on the HUD: its troop icon, troops alive of full strength, a life bar (the
/// life left to the troops standing) and what it was last told to do. A click on the card selects that formation alone.
/// </summary>
public sealed class SelectionCardCtrl : UISprite
{
    public const float WIDTH = 124f;
    public const float HEIGHT = 84f;
    private const float BAR_WIDTH = 70f;
    /// <summary>A compact card (a large selection): the icon over its life bar, nothing else.</summary>
    public const float COMPACT_WIDTH = 58f;
    public const float COMPACT_HEIGHT = 62f;
    private const float COMPACT_BAR_WIDTH = 44f;
    private float barWidth = BAR_WIDTH;
    private float barX = 16f;

    public bool IsCompact { get; private set; }

    public readonly UISprite UnitIcon;
    public readonly UILabel CountLbl;
    public readonly UISprite BarBack;
    public readonly UISprite BarFill;
    public readonly UILabel OrderLbl;
    public Formation? BindingForm;

    public SelectionCardCtrl(int slot)
        : base("SelectionCard" + slot.ToString(CultureInfo.InvariantCulture), WIDTH, HEIGHT, UITheme.Card)
    {
        GradientBottom = UITheme.CardBottom;
        Outline = UITheme.PanelEdge;
        CornerRadius = 10;
        UnitIcon = Add(new UIIcon("UnitIcon", 32) { Height = 64, CornerRadius = 6 });
        UnitIcon.At(-40, 0);
        CountLbl = Add(UITheme.Label("CountLbl", 22, UITheme.Text));
        CountLbl.Width = 80;
        CountLbl.Height = 26;
        CountLbl.At(16, 22);
        BarBack = Add(new UISprite("BarBack", BAR_WIDTH, 9, new UIColor(0.08f, 0.08f, 0.1f, 0.9f)) { CornerRadius = 3 });
        BarBack.At(16, 0);
        BarFill = Add(new UISprite("BarFill", BAR_WIDTH, 9, UIColor.Hex("#6BC46B")) { CornerRadius = 3 });
        BarFill.At(16, 0);
        OrderLbl = Add(UITheme.Label("OrderLbl", 17, UITheme.TextDim));
        OrderLbl.Width = 84;
        OrderLbl.Height = 22;
        OrderLbl.At(16, -22);
    }

    public override bool Interactive => true;

    /// <summary>Full card (icon, count, bar, order) or compact card (icon over bar), so a large selection keeps the field in view.</summary>
    public void SetCompact(bool compact)
    {
        if (compact == IsCompact)
        {
            return;
        }
        IsCompact = compact;
        Width = compact ? COMPACT_WIDTH : WIDTH;
        Height = compact ? COMPACT_HEIGHT : HEIGHT;
        CornerRadius = compact ? 8 : 10;
        UnitIcon.Width = compact ? 26 : 32;
        UnitIcon.Height = compact ? 44 : 64;
        UnitIcon.At(compact ? 0 : -40, compact ? 6 : 0);
        barWidth = compact ? COMPACT_BAR_WIDTH : BAR_WIDTH;
        barX = compact ? 0 : 16;
        float barY = compact ? -22 : 0;
        BarBack.Width = barWidth;
        BarBack.At(barX, barY);
        BarFill.At(barX, barY);
        CountLbl.ActiveSelf = !compact;
        OrderLbl.ActiveSelf = !compact;
        Refresh();
    }

    public override void OnClick(UIRoot root)
    {
        if (BindingForm != null && !BindingForm.IsEnd)
        {
            BattleSelection.Instance.SelectOnly(BindingForm);
            root.PlayUISound("click");
        }
    }

    public void Bind(Formation f)
    {
        BindingForm = f;
        Outline = HudColors.Of(f.PlayerId);
        UnitIcon.SpriteName = f.CurMainTroop?.MTroopType.ToString();
        Refresh();
    }

    /// <summary>Per frame: strength, life and order as they stand now.</summary>
    public void Refresh()
    {
        Formation? f = BindingForm;
        if (f == null)
        {
            return;
        }
        // The count tells the losses; the bar tells how hurt the troops still standing are.
        int full = 0;
        long life = 0, fullLife = 0;
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            full += sub.Data.FullStrength;
            for (int i = 0; i < sub.troopList.Count; i++)
            {
                Troop t = sub.troopList[i];
                if (!t.IsDead)
                {
                    life += Math.Max(0, t.Live);
                    fullLife += t.MaxLive;
                }
            }
        }
        CountLbl.SetText(f.CurStrength.ToString(CultureInfo.InvariantCulture) + "/" + full.ToString(CultureInfo.InvariantCulture));
        float k = fullLife > 0 ? Math.Clamp(life / (float)fullLife, 0f, 1f) : 0f;
        BarFill.Width = barWidth * k;
        BarFill.X = barX - barWidth * (1f - k) / 2f;
        BarFill.Color = k > 0.5f ? UIColor.Hex("#6BC46B") : k > 0.25f ? UIColor.Hex("#E0B040") : UIColor.Hex("#D05040");
        OrderLbl.SetKey(OrderKey(f));
    }

    /// <summary>The text key of what the formation is doing on its last order.</summary>
    public static string OrderKey(Formation f) =>
        f.expectedTargetEnemy != null && !f.expectedTargetEnemy.IsEnd ? "Attacking"
        : f.IsMarchingState ? "Marching"
        : "Holding";
}
