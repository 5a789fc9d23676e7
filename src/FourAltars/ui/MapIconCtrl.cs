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

        GrowObj = Add(new UISprite("GrowObj", CARD_WIDTH + 12, CARD_HEIGHT + 12, UITheme.Gold.WithAlpha(0.16f))
        {
            Outline = UITheme.Gold,
            CornerRadius = UITheme.Radius + 4,
        });
        var current = GrowObj.Add(new UISprite("CurrentTag", 132, 32, UITheme.Gold) { CornerRadius = 16 });
        current.At(0, CARD_HEIGHT / 2 + 6);
        UILabel currentLbl = current.Add(UITheme.Label("CurrentLbl", 20, UIColor.Hex("#2A1C08"), "Current"));
        currentLbl.Shadow = false;

        float left = -CARD_WIDTH / 2;
        var badge = Add(new UISprite("LevelBadge", 40, 40, UITheme.Secondary) { GradientBottom = UITheme.SecondaryBottom, CornerRadius = 20 });
        badge.At(left + 30, CARD_HEIGHT / 2 - 30);
        UILabel levelNo = badge.Add(UITheme.Label("LevelNoLbl", 24));
        levelNo.SetText(name);

        MapIcon = Add(new UIIcon("MapIcon", 104));
        MapIcon.At(left + 16 + 52, 22);
        MapNameLbl = Add(new UITextBlock("MapNameLbl", 22, CARD_WIDTH - 140) { MaxLines = 3, Align = TextAlign.Left });
        MapNameLbl.Height = 84;
        MapNameLbl.At(64, 30);

        AltarCountLbl = AddStat("AltarCountLbl", "Altars", 0);
        CampCountLbl = AddStat("CampCountLbl", null, 1);
        SizeLbl = AddStat("SizeLbl", "Size", 2);

        LockObj = Add(new UISprite("LockObj", CARD_WIDTH, CARD_HEIGHT, new UIColor(0.02f, 0.03f, 0.05f, 0.72f)) { CornerRadius = UITheme.Radius });
        var lockBadge = LockObj.Add(new UISprite("LockIcon", 64, 64, UITheme.TextDim) { GradientBottom = UITheme.CardBottom, CornerRadius = 16, SpriteName = "Lock" });
        lockBadge.At(0, 34);
        UILabel needs = LockObj.Add(UITheme.Label("LockedCaptionLbl", 20, UITheme.TextDim, "Trophies needed"));
        needs.At(0, -20);
        LockedTrophyLbl = LockObj.Add(UITheme.Label("LockedTrophyLbl", 32, UITheme.Gold));
        LockedTrophyLbl.At(0, -56);

        OnClicked = OnPress;
    }

    /// <summary>A row of the numbers: a caption on the left (none for "4 Players"), the value on the right.</summary>
    private UILabel AddStat(string name, string? captionKey, int row)
    {
        float y = -CARD_HEIGHT / 2 + 30 + (2 - row) * 30;
        if (captionKey != null)
        {
            UILabel caption = Add(UITheme.Label(name + "CaptionLbl", 20, UITheme.TextDim, captionKey));
            caption.Width = 110;
            caption.Align = TextAlign.Left;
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
        isLocking = MainSceneController.CurTotalTrophies < WarUtils.LEVEL_REFS_TROPHIES[myLevel];

        StoryData story = StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID);
        CampaignData campaign = CampaignManager.Instance.GetWarCampaignDataById(story.CampaignsRefsLevels[myLevel]);
        int mapId = campaign.GetFirstMapId();
        MapIcon.SpriteName = mapId.ToString(CultureInfo.InvariantCulture);
        MapIcon.Marks.Clear();
        CampCountLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0} {1}", campaign.CampsCount, Localization.Get("Players")));
        MapNameLbl.SetKey(campaign.CampaignName);
        WarMap? map = LoadMap(mapId);
        if (map != null)
        {
            AltarCountLbl.SetText(map.AltarsPosInfosList.size.ToString(CultureInfo.InvariantCulture));
            SizeLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0} x {1}", map.Rows, map.Cols));
            for (int i = 0; i < map.AltarsPosInfosList.size; i++)
            {
                WarPos p = map.AltarsPosInfosList[i].CenterPos;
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
        GrowObj.SetActive(curStoryInfos.ProcessLevel == myLevel);
    }

    // A broken map asset costs the entry its numbers, not the whole list.
    private static WarMap? LoadMap(int mapId)
    {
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
        if (isLocking)
        {
            UIManager.Instance.ShowConfirmationWnd("Not enough Trophies", "", "", null, null);
            return;
        }
        UGCInfos.StoryInfos story = curStoryInfos ?? UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);
        story.ProcessLevel = myLevel;
        UGCInfos.Instance.Save();
        UIManager.Instance.DestroyWindow(MapListRoot);
    }
}
