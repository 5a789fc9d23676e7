/*
 * Tests the story table, stored as the DB/ST asset and also built from keyed source rows. A
 * hand-laid fixture of two stories is read, written back, damaged in chosen places and compared
 * with the output of equivalent source rows. Generated stories extend the round trip to other list
 * lengths and ids. Further tests cover how a level index picks a campaign, how cells are parsed,
 * and what the writer refuses.
 */
using CsCheck;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data;

public class StoryDataTests
{
    /// <summary>
    /// The numbers are byte offsets that the bad-asset cases depend on. An id list is a one-byte
    /// count followed by four bytes per id: three ids from 9 take 1 + 12 bytes and end at 22, and
    /// an empty list takes a single byte, as at 54 to 56. The second story has empty role lists but
    /// still one level, because a story without levels is invalid.
    /// </summary>
    internal static byte[] Fixture() => new AssetBytes()
        .I32(2)                         // 0: record count
        .I32(1).U8(0)                   // 4: id, 8: online flag
        .Ids(100, 116, 112)             // 9: player roles
        .Ids(119)                       // 22: camp computer roles
        .Ids(104, 105)                  // 27: camp-less computer roles
        .Ids(1, 2, 3)                   // 36: levels
        .I32(2).U8(1)                   // 49: id, 53: online
        .Ids().Ids().Ids()              // 54, 55, 56
        .Ids(7)                         // 57: one level, ends at 62
        .ToArray();

    [Fact]
    public void FixtureReadsFieldByFieldAndWritesBackTheSameBytes()
    {
        byte[] bytes = Fixture();
        Assert.Equal(62, bytes.Length);
        List<StoryData> table = StoryData.ReadTable(bytes);
        StoryData s = table[0];
        Assert.Equal(1, s.Id);
        Assert.False(s.IsOnlineStory);
        Assert.Equal(new[] { 100, 116, 112 }, s.PlayerRolesDataIdList.ToArray());
        Assert.Equal(new[] { 119 }, s.CampAIRolesDataIdList.ToArray());
        Assert.Equal(new[] { 104, 105 }, s.NoCampAIRolesDataIdList.ToArray());
        Assert.Equal(new[] { 1, 2, 3 }, s.CampaignsRefsLevels);
        Assert.True(table[1].IsOnlineStory);
        Assert.Equal(new[] { 7 }, table[1].CampaignsRefsLevels);
        Assert.Equal(bytes, StoryData.WriteTable(table));
    }

    /// <summary>
    /// The story's levels are campaigns 1, 2 and 3 at indexes 0 to 2. Anything below 0 gives the
    /// first and anything above 2 gives the last, so no index throws. The int extremes guard
    /// against arithmetic that would overflow before clamping.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, 3)]
    [InlineData(int.MinValue, 1)]
    public void LevelIndexIsClampedToTheStorysLevels(int levelIndex, int campaign)
    {
        StoryData story = StoryData.ReadTable(Fixture())[0];
        Assert.Equal(campaign, story.GetCampaignIdByLevelIndex(levelIndex));
    }

    /// <summary>
    /// Levels start at one entry because a story without any is refused, while the role lists come
    /// from a shared generator. The id is set later, where uniqueness within the list can be
    /// ensured.
    /// </summary>
    private static readonly Gen<StoryData> GenStory =
        Gen.Select(Gen.Bool, CampaignDataTests.GenIds, CampaignDataTests.GenIds, CampaignDataTests.GenIds, Gen.Int.Array[1, 8])
            .Select((online, player, camp, noCamp, levels) => new StoryData
            {
                IsOnlineStory = online,
                PlayerRolesDataIdList = player,
                CampAIRolesDataIdList = camp,
                NoCampAIRolesDataIdList = noCamp,
                CampaignsRefsLevels = levels,
            });

    [Fact]
    public void GeneratedStoriesReadBackAsWritten()
    {
        GenStory.List[0, 4].Sample(list =>
        {
            for (int i = 0; i < list.Count; i++)
            {
                // Counting down from 1 gives unique ids and also brings in zero and negative ones:
                // 1, 0, -1, -2.
                list[i].Id = 1 - i;
            }
            List<StoryData> back = StoryData.ReadTable(StoryData.WriteTable(list));
            Assert.Equal(list.Count, back.Count);
            for (int i = 0; i < list.Count; i++)
            {
                Assert.Equal(list[i].Id, back[i].Id);
                Assert.Equal(list[i].IsOnlineStory, back[i].IsOnlineStory);
                Assert.Equal(list[i].PlayerRolesDataIdList.ToArray(), back[i].PlayerRolesDataIdList.ToArray());
                Assert.Equal(list[i].CampAIRolesDataIdList.ToArray(), back[i].CampAIRolesDataIdList.ToArray());
                Assert.Equal(list[i].NoCampAIRolesDataIdList.ToArray(), back[i].NoCampAIRolesDataIdList.ToArray());
                Assert.Equal(list[i].CampaignsRefsLevels, back[i].CampaignsRefsLevels);
            }
        });
    }

    /// <summary>
    /// A list that does not fit is reported at its count, not at the id that was cut: with 60
    /// bytes, the level at 58 is incomplete but the offset is 57. When the story's own id is cut,
    /// as with 51 bytes, the record label has no id to show.
    /// </summary>
    public static TheoryData<string, byte[], string, int> BadAssets()
    {
        byte[] f = Fixture();
        return new TheoryData<string, byte[], string, int>
        {
            { "truncated before the last level", AssetBytes.Cut(f, 60), "story data #1 (id 2)", 57 },
            { "truncated inside an id", AssetBytes.Cut(f, 51), "story data #1", 49 },
            { "negative record count", AssetBytes.PatchI32(f, 0, -5), "header", 0 },
            { "huge record count", AssetBytes.PatchI32(f, 0, 1 << 30), "header", 0 },
            { "player role count past the end", AssetBytes.PatchU8(f, 9, 255), "story data #0 (id 1)", 9 },
            { "no level", AssetBytes.PatchU8(f, 36, 0), "story data #0 (id 1)", 36 },
            { "duplicate id", AssetBytes.PatchI32(f, 49, 1), "story data #1 (id 1)", 49 },
            { "trailing garbage", AssetBytes.Append(f, 1, 2, 3), "end of file", 62 },
        };
    }

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void BadAssetNamesAssetRecordAndOffset(string why, byte[] bytes, string record, int offset)
    {
        var e = Assert.Throws<DataFormatException>(() => StoryData.ReadTable(bytes));
        Assert.True(e.Asset == "DB/ST" && e.Record == record && e.Offset == offset, $"{why}: got {e.Message}");
    }

    /// <summary>
    /// The default cells equal the fixture's first story, and the changes override them. Null
    /// removes a column, while an empty string keeps it with an empty cell; the error tests use
    /// both. Table "stories" and row 4 are expected back in those errors.
    /// </summary>
    private static KeyedRow StoryRow(params (string Column, string? Value)[] changes)
    {
        var cells = new Dictionary<string, string>
        {
            ["id"] = "1", ["isOnline"] = "0", ["playerRoles"] = "100;116;112", ["campAIRoles"] = "119",
            ["noCampAIRoles"] = "104;105", ["campaignsCount"] = "3",
            ["campaign_0"] = "1", ["campaign_1"] = "2", ["campaign_2"] = "3",
        };
        foreach ((string column, string? value) in changes)
        {
            if (value == null)
            {
                cells.Remove(column);
            }
            else
            {
                cells[column] = value;
            }
        }
        return new KeyedRow("stories", 4, cells);
    }

    [Fact]
    public void SourceRowsWriteLikeTheAsset()
    {
        // The second row shows that a dash stands for an empty role list, and that campaign
        // columns beyond campaignsCount may be absent.
        var table = new List<StoryData>
        {
            new(StoryRow()),
            new(StoryRow(("id", "2"), ("isOnline", "1"), ("playerRoles", "-"), ("campAIRoles", "-"), ("noCampAIRoles", "-"),
                ("campaignsCount", "1"), ("campaign_0", "7"), ("campaign_1", null), ("campaign_2", null))),
        };
        Assert.Equal(Fixture(), StoryData.WriteTable(table));
    }

    /// <summary>
    /// Pieces are separated by semicolons, and the spaces around a number are ignored. Negative ids
    /// are accepted here.
    /// </summary>
    [Theory]
    [InlineData("-", new int[0])]
    [InlineData("101", new[] { 101 })]
    [InlineData("101;102;103", new[] { 101, 102, 103 })]
    [InlineData(" 7 ; -2 ", new[] { 7, -2 })]
    public void RoleIdCellsGiveOneEntryPerPiece(string cell, int[] ids)
    {
        var story = new StoryData(StoryRow(("noCampAIRoles", cell)));
        Assert.Equal(ids, story.NoCampAIRolesDataIdList.ToArray());
    }

    /// <summary>
    /// Unrecognised text, even an empty cell, means offline and is not an error. Only a missing
    /// isOnline column is refused, as the bad-cell test shows.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void OnlyTheNumberOneMakesAnOnlineStory(string cell, bool online)
    {
        Assert.Equal(online, new StoryData(StoryRow(("isOnline", cell))).IsOnlineStory);
    }

    /// <summary>
    /// An empty role cell is an error, since a dash is the way to write an empty list, and so is an
    /// empty piece between two semicolons. With campaignsCount at 3, campaign_0 to campaign_2 must
    /// be present; an error there names the single campaign column, not the count.
    /// </summary>
    [Theory]
    [InlineData("id", "1x")]
    [InlineData("isOnline", null)]
    [InlineData("playerRoles", "")]
    [InlineData("campAIRoles", "119;;120")]
    [InlineData("noCampAIRoles", "a")]
    [InlineData("campaignsCount", "0")]
    [InlineData("campaignsCount", "-1")]
    [InlineData("campaign_2", null)]
    [InlineData("campaign_1", "two")]
    public void BadSourceCellNamesTableRowAndColumn(string column, string? value)
    {
        var e = Assert.Throws<KeyedRowException>(() => new StoryData(StoryRow((column, value))));
        Assert.Equal(("stories", 4, column), (e.Table, e.Row, e.Column));
    }

    [Fact]
    public void WriterRefusesALongListAndAStoryWithoutLevels()
    {
        var story = new StoryData();
        // List counts are stored in one byte, so 256 ids are one too many. The message must name
        // the list, as a story has several.
        story.PlayerRolesDataIdList.Add(new int[256]);
        Assert.Contains("PlayerRolesDataIdList", Assert.Throws<InvalidOperationException>(() => story.Serialize(new RecordWriter())).Message);
        // The writer applies the same rule as the reader, so it cannot produce a story that would
        // fail to load for lack of levels.
        Assert.Throws<InvalidOperationException>(() => new StoryData { CampaignsRefsLevels = Array.Empty<int>() }.Serialize(new RecordWriter()));
    }
}
