using FourAltars.Platform;

namespace FourAltars.Data;

/// <summary>Catalogues of the roles ("DB/SRT") and the stories ("DB/ST"), read once at start-up.</summary>
public sealed class StoryManager
{
    public const string ROLES_DATA_PATH = "DB/SRT";

    public const string STORIES_DATA_PATH = "DB/ST";

    private static StoryManager? instance;

    public static StoryManager Instance => instance ??= new StoryManager();

    public Dictionary<int, StoryData.RoleData> rolesDataDict = new();

    public Dictionary<int, StoryData> storiesDataDict = new();

    /// <summary>Empties both catalogues (tests, or before a reload from other assets).</summary>
    public void Clear()
    {
        rolesDataDict = new Dictionary<int, StoryData.RoleData>();
        storiesDataDict = new Dictionary<int, StoryData>();
    }

    public void LoadData(IDataAssetSource source)
    {
        LoadRolesData(source);
        LoadStoriesData(source);
    }

    /// <summary>Replaces the role catalogue; a bad asset throws and leaves the old one.</summary>
    public void LoadRolesData(IDataAssetSource source)
    {
        byte[] bytes = ByteCountedTable.LoadBytes(source, ROLES_DATA_PATH);
        var dict = new Dictionary<int, StoryData.RoleData>();
        // The table reader refuses a repeated id, naming the record.
        foreach (StoryData.RoleData data in StoryData.RoleData.ReadTable(bytes))
        {
            dict.Add(data.Id, data);
        }
        rolesDataDict = dict;
    }

    /// <summary>Replaces the story catalogue; a bad asset throws and leaves the old one.</summary>
    public void LoadStoriesData(IDataAssetSource source)
    {
        byte[] bytes = ByteCountedTable.LoadBytes(source, STORIES_DATA_PATH);
        var dict = new Dictionary<int, StoryData>();
        foreach (StoryData data in StoryData.ReadTable(bytes))
        {
            dict.Add(data.Id, data);
        }
        storiesDataDict = dict;
    }

    public StoryData GetStoryDataByStoryId(int storyId)
    {
        if (storiesDataDict.TryGetValue(storyId, out StoryData? data))
        {
            return data;
        }
        throw new KeyNotFoundException($"no story with id {storyId} in {STORIES_DATA_PATH}");
    }

    public StoryData.RoleData GetRoleDataByRoleDataId(int roleDataId)
    {
        if (rolesDataDict.TryGetValue(roleDataId, out StoryData.RoleData? data))
        {
            return data;
        }
        throw new KeyNotFoundException($"no role with id {roleDataId} in {ROLES_DATA_PATH}");
    }
}
