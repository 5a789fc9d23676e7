using System.Globalization;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>How the menus name a level of the story: its campaign's name in the current language.</summary>
public static class LevelTexts
{
    /// <summary>The localised name of the campaign the story plays at a level (from 0); empty when the level has none.</summary>
    public static string CampaignName(int level)
    {
        StoryData data = StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID);
        if (level < 0 || level >= data.CampaignsRefsLevels.Length)
        {
            return "";
        }
        return CampaignManager.Instance.campaignDatasDict.TryGetValue(data.GetCampaignIdByLevelIndex(level), out CampaignData? c)
            ? Localization.Get(c.CampaignName)
            : "";
    }

    /// <summary>"Level 2: Twin Hills", numbered as the map list numbers its entries.</summary>
    public static string Title(int level) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Get("Level {0}: {1}"), level + 1, CampaignName(level));
}
