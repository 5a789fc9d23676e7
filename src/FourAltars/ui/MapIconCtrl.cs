/*
 * Builds one card of the level list and fills it from the story data, the map and the player's
 * progress. The constructor lays out the child nodes once, and Refresh fills them and sets the
 * level and lock state. The level comes from the node's name, which must be a whole number counted
 * from 1. Refresh has to run before a press counts, because OnPress relies on the myLevel and
 * isLocking it sets. Pressing an unlocked card stores its level as the story's current one, saves,
 * and closes the list window.
 */
using System.Globalization;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// One level of the map list, named "1", "2", ...: the campaign's first map with its altars,
/// camps and size, a lock with the trophies it needs, and a highlight on the chosen level.
/// </summary>
public sealed class MapIconCtrl : UIButton
{
    public const float CARD_WIDTH = 266f;
    public const float CARD_HEIGHT = 232f;

    public UIMapList MapListRoot;
    /// <summary>
    /// Counted from 0, one less than the name: entry "3" has 2. It indexes both the trophy table
    /// and the story's campaign list.
    /// </summary>
    public int myLevel;
    public bool isLocking;
    public UGCInfos.StoryInfos? curStoryInfos;
    public readonly UINode GrowObj;
    public readonly UIIcon MapIcon;
    public readonly UINode LockObj;
    public readonly UILabel LockedTrophyLbl;
    public readonly UILabel AltarCountLbl;
    public readonly UILabel CampCountLbl;
    public readonly UILabel SizeLbl;
    public readonly UITextBlock MapNameLbl;

    public MapIconCtrl(UIMapList root, string name)
        : base(name, CARD_WIDTH, CARD_HEIGHT, UITheme.Card)
    {
        MapListRoot = root;
        GradientBottom = UITheme.CardBottom;
        CornerRadius = UITheme.Radius;
        Outline = new UIColor(1, 1, 1, 0.12f);

        // The frame is 12 larger than the card, so it stands out 6 on each side. It is added first
        // so that the card's contents lie over it.
        GrowObj = Add(new UISprite("GrowObj", CARD_WIDTH + 12, CARD_HEIGHT + 12, UITheme.Gold.WithAlpha(0.07f))
        {
            Outline = UITheme.Gold,
            CornerRadius = UITheme.Radius + 4,
        });
        var current = GrowObj.Add(new UISprite("CurrentTag", 132, 32, UITheme.Gold) { CornerRadius = 16 });
        current.At(0, CARD_HEIGHT / 2 + 6);
        UILabel currentLbl = current.Add(UITheme.Label("CurrentLbl", 20, UIColor.Hex("#2A1C08"), "Current"));
        currentLbl.Shadow = false;

        // Children are placed by their centres, measured from the middle of the card with y
        // pointing up, so left is -133 and top is 116. The icon is 88 wide with a margin of 14,
        // which puts its centre 14 + 44 in from each edge. The texts start 12 to its right at -19
        // and have 133 - 14 + 19 = 138 of width.
        float left = -CARD_WIDTH / 2;
        float top = CARD_HEIGHT / 2;
        MapIcon = Add(new UIIcon("MapIcon", 88));
        MapIcon.At(left + 14 + 44, top - 14 - 44);
        float textX = left + 14 + 88 + 12;
        float textW = CARD_WIDTH / 2 - 14 - textX;
        UILabel levelNo = Add(UITheme.Label("LevelNoLbl", 18, UITheme.Gold, "Level {0}"));
        // The name is parsed here already, so a name that is not a whole number throws during
        // construction, before Refresh is reached.
        levelNo.SetKey("Level {0}", int.Parse(name, NumberStyles.Integer, CultureInfo.InvariantCulture));
        levelNo.Width = textW;
        levelNo.Align = TextAlign.Left;
        levelNo.At(textX + textW / 2, top - 26);
        MapNameLbl = Add(new UITextBlock("MapNameLbl", 22, textW) { MaxLines = 2, Align = TextAlign.Left });
        MapNameLbl.Height = 56;
        MapNameLbl.At(textX + textW / 2, top - 68);

        AltarCountLbl = AddStat("AltarCountLbl", "Altars", 0);
        CampCountLbl = AddStat("CampCountLbl", null, 1);
        SizeLbl = AddStat("SizeLbl", "Size", 2);

        // Added after the other contents so that the dark veil covers them. Refresh switches the
        // whole node, plate and padlock included, with the lock state.
        LockObj = Add(new UISprite("LockObj", CARD_WIDTH, CARD_HEIGHT, new UIColor(0.02f, 0.03f, 0.05f, 0.6f)) { CornerRadius = UITheme.Radius });
        // The plate lies over the rows of numbers, all of them: a locked level shows its name and map, and what it needs.
        float plateW = CARD_WIDTH - 20;
        var lockPlate = LockObj.Add(new UISprite("LockPlate", plateW, LOCK_PLATE_HEIGHT, UITheme.Panel) { Outline = UITheme.PanelEdge, CornerRadius = UITheme.Radius });
        // Centred on the middle row at y = -62, the plate of height 90 reaches from -107 to -17
        // and so covers the rows at -32, -62 and -92.
        lockPlate.At(0, StatRowY(1));
        UINode padlock = lockPlate.Add(Padlock("LockIcon"));
        padlock.At(-plateW / 2 + 44, 0);
        UILabel needs = lockPlate.Add(UITheme.Label("LockedCaptionLbl", 17, UITheme.TextDim, "Trophies needed"));
        needs.Width = 150;
        needs.At(30, 16);
        LockedTrophyLbl = lockPlate.Add(UITheme.Label("LockedTrophyLbl", 30, UITheme.Gold));
        LockedTrophyLbl.Width = 150;
        LockedTrophyLbl.At(30, -14);

        OnClicked = OnPress;
    }

    /// <summary>A padlock drawn from plain shapes: shackle behind, body in front.</summary>
    private static UINode Padlock(string name)
    {
        var lockNode = new UINode(name, 40, 48);
        lockNode.Add(new UISprite("Shackle", 24, 30) { Color = UIColor.Clear, Outline = UITheme.TextDim, CornerRadius = 12 }).At(0, 9);
        var body = lockNode.Add(new UISprite("Body", 36, 28, UITheme.TextDim) { CornerRadius = 6 });
        body.At(0, -8);
        body.Add(new UISprite("Keyhole", 6, 12, UITheme.PanelBottom) { CornerRadius = 3 }).At(0, -1);
        return lockNode;
    }

    /// <summary>A row of the numbers: a caption on the left (none for "4 Players"), the value on the right.</summary>
    /// <summary>Tall enough to cover the three rows of numbers (30 apart) with their text.</summary>
    public const float LOCK_PLATE_HEIGHT = 90f;

    /// <summary>
    /// Row 0 is the top one: rows 0, 1 and 2 lie at -32, -62 and -92. The lock plate is placed with
    /// the same formula, so a change to the spacing also needs a matching LOCK_PLATE_HEIGHT.
    /// </summary>
    private static float StatRowY(int row) => -CARD_HEIGHT / 2 + 24 + (2 - row) * 30;

    /// <summary>
    /// Adds the optional caption and the value label of one row, and returns the value label so
    /// that Refresh can fill it. A null captionKey leaves the left side empty.
    /// </summary>
    private UILabel AddStat(string name, string? captionKey, int row)
    {
        float y = StatRowY(row);
        if (captionKey != null)
        {
            UILabel caption = Add(UITheme.Label(name + "CaptionLbl", 20, UITheme.TextDim, captionKey));
            caption.Width = 110;
            caption.Align = TextAlign.Left;
            // Half the caption's width, 55, is added to the margin of 16 so that its left edge
            // sits 16 inside the card. The value below mirrors this with 65 for its width of 130.
            caption.At(-CARD_WIDTH / 2 + 16 + 55, y);
        }
        UILabel value = Add(UITheme.Label(name, 22));
        value.Width = 130;
        value.Align = TextAlign.Right;
        value.At(CARD_WIDTH / 2 - 16 - 65, y);
        return value;
    }

    /// <summary>Fills the entry for the level its name gives (entries are named from "1").</summary>
    public void Refresh()
    {
        myLevel = int.Parse(Name, NumberStyles.Integer, CultureInfo.InvariantCulture) - 1;
        curStoryInfos = UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);
        // Having exactly the required number of trophies unlocks the level. The trophy table needs
        // an entry for every listed level, or this index throws.
        isLocking = UGCInfos.Instance.TotalTrophies < WarUtils.LEVEL_REFS_TROPHIES[myLevel];

        StoryData story = StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID);
        CampaignData campaign = CampaignManager.Instance.GetWarCampaignDataById(story.CampaignsRefsLevels[myLevel]);
        int mapId = campaign.GetFirstMapId();
        MapIcon.SpriteName = mapId.ToString(CultureInfo.InvariantCulture);
        // The marks are appended one by one below, so without clearing them a second Refresh would
        // add to those of the first.
        MapIcon.Marks.Clear();
        CampCountLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0} {1}", campaign.CampsCount, Localization.Get("Players")));
        MapNameLbl.SetKey(campaign.CampaignName);
        // A null map means its data could not be read; the campaign's name and camp count are
        // already set by then and stay valid.
        WarMap? map = LoadMap(mapId);
        if (map != null)
        {
            AltarCountLbl.SetText(map.AltarsPosInfosList.size.ToString(CultureInfo.InvariantCulture));
            SizeLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0} x {1}", map.Rows, map.Cols));
            for (int i = 0; i < map.AltarsPosInfosList.size; i++)
            {
                WarPos p = map.AltarsPosInfosList[i].CenterPos;
                // Adding 0.5 aims at the middle of the cell, and the division turns it into a
                // fraction of the map: column 9 of 20 gives 9.5 / 20 = 0.475. Math.Max keeps a map
                // of size zero from dividing by zero.
                MapIcon.Marks.Add(((p.Col + 0.5f) / Math.Max(1, map.Cols), (p.Row + 0.5f) / Math.Max(1, map.Rows)));
            }
        }
        else
        {
            AltarCountLbl.SetText("-");
            SizeLbl.SetText("-");
        }
        LockObj.SetActive(isLocking);
        if (isLocking)
        {
            LockedTrophyLbl.SetText(WarUtils.LEVEL_REFS_TROPHIES[myLevel].ToString(CultureInfo.InvariantCulture));
        }
        // The highlight follows the stored level alone, whatever the lock state.
        GrowObj.SetActive(curStoryInfos.ProcessLevel == myLevel);
    }

    // A broken map asset costs the entry its numbers, not the whole list.
    private static WarMap? LoadMap(int mapId)
    {
        // Only a data format error is turned into null; any other exception goes on to the caller
        // of Refresh.
        try
        {
            return WarMapManager.Instance.GetWarMapById(mapId);
        }
        catch (DataFormatException e)
        {
            PlatformLog.LogError(e.Message);
            return null;
        }
    }

    public void OnPress()
    {
        // A press on a locked card only shows the notice: the stored level stays as it was and the
        // list stays open.
        if (isLocking)
        {
            UIManager.Instance.ShowConfirmationWnd("Not enough Trophies", "", "", null, null);
            return;
        }
        // The fallback fetches the story progress when Refresh has not yet filled curStoryInfos.
        UGCInfos.StoryInfos story = curStoryInfos ?? UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);
        story.ProcessLevel = myLevel;
        UGCInfos.Instance.Save();
        UIManager.Instance.DestroyWindow(MapListRoot);
    }
}
