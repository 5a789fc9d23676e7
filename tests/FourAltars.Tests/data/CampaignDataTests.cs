/*
 * Checks campaign records in both of their forms, the binary table and the CSV row, and that the
 * two agree. The hand-built Fixture is the common reference: the reader must decode it, the writer
 * must reproduce it, and the CSV rows must serialize to the same bytes. Random campaigns test the
 * round trip more widely, and damaged copies of the fixture or of a valid row test the errors.
 * Throughout, CampsCount is one more than the number of computer camps, whose role counts and role
 * lists are kept in two parallel lists.
 */
using CsCheck;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data;

public class CampaignDataTests
{
    /// <summary>Two campaigns: one with three computer camps, one with none. Offsets are noted per field.</summary>
    internal static byte[] Fixture() => new AssetBytes()
        .I32(2)                                   // 0: record count
        .I32(1).Str("PVP")                        // 4: id, 8: name
        .Ids(3)                                   // 18: maps
        .U8(3)                                    // 23: player roles count
        .Ids()                                    // 24: default player roles
        .U8(4)                                    // 25: camps
        .U8(2).Ids(119, 100)                      // 26: camp 0
        .U8(3).Ids()                              // 36: camp 1
        .U8(0).Ids(105)                           // 38: camp 2
        .Str("War1")                              // 44: scene
        .I32(2).Str("")                           // 56: id, 60: name
        .Ids(4, 5)                                // 64: maps
        .U8(2)                                    // 73
        .Ids(100)                                 // 74
        .U8(1)                                    // 79: one camp, no computer camps
        .Str("War2")                              // 80: scene, ends at 92
        .ToArray();

    [Fact]
    public void FixtureReadsFieldByFieldAndWritesBackTheSameBytes()
    {
        byte[] bytes = Fixture();
        // Guards the offsets noted in the fixture; the damaged cases below patch bytes at those
        // positions.
        Assert.Equal(92, bytes.Length);
        List<CampaignData> table = CampaignData.ReadTable(bytes);

        CampaignData pvp = table[0];
        Assert.Equal(1, pvp.Id);
        Assert.Equal("PVP", pvp.CampaignName);
        Assert.Equal(new[] { 3 }, pvp.mapIdList.ToArray());
        Assert.Equal(3, pvp.PlayerRolesCount);
        Assert.Empty(pvp.DefaultPlayerRolesIdList.ToArray());
        Assert.Equal(4, pvp.CampsCount);
        // The role count is stored apart from the list of default roles and need not match its
        // length: camp 1 has 3 roles and no ids, camp 2 has 0 roles and one id.
        Assert.Equal(new[] { 2, 3, 0 }, pvp.AIRolesCountRefsAICamps.ToArray());
        Assert.Equal(new[] { 119, 100 }, pvp.DefaultAIRolesIdListRefsCamps[0].ToArray());
        Assert.Empty(pvp.DefaultAIRolesIdListRefsCamps[1].ToArray());
        Assert.Equal(new[] { 105 }, pvp.DefaultAIRolesIdListRefsCamps[2].ToArray());
        Assert.Equal("War1", pvp.SceneName);

        CampaignData solo = table[1];
        Assert.Equal("", solo.CampaignName);
        // The second campaign lists maps 4 and 5, and the first in the list is returned.
        Assert.Equal(4, solo.GetFirstMapId());
        Assert.Equal(1, solo.CampsCount);
        // A camp count of 1 leaves no computer camps, so both lists are empty.
        Assert.Equal(0, solo.AIRolesCountRefsAICamps.Count);
        Assert.Equal(0, solo.DefaultAIRolesIdListRefsCamps.Count);

        Assert.Equal(bytes, CampaignData.WriteTable(table));
    }

    /// <summary>
    /// Lists stay at six ids or fewer, well within the 255 that a one-byte count can hold.
    /// </summary>
    internal static readonly Gen<MFList<int>> GenIds =
        Gen.Int.Array[0, 6].Select(a => { var l = new MFList<int>(a.Length); l.Add(a); return l; });

    internal static readonly Gen<string> GenText = Gen.String[Gen.Char, 0, 12];

    /// <summary>
    /// Generates only campaigns that the format accepts: at least one map, role counts that fit in
    /// a byte, and up to four computer camps.
    /// </summary>
    private static readonly Gen<CampaignData> GenCampaign =
        Gen.Select(Gen.Int, GenText, Gen.Int.Array[1, 5], Gen.Int[0, 255], GenIds, GenText,
                Gen.Select(Gen.Int[0, 255], GenIds).Array[0, 4])
            .Select((id, name, maps, prc, defaults, scene, camps) =>
            {
                var c = new CampaignData
                {
                    Id = id,
                    CampaignName = name,
                    PlayerRolesCount = prc,
                    DefaultPlayerRolesIdList = defaults,
                    CampsCount = camps.Length + 1,
                    SceneName = scene,
                };
                c.mapIdList.Add(maps);
                // Both lists grow together, which keeps their lengths equal to CampsCount - 1, as
                // the writer requires.
                foreach ((int count, MFList<int> roles) in camps)
                {
                    c.AIRolesCountRefsAICamps.Add(count);
                    c.DefaultAIRolesIdListRefsCamps.Add(roles);
                }
                return c;
            });

    /// <summary>
    /// Compares two campaigns field by field, with the id lists turned into arrays so that their
    /// contents are compared.
    /// </summary>
    internal static void AssertSame(CampaignData expected, CampaignData actual)
    {
        Assert.Equal(expected.Id, actual.Id);
        Assert.Equal(expected.CampaignName, actual.CampaignName);
        Assert.Equal(expected.mapIdList.ToArray(), actual.mapIdList.ToArray());
        Assert.Equal(expected.PlayerRolesCount, actual.PlayerRolesCount);
        Assert.Equal(expected.DefaultPlayerRolesIdList.ToArray(), actual.DefaultPlayerRolesIdList.ToArray());
        Assert.Equal(expected.CampsCount, actual.CampsCount);
        Assert.Equal(expected.AIRolesCountRefsAICamps.ToArray(), actual.AIRolesCountRefsAICamps.ToArray());
        // The lengths are compared first, so that the loop cannot run past a shorter list or
        // overlook extra entries in a longer one.
        Assert.Equal(expected.DefaultAIRolesIdListRefsCamps.Count, actual.DefaultAIRolesIdListRefsCamps.Count);
        for (int i = 0; i < expected.DefaultAIRolesIdListRefsCamps.Count; i++)
        {
            Assert.Equal(expected.DefaultAIRolesIdListRefsCamps[i].ToArray(), actual.DefaultAIRolesIdListRefsCamps[i].ToArray());
        }
        Assert.Equal(expected.SceneName, actual.SceneName);
    }

    [Fact]
    public void GeneratedCampaignsReadBackAsWritten()
    {
        GenCampaign.List[0, 4].Sample(list =>
        {
            // Ids are the catalogue key, so a table holds each once.
            for (int i = 0; i < list.Count; i++)
            {
                // Gives -3, 4, 11 and so on, which are distinct and include a negative id.
                list[i].Id = i * 7 - 3;
            }
            List<CampaignData> back = CampaignData.ReadTable(CampaignData.WriteTable(list));
            Assert.Equal(list.Count, back.Count);
            for (int i = 0; i < list.Count; i++)
            {
                AssertSame(list[i], back[i]);
            }
        });
    }

    public static TheoryData<string, byte[], string, int> BadAssets()
    {
        byte[] f = Fixture();
        // The record label gains its id only once the id has been read: a cut at 58 leaves two of
        // the four bytes at 56, so the label is bare, while a cut at 90 falls in the scene name
        // and the label says id 2. The offset is that of the field at fault. A map count of 200
        // would need 800 bytes of ids and is reported at the count itself, 18. The repeated id is
        // reported at the second record, 56.
        return new TheoryData<string, byte[], string, int>
        {
            { "truncated inside an id", AssetBytes.Cut(f, 58), "campaign data #1", 56 },
            { "truncated inside the scene name", AssetBytes.Cut(f, 90), "campaign data #1 (id 2)", 80 },
            { "negative record count", AssetBytes.PatchI32(f, 0, -1), "header", 0 },
            { "huge record count", AssetBytes.PatchI32(f, 0, int.MaxValue), "header", 0 },
            { "map count past the end", AssetBytes.PatchU8(f, 18, 200), "campaign data #0 (id 1)", 18 },
            { "name length past the end", AssetBytes.PatchI32(f, 8, 1000), "campaign data #0 (id 1)", 8 },
            { "odd name length", AssetBytes.PatchI32(f, 8, 5), "campaign data #0 (id 1)", 8 },
            { "no map", AssetBytes.PatchU8(f, 18, 0), "campaign data #0 (id 1)", 18 },
            { "no camp", AssetBytes.PatchU8(f, 25, 0), "campaign data #0 (id 1)", 25 },
            { "more camps than bytes", AssetBytes.PatchU8(f, 79, 200), "campaign data #1 (id 2)", 79 },
            { "duplicate id", AssetBytes.PatchI32(f, 56, 1), "campaign data #1 (id 1)", 56 },
            { "trailing garbage", AssetBytes.Append(f, 0), "end of file", 92 },
        };
    }

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void BadAssetNamesAssetRecordAndOffset(string why, byte[] bytes, string record, int offset)
    {
        var e = Assert.Throws<DataFormatException>(() => CampaignData.ReadTable(bytes));
        Assert.True(e.Asset == "DB/CD" && e.Record == record && e.Offset == offset,
            $"{why}: got {e.Message}");
    }

    /// <summary>
    /// Has columns for two computer camps; the pairs are numbered from 0, and a test that needs a
    /// third pair appends it. The last name is spelled as the importer expects it.
    /// </summary>
    private const string Header = "id,cName,mapIds,playerRolesCount,defaultPlayerRoles,camps,aiRolesCount_0,defaultAIRoles_0,aiRolesCount_1,defaultAIRoles_1,secneName";

    [Fact]
    public void SourceRowBuildsEveryFieldAndWritesLikeTheAsset()
    {
        // A semicolon separates ids and a dash stands for an empty list. The first row has 4 camps
        // and fills three column pairs. The second has 1 camp, so its camp columns may stay blank.
        // The appended pair comes after the scene column, which works because cells are found by
        // column name and not by position.
        List<KeyedRow> full = CsvTable.Parse("campaigns",
            Header + ",aiRolesCount_2,defaultAIRoles_2\n1,PVP,3,3,-,4,2,119;100,3,-,War1,0,105\n2,,4;5,2,100,1,,,,,War2,,\n");
        var table = new List<CampaignData> { new(full[0]), new(full[1]) };
        Assert.Equal(Fixture(), CampaignData.WriteTable(table));
    }

    /// <summary>
    /// Covers text where a number is needed, an empty item between semicolons, a count above 255
    /// and zero camps. A blank defaultAIRoles_0 is refused here because camp 0 exists; an empty
    /// list has to be written as a dash.
    /// </summary>
    [Theory]
    [InlineData("id", "x", "id")]
    [InlineData("mapIds", "3;;4", "mapIds")]
    [InlineData("mapIds", "", "mapIds")]
    [InlineData("playerRolesCount", "256", "playerRolesCount")]
    [InlineData("camps", "0", "camps")]
    [InlineData("defaultPlayerRoles", "100;abc", "defaultPlayerRoles")]
    [InlineData("aiRolesCount_0", "two", "aiRolesCount_0")]
    [InlineData("defaultAIRoles_0", "", "defaultAIRoles_0")]
    [InlineData("secneName", null, "secneName")]
    public void BadSourceCellNamesTableRowAndColumn(string column, string? value, string expectedColumn)
    {
        // A valid row with 2 camps, so only the column pair for camp 0 is needed. Changing one
        // cell ties the error to that cell.
        var cells = new Dictionary<string, string>
        {
            ["id"] = "9", ["cName"] = "Level", ["mapIds"] = "3", ["playerRolesCount"] = "3",
            ["defaultPlayerRoles"] = "-", ["camps"] = "2", ["aiRolesCount_0"] = "3",
            ["defaultAIRoles_0"] = "-", ["secneName"] = "War",
        };
        if (value == null)
        {
            // Null removes the column, as distinct from leaving its cell blank.
            cells.Remove(column);
        }
        else
        {
            cells[column] = value;
        }
        var e = Assert.Throws<KeyedRowException>(() => new CampaignData(new KeyedRow("campaigns", 7, cells)));
        Assert.Equal(("campaigns", 7, expectedColumn), (e.Table, e.Row, e.Column));
    }

    [Fact]
    public void WriterRefusesWhatTheReaderWouldReject()
    {
        var tooMany = new CampaignData { CampsCount = 1 };
        // With 256 maps the list is one longer than its one-byte count can express, so the writer
        // must refuse instead of storing a wrapped count.
        tooMany.mapIdList.Add(Enumerable.Range(0, 256).ToArray());
        Assert.Contains("at most 255", Assert.Throws<InvalidOperationException>(() => tooMany.Serialize(new RecordWriter())).Message);

        var noMap = new CampaignData { CampsCount = 1 };
        Assert.Throws<InvalidOperationException>(() => noMap.Serialize(new RecordWriter()));

        // Three camps call for two computer camps, but each list gets one entry. A map is added so
        // that the missing-map rule is not what stops the write.
        var campsMismatch = new CampaignData { CampsCount = 3 };
        campsMismatch.mapIdList.Add(1);
        campsMismatch.AIRolesCountRefsAICamps.Add(1);
        campsMismatch.DefaultAIRolesIdListRefsCamps.Add(new MFList<int>(0));
        Assert.Throws<InvalidOperationException>(() => campsMismatch.Serialize(new RecordWriter()));
    }
}
