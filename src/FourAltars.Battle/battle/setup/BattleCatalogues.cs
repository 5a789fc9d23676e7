using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Battle.Setup;

/// <summary>
/// Loads every catalogue a battle reads, in the boot order, and names the data a battle was played
/// with: the data version is a hash over the bytes of those assets and the battle's map.
/// </summary>
public static class BattleCatalogues
{
    public static readonly string[] CATALOGUE_ASSETS =
    {
        TroopsManager.TROOP_DATA_PATH, FormationManager.FORMATION_DATA_PATH, MyRandom.RANDOM_SEEDS_FILE_PATH,
        BulletsManager.BULLET_DATA_PATH, CampaignManager.CAMPAIGN_DATA_PATH, StoryManager.ROLES_DATA_PATH,
        StoryManager.STORIES_DATA_PATH,
    };

    /// <summary>Loads troops and layouts, seeds and bullets, campaigns, roles and stories; maps load on first use.</summary>
    public static void LoadAll(IDataAssetSource source)
    {
        TroopsManager.Instance.LoadDatas(source);
        FormationManager.Instance.LoadDatas(source);
        MyRandom.LoadSeeds(RandomSeedData.Load(source));
        BulletsManager.Instance.LoadDatas(source);
        CampaignManager.Instance.LoadData(source);
        StoryManager.Instance.LoadData(source);
        CatalogueReferences.Check(tutorial: false);
        WarMapManager.Instance.Reset(source, WarMapRules.DeploymentRadius(FormationManager.Instance.formationDataDict!.Values));
    }

    public static ulong GetDataVersion(IDataAssetSource source, int mapId)
    {
        var h = StateHasher.Create();
        foreach (string path in CATALOGUE_ASSETS)
        {
            AddAsset(ref h, source, path);
        }
        AddAsset(ref h, source, WarMapManager.GetWarMapPath(mapId));
        return h.Value;
    }

    private static void AddAsset(ref StateHasher h, IDataAssetSource source, string path)
    {
        foreach (char c in path)
        {
            h.Add((int)c);
        }
        byte[]? bytes = source.Load(path);
        h.Add(bytes?.Length ?? -1);
        if (bytes != null)
        {
            foreach (byte b in bytes)
            {
                h.Add(b);
            }
        }
    }

    /// <summary>The level of story 1 whose campaign fights with four camps on the map of most cells (the first such level).</summary>
    public static int FindLargestFourCampLevel()
    {
        StoryData story = StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID);
        int best = -1;
        long bestCells = -1;
        for (int i = 0; i < story.CampaignsRefsLevels.Length; i++)
        {
            CampaignData c = CampaignManager.Instance.GetWarCampaignDataById(story.CampaignsRefsLevels[i]);
            if (c.CampsCount < 4)
            {
                continue;
            }
            for (int m = 0; m < c.mapIdList.Count; m++)
            {
                WarMap map = WarMapManager.Instance.GetWarMapById(c.mapIdList[m]);
                long cells = (long)map.Rows * map.Cols;
                if (map.MaxCampsCount >= 4 && cells > bestCells)
                {
                    best = i;
                    bestCells = cells;
                }
            }
        }
        return best >= 0 ? best : throw new InvalidOperationException("story 1 has no four-camp level");
    }
}
