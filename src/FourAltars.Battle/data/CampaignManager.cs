using FourAltars.Platform;

namespace FourAltars.Data;

/// <summary>Catalogue of the campaigns (levels), read once from "DB/CD".</summary>
public sealed class CampaignManager
{
    public const string CAMPAIGN_DATA_PATH = "DB/CD";

    /// <summary>The campaign in which computer roles draw a random morale.</summary>
    public const int PVP_CAMPAIGN_ID = 1;

    private static CampaignManager? instance;

    public static CampaignManager Instance => instance ??= new CampaignManager();

    public Dictionary<int, CampaignData> campaignDatasDict = new();

    public int TotalCampaignsCount => campaignDatasDict.Count;

    /// <summary>Empties the catalogue (tests, or before a reload from other assets).</summary>
    public void Clear() => campaignDatasDict = new Dictionary<int, CampaignData>();

    public void LoadData(IDataAssetSource source) => LoadCampaignData(source);

    /// <summary>Replaces the catalogue with the records of "DB/CD"; a bad asset throws and leaves the old catalogue.</summary>
    public void LoadCampaignData(IDataAssetSource source)
    {
        byte[] bytes = ByteCountedTable.LoadBytes(source, CAMPAIGN_DATA_PATH);
        var dict = new Dictionary<int, CampaignData>();
        foreach (CampaignData data in CampaignData.ReadTable(bytes))
        {
            dict.Add(data.Id, data);
        }
        campaignDatasDict = dict;
    }

    public CampaignData GetWarCampaignDataById(int campaingDataId)
    {
        if (campaignDatasDict.TryGetValue(campaingDataId, out CampaignData? data))
        {
            return data;
        }
        throw new KeyNotFoundException($"no campaign with id {campaingDataId} in {CAMPAIGN_DATA_PATH}");
    }
}
