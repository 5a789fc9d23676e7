/*
 * Fills one card of the battle result from the running war. The constructor builds the fixed parts
 * and keeps the slot number as the node's name. When the card is shown, Fill turns that name back
 * into an index, looks up the player's selected role and its reward, and either writes them to the
 * bars, icon and labels or hides the card.
 */
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>One rewarded role of the result: rarity, troop icon, trophies won.</summary>
public sealed class ResultRoleCtrl : UISprite
{
    public int curRoleIndex;
    public readonly UINode RarityNormalObj;
    public readonly UINode RarityEpicObj;
    public readonly UINode RarityLegendaryObj;
    public readonly UILabel TrophyLbl;
    public readonly UISprite UnitIcon;
    public readonly UILabel NameLbl;

    public ResultRoleCtrl(int slot)
        : base(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 240, 250, UITheme.Card)
    {
        GradientBottom = UITheme.CardBottom;
        CornerRadius = UITheme.Radius;
        Outline = UITheme.PanelEdge;
        RarityNormalObj = Add(RarityBar("RarityNormalObj", UITheme.Common));
        RarityEpicObj = Add(RarityBar("RarityEpicObj", UITheme.Epic));
        RarityLegendaryObj = Add(RarityBar("RarityLegendaryObj", UITheme.Legendary));
        UnitIcon = Add(new UIIcon("UnitIcon", 70) { Height = 140, CornerRadius = 8 });
        UnitIcon.At(0, 25);
        NameLbl = Add(UITheme.Label("NameLbl", 20, UITheme.Text));
        NameLbl.At(0, -70);
        TrophyLbl = Add(UITheme.Label("TrophyLbl", 30, UITheme.Gold));
        TrophyLbl.At(0, -102);
    }

    private static UISprite RarityBar(string name, UIColor c)
    {
        // The three bars share one place at the card's top edge: y 120 with height 10 spans 115 to
        // 125, half of the height 250. Fill therefore has to leave at most one of them active.
        var s = new UISprite(name, 240, 10, c) { CornerRadius = 5 };
        s.At(0, 120);
        return s;
    }

    protected override void OnShown() => Fill();

    /// <summary>Reads the role of this slot and its reward; the result calls it as the cards come up.</summary>
    public void Fill()
    {
        // The name must stay a plain integer: slot 2 is named "2" and read back as 2, anything
        // else throws.
        curRoleIndex = int.Parse(Name, System.Globalization.CultureInfo.InvariantCulture);
        WarManager? war = WarManager.Instance;
        var infos = war == null ? null : UGCInfos.Instance.GetStoryInfosByStoryId(war.curStory.Progress.StoryId).GetPlayerSelectedRoleInfosByIndex(curRoleIndex);
        if (war == null || infos == null)
        {
            // Without a war or a selected role for this slot the card hides itself; nothing in
            // this class activates it again.
            SetActive(false);
            return;
        }
        StoryData.RoleData role = StoryManager.Instance.GetRoleDataByRoleDataId(infos.DataId);
        RarityNormalObj.SetActive(role.Rarity == RARITY.COMMON);
        RarityEpicObj.SetActive(role.Rarity == RARITY.EPIC);
        RarityLegendaryObj.SetActive(role.Rarity == RARITY.LEGENDARY);
        // Only the first troop type is drawn; a role with none clears the sprite name.
        UnitIcon.SpriteName = role.UTypeArray.Length > 0 ? role.UTypeArray[0].ToString() : null;
        NameLbl.SetKey(infos.Name);
        TrophyLbl.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "+ {0}", war.GetWarRewards(curRoleIndex)));
    }
}
