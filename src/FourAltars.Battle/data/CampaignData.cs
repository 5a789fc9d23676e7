using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>One playable level: candidate maps, the player's and the computer camps' roles, the battle scene.</summary>
public sealed class CampaignData
{
    public const string RECORD_KIND = "campaign data";

    public int Id;

    /// <summary>Localisation key of the level's name.</summary>
    public string CampaignName = string.Empty;

    /// <summary>Candidate war map ids; never empty.</summary>
    public MFList<int> mapIdList = new(0);

    /// <summary>Roles the player fields here (0..255); also bounds the selection slots.</summary>
    public int PlayerRolesCount;

    /// <summary>Roles the player always fields in this level, besides the picked ones.</summary>
    public MFList<int> DefaultPlayerRolesIdList = new(0);

    /// <summary>Camps in the battle, the player's included (1..255).</summary>
    public int CampsCount = 1;

    /// <summary>Per computer camp (CampsCount - 1 entries): how many roles it fields.</summary>
    public MFList<int> AIRolesCountRefsAICamps = new(0);

    /// <summary>Per computer camp (CampsCount - 1 entries): the role ids it always fields.</summary>
    public MFList<MFList<int>> DefaultAIRolesIdListRefsCamps = new(0);

    /// <summary>Scene loaded for a battle of this campaign.</summary>
    public string SceneName = string.Empty;

    public CampaignData()
    {
    }

    /// <summary>Reads one record; the reader is left just past it.</summary>
    public CampaignData(RecordReader reader)
    {
        Id = reader.ReadInt32();
        reader.Record = $"{reader.Record} (id {Id})";
        CampaignName = reader.ReadString();
        int at = reader.Offset;
        mapIdList = StoryRecordLists.ReadIdList(reader, "map id");
        if (mapIdList.Count == 0)
        {
            throw reader.ErrorAt(at, "campaign has no map");
        }
        PlayerRolesCount = reader.ReadByte();
        DefaultPlayerRolesIdList = StoryRecordLists.ReadIdList(reader, "default player role");
        at = reader.Offset;
        CampsCount = reader.ReadByte();
        if (CampsCount == 0)
        {
            throw reader.ErrorAt(at, "camps count is 0");
        }
        int aiCamps = reader.CheckCount(CampsCount - 1, 2, at, "computer camp count");
        AIRolesCountRefsAICamps = new MFList<int>(aiCamps);
        DefaultAIRolesIdListRefsCamps = new MFList<MFList<int>>(aiCamps);
        for (int i = 0; i < aiCamps; i++)
        {
            AIRolesCountRefsAICamps.Add(reader.ReadByte());
            DefaultAIRolesIdListRefsCamps.Add(StoryRecordLists.ReadIdList(reader, $"camp {i} default role"));
        }
        SceneName = reader.ReadString();
    }

    /// <summary>Builds a record from a source row; any bad cell names table, row and column.</summary>
    public CampaignData(KeyedRow row)
    {
        Id = row.GetInt("id");
        CampaignName = row.GetText("cName");
        mapIdList = StoryRecordLists.ParseIdPieces(row, "mapIds", row.GetText("mapIds").Trim());
        PlayerRolesCount = row.GetIntInRange("playerRolesCount", 0, 255);
        DefaultPlayerRolesIdList = StoryRecordLists.ParseRoleIdList(row, "defaultPlayerRoles");
        CampsCount = row.GetIntInRange("camps", 1, 255);
        AIRolesCountRefsAICamps = new MFList<int>(CampsCount - 1);
        DefaultAIRolesIdListRefsCamps = new MFList<MFList<int>>(CampsCount - 1);
        for (int i = 0; i < CampsCount - 1; i++)
        {
            AIRolesCountRefsAICamps.Add(row.GetIntInRange("aiRolesCount_" + i, 0, 255));
            DefaultAIRolesIdListRefsCamps.Add(StoryRecordLists.ParseRoleIdList(row, "defaultAIRoles_" + i));
        }
        SceneName = row.GetText("secneName");
    }

    /// <summary>Writes exactly the layout the reader consumes; refuses a record the reader would reject.</summary>
    public void Serialize(RecordWriter writer)
    {
        string owner = $"campaign {Id}";
        if (mapIdList.Count == 0)
        {
            throw new InvalidOperationException($"{owner}: no map");
        }
        if (CampsCount < 1 || CampsCount > 255)
        {
            throw new InvalidOperationException($"{owner}: camps count {CampsCount} is outside 1..255");
        }
        if (PlayerRolesCount < 0 || PlayerRolesCount > 255)
        {
            throw new InvalidOperationException($"{owner}: player roles count {PlayerRolesCount} is outside 0..255");
        }
        if (AIRolesCountRefsAICamps.Count != CampsCount - 1 || DefaultAIRolesIdListRefsCamps.Count != CampsCount - 1)
        {
            throw new InvalidOperationException(
                $"{owner}: {CampsCount} camps need {CampsCount - 1} computer camp entries, found {AIRolesCountRefsAICamps.Count} counts and {DefaultAIRolesIdListRefsCamps.Count} role lists");
        }
        writer.WriteInt32(Id);
        writer.WriteString(CampaignName);
        StoryRecordLists.WriteIdList(writer, mapIdList, owner, "mapIdList");
        writer.WriteByte((byte)PlayerRolesCount);
        StoryRecordLists.WriteIdList(writer, DefaultPlayerRolesIdList, owner, "DefaultPlayerRolesIdList");
        writer.WriteByte((byte)CampsCount);
        for (int i = 0; i < CampsCount - 1; i++)
        {
            int count = AIRolesCountRefsAICamps[i];
            if (count < 0 || count > 255)
            {
                throw new InvalidOperationException($"{owner}: roles count {count} of computer camp {i} is outside 0..255");
            }
            writer.WriteByte((byte)count);
            StoryRecordLists.WriteIdList(writer, DefaultAIRolesIdListRefsCamps[i], owner, $"DefaultAIRolesIdListRefsCamps[{i}]");
        }
        writer.WriteString(SceneName);
    }

    public int GetFirstMapId() => mapIdList[0];

    /// <summary>
    /// The map of the battle being set up, drawn from the battle's random source; a single map draws
    /// nothing, so the battle's random sequence is unchanged.
    /// </summary>
    public int GetCurMapId() => mapIdList[MyRandom.Range(0, mapIdList.Count - 1)];

    /// <summary>Reads an int32 count then that many records, rejecting duplicate ids and trailing bytes.</summary>
    public static List<CampaignData> ReadTable(byte[] bytes, string asset = CampaignManager.CAMPAIGN_DATA_PATH)
    {
        var reader = new RecordReader(bytes, asset);
        // Smallest record: id, empty name, one map, player count, no defaults, one camp, empty scene.
        int count = reader.ReadCountInt32(4 + 4 + 5 + 1 + 1 + 1 + 4, "record count");
        var records = new List<CampaignData>(count);
        var seen = new HashSet<int>();
        for (int i = 0; i < count; i++)
        {
            reader.BeginRecord(RECORD_KIND, i);
            int at = reader.Offset;
            var data = new CampaignData(reader);
            if (!seen.Add(data.Id))
            {
                throw reader.ErrorAt(at, $"campaign id {data.Id} appears twice");
            }
            records.Add(data);
        }
        reader.ExpectEnd();
        return records;
    }

    public static byte[] WriteTable(IReadOnlyList<CampaignData> records)
    {
        var writer = new RecordWriter();
        writer.WriteInt32(records.Count);
        foreach (CampaignData data in records)
        {
            data.Serialize(writer);
        }
        return writer.ToArray();
    }
}
