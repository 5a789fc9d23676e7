using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>
/// The frame of the meta-game: the roles the player may pick, the roles computer camps may field,
/// and the campaign played at each level index.
/// </summary>
public sealed partial class StoryData
{
    public const string RECORD_KIND = "story data";

    public int Id;

    /// <summary>Computer roles of an online story get no saved infos.</summary>
    public bool IsOnlineStory;

    public MFList<int> PlayerRolesDataIdList = new(0);

    /// <summary>Roles that may appear as fixed roles of computer camps.</summary>
    public MFList<int> CampAIRolesDataIdList = new(0);

    /// <summary>Roles from which computer camps are topped up at random.</summary>
    public MFList<int> NoCampAIRolesDataIdList = new(0);

    /// <summary>Campaign id for each level index; never empty.</summary>
    public int[] CampaignsRefsLevels = new int[1];

    public StoryData()
    {
    }

    public StoryData(RecordReader reader)
    {
        Id = reader.ReadInt32();
        reader.Record = $"{reader.Record} (id {Id})";
        IsOnlineStory = reader.ReadBool();
        PlayerRolesDataIdList = StoryRecordLists.ReadIdList(reader, "player role");
        CampAIRolesDataIdList = StoryRecordLists.ReadIdList(reader, "camp computer role");
        NoCampAIRolesDataIdList = StoryRecordLists.ReadIdList(reader, "camp-less computer role");
        int at = reader.Offset;
        CampaignsRefsLevels = StoryRecordLists.ReadIdArray(reader, "level");
        if (CampaignsRefsLevels.Length == 0)
        {
            throw reader.ErrorAt(at, "story has no level");
        }
    }

    public StoryData(KeyedRow row)
    {
        Id = row.GetInt("id");
        IsOnlineStory = IsNumberOne(row.GetText("isOnline"));
        PlayerRolesDataIdList = StoryRecordLists.ParseRoleIdList(row, "playerRoles");
        CampAIRolesDataIdList = StoryRecordLists.ParseRoleIdList(row, "campAIRoles");
        NoCampAIRolesDataIdList = StoryRecordLists.ParseRoleIdList(row, "noCampAIRoles");
        int levels = row.GetIntInRange("campaignsCount", 1, StoryRecordLists.MAX_LIST_COUNT);
        CampaignsRefsLevels = new int[levels];
        for (int i = 0; i < levels; i++)
        {
            CampaignsRefsLevels[i] = row.GetInt(string.Format(System.Globalization.CultureInfo.InvariantCulture, "campaign_{0}", i));
        }
    }

    /// <summary>"isOnline": the number 1 makes an online story, any other text does not.</summary>
    private static bool IsNumberOne(string text) =>
        double.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)
        && v == 1.0;

    public void Serialize(RecordWriter writer)
    {
        string owner = $"story {Id}";
        if (CampaignsRefsLevels.Length == 0)
        {
            throw new InvalidOperationException($"{owner}: no level");
        }
        writer.WriteInt32(Id);
        writer.WriteBool(IsOnlineStory);
        StoryRecordLists.WriteIdList(writer, PlayerRolesDataIdList, owner, "PlayerRolesDataIdList");
        StoryRecordLists.WriteIdList(writer, CampAIRolesDataIdList, owner, "CampAIRolesDataIdList");
        StoryRecordLists.WriteIdList(writer, NoCampAIRolesDataIdList, owner, "NoCampAIRolesDataIdList");
        StoryRecordLists.WriteIdArray(writer, CampaignsRefsLevels, owner, "CampaignsRefsLevels");
    }

    /// <summary>The campaign of a level index, the index clamped to the story's levels.</summary>
    public int GetCampaignIdByLevelIndex(int levelIndex)
    {
        int last = CampaignsRefsLevels.Length - 1;
        int i = levelIndex < 0 ? 0 : levelIndex > last ? last : levelIndex;
        return CampaignsRefsLevels[i];
    }

    public static List<StoryData> ReadTable(byte[] bytes, string asset = StoryManager.STORIES_DATA_PATH)
    {
        var reader = new RecordReader(bytes, asset);
        // Smallest record: id, flag, three empty lists, one level.
        int count = reader.ReadCountInt32(4 + 1 + 3 + 5, "record count");
        var records = new List<StoryData>(count);
        var seen = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            reader.BeginRecord(RECORD_KIND, i);
            int at = reader.Offset;
            var data = new StoryData(reader);
            if (!seen.Add(data.Id))
            {
                throw reader.ErrorAt(at, $"story id {data.Id} appears twice");
            }
            records.Add(data);
        }
        reader.ExpectEnd();
        return records;
    }

    public static byte[] WriteTable(IReadOnlyList<StoryData> records)
    {
        var writer = new RecordWriter();
        writer.WriteInt32(records.Count);
        foreach (StoryData data in records)
        {
            data.Serialize(writer);
        }
        return writer.ToArray();
    }
}
