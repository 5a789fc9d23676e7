using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>One altar icon: its number (as on the field), its holder's colour, crossed swords while contested, its bonus mark.</summary>
public sealed class WarAltarIconCtrl : UIButton, ITooltipSource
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
        AddCrossedSwords(FightObj);
        EffectObj = Add(new UISprite("EffectObj", 40, 40, UITheme.Gold) { CornerRadius = 20 });
        EffectObj.At(34, -34);
        EffectLbl = EffectObj.Add(UITheme.Label("EffectLbl", 16, UIColor.Black));
        // The altar's number, as the badge over the altar on the field shows it.
        var badge = Add(new UISprite("IndexBadge", 34, 34, UIColor.Hex("#1C1F27")) { CornerRadius = 17, Outline = UITheme.Text });
        badge.At(-34, 34);
        IndexLbl = badge.Add(UITheme.Label("IndexLbl", 22, UITheme.Text));
        IndexLbl.SetText((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        tsAnim = new UITween(this, UITween.Kind.Scale, 1f, 1.35f, 0.45f) { PingPong = true };
        fightAnim = new UITween(FightObj, UITween.Kind.Rotation, 0f, 360f, 1.2f) { Loop = true };
        OnClicked = OnPress;
    }

    protected override void OnShown() => Bind(CurrentAltar());

    /// <summary>The altar of this card in the battle now running (none: no battle, or fewer altars).</summary>
    private Altar? CurrentAltar()
    {
        int index = int.Parse(Name, System.Globalization.CultureInfo.InvariantCulture);
        // A replay watched has no battle lifecycle: its altars are the running battle's.
        AltarManager? mgr = WarManager.Instance?.altarManager ?? (WarScene.Current != null ? AltarManager.Instance : null);
        return mgr != null && index < mgr.TotalAltars ? mgr.GetAltarByIndex(index) : null;
    }

    private void Bind(Altar? now)
    {
        altar = now;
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
        return t switch
        {
            AltarType.ADD_ATK => "ATK",
            AltarType.ADD_DEF => "DEF",
            AltarType.ENHANCE_ATK_RANGE => "RNG",
            _ => n.Length > 3 ? n[..3] : n,
        };
    }

    /// <summary>
    /// Two blades crossed, hilts down: the contested mark (a plain cross reads as a close button). The
    /// toolkit draws upright boxes only, so each blade is a run of small squares along a diagonal.
    /// </summary>
    public static void AddCrossedSwords(UINode into)
    {
        UIColor steel = UIColor.Hex("#EEF2F6");
        UIColor hilt = UIColor.Hex("#1B1F27");
        foreach (int dir in new[] { 1, -1 })
        {
            // Blade from the lower hilt corner up to the tip in the opposite upper corner.
            for (int k = 0; k < 9; k++)
            {
                float t = -12f + k * 3.5f;
                into.Add(new UISprite("Blade", 6, 6, steel) { CornerRadius = 1 }).At(dir * t, t);
            }
            // Cross-guard across the blade near the hilt, then the grip and pommel below it.
            for (int k = -2; k <= 2; k++)
            {
                into.Add(new UISprite("Guard", 5, 5, hilt) { CornerRadius = 1 }).At(dir * (-12f + k * 3f), -12f - k * 3f);
            }
            into.Add(new UISprite("Grip", 5, 5, hilt) { CornerRadius = 1 }).At(dir * -16f, -16f);
            into.Add(new UISprite("Pommel", 7, 7, hilt) { CornerRadius = 3 }).At(dir * -19f, -19f);
        }
    }

    public string? TooltipText
    {
        get
        {
            if (altar == null)
            {
                return null;
            }
            int number = int.Parse(Name, System.Globalization.CultureInfo.InvariantCulture) + 1;
            string title = Localization.Get("Altar {0}").Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            string holder;
            if (altar.IsMoreThanOnePlayerOnPos)
            {
                holder = Localization.Get("Contested: more than one camp is on it");
            }
            else if (altar.PlayerId == PlayerManager.MyId)
            {
                holder = Localization.Get("Held by you");
            }
            else if (WarManager.Instance?.playerManager?.GetPlayerInfosByPlayerId(altar.PlayerId) is PlayerInfos p)
            {
                holder = HeldBy(p);
            }
            else
            {
                holder = Localization.Get("Nobody holds it yet");
            }
            string bonus = altar.MType switch
            {
                AltarType.ADD_ATK => Localization.Get("ATK: its holder's troops strike harder"),
                AltarType.ADD_DEF => Localization.Get("DEF: its holder's troops take less damage"),
                AltarType.ENHANCE_ATK_RANGE => Localization.Get("RNG: its holder's troops reach farther"),
                _ => Localization.Get("No bonus"),
            };
            return title + "\n" + holder + "\n" + bonus + "\n" + Localization.Get("Click: look at it");
        }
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
        // A replay sought sets its battle up again, with altars of its own.
        Altar? now = CurrentAltar();
        if (now != altar)
        {
            Bind(now);
        }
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
            UIManager.Instance.Flow.FocusCameraOnCell(altar.CenterPos);
        }
    }

    /// <summary>The holder line for another camp: its player's name, or for a computer (which has none) its camp as the statistics name it.</summary>
    internal static string HeldBy(PlayerInfos p)
    {
        string name = p.Name.Length > 0
            ? p.Name
            : Localization.Get("Camp {0}").Replace("{0}", (p.CampId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return Localization.Get("Held by {0}").Replace("{0}", name, StringComparison.Ordinal);
    }
}
