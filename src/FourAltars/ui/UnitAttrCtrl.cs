/*
 * Shows one selectable role card and writes the player's pick into the saved story. The
 * constructor only lays out empty widgets; Refresh then reads the role id from the node's name and
 * fills them from the role, story and troop data. A click runs OnPress, which puts that id into
 * the team slot the owning role list is editing, saves, and closes the list. Refresh has to run
 * before a click can count, because OnPress uses the id it stored.
 */
using System.Globalization;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// One role of the role list, named by its role data id: name, rarity, trophies, the numbers of
/// its first troop type and its description; a ring when it is one of the three chosen roles.
/// </summary>
public sealed class UnitAttrCtrl : UIButton
{
    /// <summary>
    /// These four captions are passed to SetKey, so each is a lookup key as well as English text;
    /// rewording one changes the key.
    /// </summary>
    public const string ATK_TARGET_STR_GROUND = "Ground";
    public const string ATK_TARGET_STR_GROUND_AND_AIR = "Ground & Air";
    public const string BULLET_STR_SINGLE = "Single Target";
    public const string BULLET_STR_AREA = "Area Splash";

    public const float CARD_WIDTH = 280f;
    public const float CARD_HEIGHT = 264f;

    /// <summary>
    /// The window this card belongs to: it supplies the slot index a click fills, and is the window
    /// that click closes.
    /// </summary>
    public UIRoleList RoleListRoot;
    /// <summary>
    /// Stays 0 until Refresh parses the node's name.
    /// </summary>
    public int curRoleDataId;
    public StoryData.RoleData? curRoleData;
    public readonly UITextBlock NameLbl;
    public readonly UINode GrowRingObj;
    public readonly UINode RarityNormalObj;
    public readonly UINode RarityEpicObj;
    public readonly UINode RarityLegendaryObj;
    public readonly UINode TrophyObj;
    public readonly UILabel TrophyLbl;
    public readonly UIIcon UnitIcon;
    public readonly UILabel ATKLbl;
    public readonly UILabel LiveLbl;
    public readonly UILabel ATKRangeLbl;
    public readonly UILabel ATKTypeLbl;
    public readonly UILabel BulletTypeLbl;
    public readonly UILabel StrengthLbl;
    public readonly UINode DescObj;
    public readonly UITextBlock DescLbl;

    /// <summary>
    /// The name must be the role data id in digits, since Refresh parses it.
    /// </summary>
    public UnitAttrCtrl(UIRoleList root, string name)
        : base(name, CARD_WIDTH, CARD_HEIGHT, UITheme.Card)
    {
        RoleListRoot = root;
        GradientBottom = UITheme.CardBottom;
        CornerRadius = UITheme.Radius;
        Outline = new UIColor(1, 1, 1, 0.12f);
        // Positions are offsets from the card's centre with y upwards, so top is 132 and left is
        // -140.
        float top = CARD_HEIGHT / 2;
        float left = -CARD_WIDTH / 2;

        GrowRingObj = Add(new UISprite("GrowRingObj", CARD_WIDTH + 12, CARD_HEIGHT + 12, UITheme.Gold.WithAlpha(0.14f))
        {
            Outline = UITheme.Gold,
            CornerRadius = UITheme.Radius + 4,
        });
        var chosen = GrowRingObj.Add(new UISprite("ChosenTag", 120, 28, UITheme.Gold) { CornerRadius = 14 });
        chosen.At(0, top + 4);
        UILabel chosenLbl = chosen.Add(UITheme.Label("ChosenLbl", 18, UIColor.Hex("#2A1C08"), "In team"));
        chosenLbl.Shadow = false;

        UnitIcon = Add(new UIIcon("UnitIcon", 72));
        UnitIcon.At(left + 14 + 36, top - 12 - 36);
        // Left edge of the text column: -140 + 14 + 72 + 10 = -44, which is 10 past the icon's
        // right edge. The name, 116 wide and centred at 14, ends at 72, just short of the trophy
        // badge that starts at 76.
        float xL = left + 14 + 72 + 10;
        NameLbl = Add(new UITextBlock("NameLbl", 22, 116) { MaxLines = 2, Align = TextAlign.Left });
        NameLbl.Height = 56;
        NameLbl.At(xL + 58, top - 40);
        // The three pills share one position, so Refresh must leave at most one of them active.
        RarityNormalObj = AddRarity("RarityNormalObj", "Common", UITheme.Common, xL);
        RarityEpicObj = AddRarity("RarityEpicObj", "Epic", UITheme.Epic, xL);
        RarityLegendaryObj = AddRarity("RarityLegendaryObj", "Legendary", UITheme.Legendary, xL);

        TrophyObj = Add(new UISprite("TrophyObj", 56, 28, UITheme.Gold.WithAlpha(0.9f)) { CornerRadius = 14 });
        // Below the corner, where the choose-role hint's "!" badge sits on the first card.
        TrophyObj.At(-left - 8 - 28, top - 38 - 14);
        TrophyLbl = TrophyObj.Add(UITheme.Label("TrophyLbl", 18, UIColor.Hex("#2A1C08")));
        TrophyLbl.Shadow = false;

        ATKLbl = AddStat("ATKLbl", "Attack", 0, 0);
        LiveLbl = AddStat("LiveLbl", "Life", 1, 0);
        ATKRangeLbl = AddStat("ATKRangeLbl", "Range", 0, 1);
        StrengthLbl = AddStat("StrengthLbl", "Strength", 1, 1);
        ATKTypeLbl = AddStat("ATKTypeLbl", "Targets", 0, 2);
        BulletTypeLbl = AddStat("BulletTypeLbl", "Attack Type", 1, 2);

        DescObj = Add(new UINode("DescObj", CARD_WIDTH - 24, 40));
        DescObj.At(0, -top + 28);
        DescLbl = DescObj.Add(new UITextBlock("DescLbl", 15, CARD_WIDTH - 24, UITheme.TextDim) { MaxLines = 2, Shadow = false });
        DescLbl.Height = 40;

        OnClicked = OnPress;
    }

    private UINode AddRarity(string name, string key, UIColor color, float xL)
    {
        var pill = Add(new UISprite(name, 110, 24, color) { CornerRadius = 12 });
        pill.At(xL + 55, CARD_HEIGHT / 2 - 82);
        UILabel lbl = pill.Add(UITheme.Label(name + "Lbl", 16, UIColor.Hex("#14161B"), key));
        lbl.Shadow = false;
        return pill;
    }

    /// <summary>
    /// Places a caption with its value below it in a grid of two columns and returns the value
    /// label for Refresh to fill. Columns are centred at -66 and 66, each 128 wide; rows sit at 24,
    /// -18 and -60, so a fourth row would run into the description.
    /// </summary>
    private UILabel AddStat(string name, string captionKey, int col, int row)
    {
        float x = (col == 0 ? -1 : 1) * (CARD_WIDTH / 4 - 4);
        float y = 24 - row * 42;
        UILabel caption = Add(UITheme.Label(name + "Caption", 15, UITheme.TextDim, captionKey));
        caption.Width = CARD_WIDTH / 2 - 12;
        caption.Align = TextAlign.Left;
        caption.At(x, y + 9);
        UILabel value = Add(UITheme.Label(name, 17));
        value.Width = CARD_WIDTH / 2 - 12;
        value.Align = TextAlign.Left;
        value.At(x, y - 10);
        return value;
    }

    /// <summary>Fills the entry for the role its name gives.</summary>
    public void Refresh()
    {
        // A name that is not an integer throws here, before any widget has changed.
        curRoleDataId = int.Parse(Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
        StoryData.RoleData role = StoryManager.Instance.GetRoleDataByRoleDataId(curRoleDataId);
        curRoleData = role;
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);

        NameLbl.SetKey(role.Name);
        RarityNormalObj.SetActive(role.Rarity == RARITY.COMMON);
        RarityEpicObj.SetActive(role.Rarity == RARITY.EPIC);
        RarityLegendaryObj.SetActive(role.Rarity == RARITY.LEGENDARY);

        // The selected list is compared by story role infos id, not by role data id, so the id is
        // converted first.
        int infosId = story.CalStoryRoleInfosId(curRoleDataId, 0);
        bool chosen = false;
        // Bounded by the slot count and by the list's size, so a short list is not read past its
        // end and entries beyond the slots don't light the ring.
        for (int i = 0; i < UIMainScene.SLOT_COUNT && i < story.playerSelectedRoleIdList.size; i++)
        {
            chosen |= story.playerSelectedRoleIdList[i] == infosId;
        }
        GrowRingObj.SetActive(chosen);

        // A role without infos in the story counts as 0 trophies, which hides the badge.
        int trophy = story.GetRoleInfos(curRoleDataId, 0)?.Trophy ?? 0;
        TrophyObj.SetActive(trophy != 0);
        TrophyLbl.SetText(trophy.ToString(CultureInfo.InvariantCulture));

        // Only the first troop type is shown. With no types the troop is null, so the stats become
        // dashes and the icon keeps what it had.
        TroopData? troop = role.UTypeArray.Length > 0 ? TroopsManager.Instance.GetTroopDataByType(role.UTypeArray[0]) : null;
        if (role.UTypeArray.Length > 0)
        {
            UnitIcon.SetTroopType(role.UTypeArray[0].ToString());
        }
        if (troop != null)
        {
            TroopAttribute a = troop.BaseAttr;
            ATKLbl.SetText((a.Attack * a.AttackInterval).ToString(CultureInfo.InvariantCulture));
            LiveLbl.SetText(a.Live.ToString(CultureInfo.InvariantCulture));
            ATKRangeLbl.SetText(a.AttackRange.ToString(CultureInfo.InvariantCulture));
            StrengthLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0} x {1}", troop.SuggestedUnitsInSub, 3));
            // One bit shared with the fly mask is enough to show "Ground & Air"; the other target
            // bits don't affect the text.
            ATKTypeLbl.SetKey((troop.BulletTargetType & TroopData.FLY_TYPE_MARK) != 0 ? ATK_TARGET_STR_GROUND_AND_AIR : ATK_TARGET_STR_GROUND);
            BulletTypeLbl.SetKey(a.BulletRange <= 0 ? BULLET_STR_SINGLE : BULLET_STR_AREA);
        }
        else
        {
            // Clears the numbers of an earlier Refresh, which would otherwise remain on the card.
            foreach (UILabel l in new[] { ATKLbl, LiveLbl, ATKRangeLbl, StrengthLbl, ATKTypeLbl, BulletTypeLbl })
            {
                l.SetText("-");
            }
        }

        DescObj.SetActive(role.Desc.Length > 0);
        if (role.Desc.Length > 0)
        {
            // Semicolons are replaced after the lookup, so the key stays intact and translated
            // text is changed too: "a;b" shows as "a,b".
            DescLbl.SetText(Localization.Get(role.Desc).Replace(';', ','));
        }
    }

    /// <summary>
    /// Choosing a role also completes the tutorial's choose-role step. The window is destroyed
    /// last, after its slot index has been read and both saves are made.
    /// </summary>
    public void OnPress()
    {
        UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.CHOOSE_ROLE);
        UserInfos.Instance.Save();
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);
        story.UpdatePlayerSelectedRoleByIndex(RoleListRoot.CurPlayerRoleIndex, curRoleDataId);
        UGCInfos.Instance.Save();
        UIManager.Instance.DestroyWindow(RoleListRoot);
    }
}
