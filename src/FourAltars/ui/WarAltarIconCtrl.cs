using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>One altar icon: its owner's colour, a fight mark while contested, its bonus mark.</summary>
public sealed class WarAltarIconCtrl : UIButton
{
    public const string ICON_SPRITE_NAME_SELF = "Alt_Bg_Y";
    public const string ICON_SPRITE_NAME_OTHERS = "Alt_Bg_B";

    public readonly UITween tsAnim;
    public readonly UITween fightAnim;
    public readonly UISprite Bg;
    public readonly UISprite FlagObj;
    public readonly UISprite FlagCloth;
    public readonly UISprite FightObj;

    /// <summary>The holder's shape on the flag cloth.</summary>
    public readonly UICampMark CampMark;
    public readonly UISprite EffectObj;
    public readonly UILabel EffectLbl;
    public readonly UILabel IndexLbl;
    public Altar? altar;
    public int curPlayerId = -1;

    /// <summary>Background sprite shown now (the self or others sprite).</summary>
    public string BgSpriteName = ICON_SPRITE_NAME_OTHERS;

    public WarAltarIconCtrl(int index)
        : base(index.ToString(System.Globalization.CultureInfo.InvariantCulture), 100, 100, UIColor.Clear)
    {
        ClickSound = "click";
        Bg = Add(new UISprite("Bg", 96, 96, UITheme.Card) { CornerRadius = 48, Outline = UITheme.PanelEdge });
        FlagObj = Add(new UISprite("FlagObj", 60, 64, UIColor.Clear) { CornerRadius = 0 });
        FlagObj.At(0, 2);
        // A banner on its pole: the pole stays dark, the cloth takes the holder's colour.
        FlagObj.Add(new UISprite("Pole", 5, 60, UIColor.Hex("#3A2A1A")) { CornerRadius = 2 }).At(-16, 0);
        FlagCloth = FlagObj.Add(new UISprite("Cloth", 34, 26, UIColor.White) { CornerRadius = 4 });
        FlagCloth.At(2, 14);
        FlagObj.Add(new UISprite("Base", 30, 8, UIColor.Hex("#8C8374")) { CornerRadius = 3 }).At(-16, -28);
        CampMark = FlagCloth.Add(new UICampMark("CampMark", 20));
        FightObj = Add(new UISprite("FightObj", 56, 56, UIColor.White) { CornerRadius = 28, Outline = UIColor.Hex("#1B1F27") });
        FightObj.ActiveSelf = false;
        var swords = FightObj.Add(UITheme.Label("Swords", 34, UIColor.Hex("#1B1F27")));
        swords.SetText("×");
        swords.Shadow = false;
        EffectObj = Add(new UISprite("EffectObj", 40, 40, UITheme.Gold) { CornerRadius = 20 });
        EffectObj.At(34, -34);
        EffectLbl = EffectObj.Add(UITheme.Label("EffectLbl", 16, UIColor.Black));
        IndexLbl = Add(UITheme.Label("IndexLbl", 18, UITheme.Text));
        IndexLbl.At(-34, -36);
        IndexLbl.SetText((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        tsAnim = new UITween(this, UITween.Kind.Scale, 1f, 1.35f, 0.45f) { PingPong = true };
        fightAnim = new UITween(FightObj, UITween.Kind.Rotation, 0f, 360f, 1.2f) { Loop = true };
        OnClicked = OnPress;
    }

    protected override void OnShown()
    {
        int index = int.Parse(Name, System.Globalization.CultureInfo.InvariantCulture);
        AltarManager? mgr = WarManager.Instance?.altarManager;
        altar = mgr != null && index < mgr.TotalAltars ? mgr.GetAltarByIndex(index) : null;
        if (altar == null)
        {
            return;
        }
        curPlayerId = altar.PlayerId;
        UpdateIcon();
        if (altar.MType == AltarType.NORMAL)
        {
            EffectObj.SetActive(false);
        }
        else
        {
            EffectObj.SetActive(true);
            EffectObj.SpriteName = altar.MType.ToString();
            EffectLbl.SetText(AltarMark(altar.MType));
        }
    }

    private static string AltarMark(AltarType t)
    {
        string n = t.ToString();
        return n.Contains("ATK", StringComparison.Ordinal) ? "ATK" : n.Contains("DEF", StringComparison.Ordinal) ? "DEF" : n.Length > 3 ? n[..3] : n;
    }

    public void UpdateIcon()
    {
        BgSpriteName = curPlayerId == PlayerManager.MyId ? ICON_SPRITE_NAME_SELF : ICON_SPRITE_NAME_OTHERS;
        Bg.Color = curPlayerId == PlayerManager.MyId ? UIColor.Hex("#6B5A22") : UITheme.Card;
        Bg.Outline = curPlayerId == PlayerManager.MyId ? UITheme.Gold : UITheme.PanelEdge;
        UIColor c = HudColors.Of(curPlayerId);
        FlagCloth.Color = c;
        FlagCloth.GradientBottom = c.Scale(0.6f);
        FightObj.Color = c;
        CampMark.PlayerId = curPlayerId;
    }

    public void FrameUpdate(float dt)
    {
        if (altar == null)
        {
            return;
        }
        if (altar.PlayerId != curPlayerId)
        {
            curPlayerId = altar.PlayerId;
            UpdateIcon();
            tsAnim.ResetToBeginningAndPlay();
        }
        if (altar.IsMoreThanOnePlayerOnPos)
        {
            if (FlagObj.ActiveSelf)
            {
                FlagObj.SetActive(false);
            }
            if (!FightObj.ActiveSelf)
            {
                FightObj.SetActive(true);
                fightAnim.ResetToBeginningAndPlay();
            }
        }
        else
        {
            if (!FlagObj.ActiveSelf)
            {
                FlagObj.SetActive(true);
            }
            if (FightObj.ActiveSelf)
            {
                FightObj.SetActive(false);
                fightAnim.Stop();
            }
        }
        tsAnim.Update(dt);
        fightAnim.Update(dt);
    }

    private void OnPress()
    {
        if (altar != null)
        {
            UIWar.FocusCameraOnCell?.Invoke(altar.CenterPos);
        }
    }
}
