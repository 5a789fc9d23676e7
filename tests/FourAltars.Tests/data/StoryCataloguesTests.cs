/*
 * Tests StoryManager and CampaignManager, the singletons that look up roles, stories and campaigns
 * by id. Their state outlives a single test, so both are cleared before and after each one, and
 * the collection keeps tests that share them from running at the same time. Each test loads an
 * in-memory set of the three fixture assets, then checks lookups, unknown ids, failed loads or
 * clearing.
 */
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Tests.Data;

[Collection("Singletons")]
public sealed class StoryCataloguesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one of them,
    /// including each row of a theory.
    /// </summary>
    public StoryCataloguesTests()
    {
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
    }

    public void Dispose()
    {
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
    }

    /// <summary>
    /// Builds a new source on each call, so a test can remove or replace an asset without affecting
    /// another.
    /// </summary>
    private static MemoryDataAssetSource Assets()
    {
        var assets = new MemoryDataAssetSource();
        assets.Set("DB/SRT", RoleDataTests.Fixture());
        assets.Set("DB/ST", StoryDataTests.Fixture());
        assets.Set("DB/CD", CampaignDataTests.Fixture());
        return assets;
    }

    [Fact]
    public void CataloguesLoadEveryRecordUnderItsId()
    {
        MemoryDataAssetSource assets = Assets();
        StoryManager.Instance.LoadData(assets);
        CampaignManager.Instance.LoadData(assets);

        Assert.Same(StoryManager.Instance, StoryManager.Instance);
        // The range skips the first role, 100, and compares the remaining two.
        Assert.Equal(new[] { 116, 112 }, StoryManager.Instance.GetStoryDataByStoryId(1).PlayerRolesDataIdList.ToArray()[1..]);
        Assert.True(StoryManager.Instance.GetStoryDataByStoryId(2).IsOnlineStory);
        Assert.Equal("Ka", StoryManager.Instance.GetRoleDataByRoleDataId(100).Name);
        Assert.Equal(TroopType.M_HUMAN_GRIFFIN, StoryManager.Instance.GetRoleDataByRoleDataId(101).UTypeArray[0]);
        Assert.Equal(2, CampaignManager.Instance.TotalCampaignsCount);
        Assert.Equal("War2", CampaignManager.Instance.GetWarCampaignDataById(2).SceneName);
        Assert.Equal(1, CampaignManager.PVP_CAMPAIGN_ID);
    }

    [Fact]
    public void UnknownIdsAreErrorsNamingTheId()
    {
        StoryManager.Instance.LoadData(Assets());
        CampaignManager.Instance.LoadData(Assets());
        Assert.Contains("99", Assert.Throws<KeyNotFoundException>(() => StoryManager.Instance.GetStoryDataByStoryId(99)).Message);
        Assert.Contains("5", Assert.Throws<KeyNotFoundException>(() => StoryManager.Instance.GetRoleDataByRoleDataId(5)).Message);
        Assert.Contains("3", Assert.Throws<KeyNotFoundException>(() => CampaignManager.Instance.GetWarCampaignDataById(3)).Message);
    }

    /// <summary>
    /// A good load comes first, so there is a catalogue to preserve. Each asset is then tried as
    /// missing and as damaged.
    /// </summary>
    [Theory]
    [InlineData("DB/SRT")]
    [InlineData("DB/ST")]
    [InlineData("DB/CD")]
    public void AMissingOrBadAssetIsNamedAndLeavesTheCatalogueAsItWas(string path)
    {
        StoryManager.Instance.LoadData(Assets());
        CampaignManager.Instance.LoadData(Assets());

        MemoryDataAssetSource missing = Assets();
        missing.Remove(path);
        MemoryDataAssetSource bad = Assets();
        // One surplus byte is enough to make the asset bad, since readers reject trailing garbage.
        bad.Set(path, AssetBytes.Append(bad.Load(path)!, 0));
        foreach (MemoryDataAssetSource assets in new[] { missing, bad })
        {
            // Both loads sit in one lambda because the path decides which manager throws: DB/SRT
            // and DB/ST belong to the first, DB/CD to the second.
            var e = Assert.Throws<DataFormatException>(() =>
            {
                StoryManager.Instance.LoadData(assets);
                CampaignManager.Instance.LoadData(assets);
            });
            Assert.Equal(path, e.Asset);
        }
        Assert.Equal("Ka", StoryManager.Instance.GetRoleDataByRoleDataId(100).Name);
        // Level index 9 is clamped to the last of the story's three levels, which is campaign 3.
        Assert.Equal(3, StoryManager.Instance.GetStoryDataByStoryId(1).GetCampaignIdByLevelIndex(9));
        Assert.Equal(2, CampaignManager.Instance.TotalCampaignsCount);
    }

    [Fact]
    public void ClearGivesAnEmptyCatalogue()
    {
        // Loading first gives Clear something to remove; the constructor has already left both
        // managers empty.
        StoryManager.Instance.LoadData(Assets());
        CampaignManager.Instance.LoadData(Assets());
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
        Assert.Empty(StoryManager.Instance.rolesDataDict);
        Assert.Empty(StoryManager.Instance.storiesDataDict);
        Assert.Equal(0, CampaignManager.Instance.TotalCampaignsCount);
    }
}
