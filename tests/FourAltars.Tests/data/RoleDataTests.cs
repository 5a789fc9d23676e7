/*
 * Tests the story role table, stored as the DB/SRT asset and also built from keyed source rows.
 * One hand-laid fixture anchors the tests: it is read field by field, written back, patched into
 * bad assets, and compared with what the source rows produce. Generated roles widen the round trip
 * beyond the fixture. Errors are checked for their exact position, as record and offset in the
 * asset or as row and column in the source.
 */
using CsCheck;
using FourAltars.Data;
using RoleData = FourAltars.Data.StoryData.RoleData;

namespace FourAltars.Tests.Data;

public class RoleDataTests
{
    /// <summary>
    /// The numbers beside the calls are byte offsets, and the patches and expected errors below
    /// rely on them, so a change in layout must be carried through to those. A slot takes five
    /// bytes, one for the type and four for the strength: two slots from 9 end at 19. A name such
    /// as "Ka" takes 4 + 4 bytes, from 23 to 31. The catalogue tests load this fixture too.
    /// </summary>
    internal static byte[] Fixture() => new AssetBytes()
        .I32(2)                                 // 0: record count
        .I32(100)                               // 4: id
        .U8(2)                                  // 8: slots
        .U8((int)TroopType.M_HUMAN_FOOTMAN).I32(30)   // 9, 10
        .U8((int)TroopType.M_HUMAN_MAGE).I32(12)      // 14, 15
        .U8(1).U8((int)FormationType.SQUARE_FORMATION_DEFAULT_2) // 19, 20
        .U8((int)RARITY.EPIC).U8(0)             // 21: rarity, 22: reserved
        .Str("Ka").Str("")                      // 23: name, 31: desc
        .I32(101)                               // 35: id
        .U8(1).U8((int)TroopType.M_HUMAN_GRIFFIN).I32(5)        // 39, 40, 41
        .U8(1).U8((int)FormationType.DEFAULT)   // 45, 46
        .U8((int)RARITY.LEGENDARY).U8(0)        // 47, 48
        .Str("Z").Str("D")                      // 49: name, 55: desc, ends at 61
        .ToArray();

    [Fact]
    public void FixtureReadsFieldByFieldAndWritesBackTheSameBytes()
    {
        byte[] bytes = Fixture();
        Assert.Equal(61, bytes.Length);
        List<RoleData> table = RoleData.ReadTable(bytes);
        RoleData r = table[0];
        Assert.Equal(100, r.Id);
        Assert.Equal(new[] { TroopType.M_HUMAN_FOOTMAN, TroopType.M_HUMAN_MAGE }, r.UTypeArray);
        Assert.Equal(new[] { 30, 12 }, r.StrengthArray);
        Assert.Equal(new[] { FormationType.SQUARE_FORMATION_DEFAULT_2 }, r.DefaultFormTypeArray);
        Assert.Equal(RARITY.EPIC, r.Rarity);
        Assert.Equal("Ka", r.Name);
        Assert.Equal("", r.Desc);
        Assert.Equal(RARITY.LEGENDARY, table[1].Rarity);
        Assert.Equal("D", table[1].Desc);
        Assert.Equal(bytes, RoleData.WriteTable(table));
    }

    [Fact]
    public void ReservedByteIsIgnoredAndWrittenAsZero()
    {
        // Offset 22 is the reserved byte of the first role. The result is compared with the
        // unpatched fixture, so 0xAB must be dropped on reading or writing.
        byte[] bytes = AssetBytes.PatchU8(Fixture(), 22, 0xAB);
        Assert.Equal(Fixture(), RoleData.WriteTable(RoleData.ReadTable(bytes)));
    }

    /// <summary>
    /// Types and strengths are drawn as pairs and then split, which keeps both arrays the same
    /// length; the writer refuses a mismatch. The id is left out because it must be unique within a
    /// table, which a single role cannot ensure.
    /// </summary>
    private static readonly Gen<RoleData> GenRole =
        Gen.Select(Gen.Select(Gen.Enum<TroopType>(), Gen.Int).Array[0, 6], Gen.Enum<FormationType>().Array[0, 3],
                Gen.Enum<RARITY>(), CampaignDataTests.GenText, CampaignDataTests.GenText)
            .Select((slots, forms, rarity, name, desc) => new RoleData
            {
                UTypeArray = slots.Select(s => s.Item1).ToArray(),
                StrengthArray = slots.Select(s => s.Item2).ToArray(),
                DefaultFormTypeArray = forms,
                Rarity = rarity,
                Name = name,
                Desc = desc,
            });

    [Fact]
    public void GeneratedRolesReadBackAsWritten()
    {
        GenRole.List[0, 4].Sample(list =>
        {
            for (int i = 0; i < list.Count; i++)
            {
                // Distinct ids are needed because the reader rejects duplicates.
                list[i].Id = 100 + i;
            }
            List<RoleData> back = RoleData.ReadTable(RoleData.WriteTable(list));
            Assert.Equal(list.Count, back.Count);
            for (int i = 0; i < list.Count; i++)
            {
                Assert.Equal(list[i].Id, back[i].Id);
                Assert.Equal(list[i].UTypeArray, back[i].UTypeArray);
                Assert.Equal(list[i].StrengthArray, back[i].StrengthArray);
                Assert.Equal(list[i].DefaultFormTypeArray, back[i].DefaultFormTypeArray);
                Assert.Equal(list[i].Rarity, back[i].Rarity);
                Assert.Equal(list[i].Name, back[i].Name);
                Assert.Equal(list[i].Desc, back[i].Desc);
            }
        });
    }

    /// <summary>
    /// A bad field is reported at the offset where it starts, so a length cut at 58 is reported at
    /// 55. The record label gains its id once that has been read, which is why the duplicate case
    /// is named "#1 (id 100)", with the patched id.
    /// </summary>
    public static TheoryData<string, byte[], string, int> BadAssets()
    {
        byte[] f = Fixture();
        return new TheoryData<string, byte[], string, int>
        {
            { "truncated inside the last length", AssetBytes.Cut(f, 58), "story role data #1 (id 101)", 55 },
            { "truncated so far the records cannot fit", AssetBytes.Cut(f, 12), "header", 0 },
            { "single record cut inside its last length", AssetBytes.PatchU8(AssetBytes.Cut(f, 34), 0, 1), "story role data #0 (id 100)", 31 },
            { "negative record count", AssetBytes.PatchI32(f, 0, -1), "header", 0 },
            { "huge record count", AssetBytes.PatchI32(f, 0, 100_000), "header", 0 },
            { "slot count past the end", AssetBytes.PatchU8(f, 8, 250), "story role data #0 (id 100)", 8 },
            { "unknown troop type", AssetBytes.PatchU8(f, 9, 99), "story role data #0 (id 100)", 9 },
            { "unknown formation type", AssetBytes.PatchU8(f, 20, 77), "story role data #0 (id 100)", 20 },
            { "unknown rarity", AssetBytes.PatchU8(f, 21, 3), "story role data #0 (id 100)", 21 },
            { "name length past the end", AssetBytes.PatchI32(f, 23, 400), "story role data #0 (id 100)", 23 },
            { "negative name length", AssetBytes.PatchI32(f, 23, -7), "story role data #0 (id 100)", 23 },
            { "duplicate id", AssetBytes.PatchI32(f, 35, 100), "story role data #1 (id 100)", 35 },
            { "trailing garbage", AssetBytes.Append(f, 0, 0), "end of file", 61 },
        };
    }

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void BadAssetNamesAssetRecordAndOffset(string why, byte[] bytes, string record, int offset)
    {
        var e = Assert.Throws<DataFormatException>(() => RoleData.ReadTable(bytes));
        // One combined assertion lets a failure show the case name along with the actual error
        // message.
        Assert.True(e.Asset == "DB/SRT" && e.Record == record && e.Offset == offset, $"{why}: got {e.Message}");
    }

    /// <summary>
    /// Starts from cells equal to the fixture's first role and applies the changes on top. A null
    /// value removes the column, which is different from an empty cell: the default description is
    /// empty and valid. Table "roles" and row 12 are what the error test expects back.
    /// </summary>
    private static KeyedRow RoleRow(params (string Column, string? Value)[] changes)
    {
        var cells = new Dictionary<string, string>
        {
            ["id"] = "100", ["unitInfos"] = "M_HUMAN_FOOTMAN;30;M_HUMAN_MAGE;12",
            ["fType_0"] = "SQUARE_FORMATION_DEFAULT_2", ["rarity"] = "EPIC", ["name"] = "Ka", ["desc"] = "",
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
        return new KeyedRow("roles", 12, cells);
    }

    /// <summary>
    /// Ties the two forms together: roles built from source cells must serialise to the very bytes
    /// of the hand-laid fixture.
    /// </summary>
    [Fact]
    public void SourceRowsWriteLikeTheAsset()
    {
        var table = new List<RoleData>
        {
            new(RoleRow()),
            new(RoleRow(("id", "101"), ("unitInfos", "M_HUMAN_GRIFFIN;5"), ("fType_0", "DEFAULT"),
                ("rarity", "LEGENDARY"), ("name", "Z"), ("desc", "D"))),
        };
        Assert.Equal(Fixture(), RoleData.WriteTable(table));
    }

    /// <summary>
    /// The cell alternates type and strength, split at semicolons. Five pieces give 5 / 2 = 2 slots
    /// and the unpaired last type is dropped without an error. A closing semicolon adds an empty
    /// third piece, which still gives one slot.
    /// </summary>
    [Theory]
    [InlineData("M_HUMAN_FOOTMAN;30;M_HUMAN_MAGE;12;M_HUMAN_GRIFFIN", 2)]
    [InlineData("M_HUMAN_FOOTMAN;30", 1)]
    [InlineData("M_HUMAN_FOOTMAN", 0)]
    [InlineData("M_HUMAN_FOOTMAN;30;", 1)]
    public void SlotCountIsHalfThePiecesRoundedDown(string cell, int slots)
    {
        var role = new RoleData(RoleRow(("unitInfos", cell)));
        Assert.Equal(slots, role.UTypeArray.Length);
        Assert.Equal(slots, role.StrengthArray.Length);
        Assert.Equal(new[] { FormationType.SQUARE_FORMATION_DEFAULT_2 }, role.DefaultFormTypeArray);
    }

    /// <summary>
    /// Enum cells must be a single member name. Numbers such as "1" and comma lists such as
    /// "COMMON, EPIC" are covered because Enum.Parse would accept those forms by itself. The null
    /// rows stand for a missing column.
    /// </summary>
    [Theory]
    [InlineData("id", "abc")]
    [InlineData("unitInfos", "M_HUMAN_FOOTMAN;thirty")]
    [InlineData("unitInfos", "FOOTMAN;30")]
    [InlineData("unitInfos", "1;30")]
    [InlineData("unitInfos", "M_HUMAN_FOOTMAN, M_HUMAN_SIEGE_ENGINE;30")]
    [InlineData("fType_0", "SQUARE")]
    [InlineData("fType_0", "2")]
    [InlineData("fType_0", null)]
    [InlineData("rarity", "COMMON, EPIC")]
    [InlineData("rarity", "rare")]
    [InlineData("name", null)]
    [InlineData("desc", null)]
    public void BadSourceCellNamesTableRowAndColumn(string column, string? value)
    {
        var e = Assert.Throws<KeyedRowException>(() => new RoleData(RoleRow((column, value))));
        Assert.Equal(("roles", 12, column), (e.Table, e.Row, e.Column));
    }

    [Fact]
    public void WriterRefusesMismatchedOrOverlongSlots()
    {
        var mismatch = new RoleData { UTypeArray = new TroopType[2], StrengthArray = new int[1] };
        Assert.Throws<InvalidOperationException>(() => mismatch.Serialize(new RecordWriter()));
        // The slot count is stored in one byte, so 256 is the first length that cannot be written.
        // Both arrays have that length, so the mismatch check cannot be what fails.
        var tooMany = new RoleData { UTypeArray = new TroopType[256], StrengthArray = new int[256] };
        Assert.Contains("at most 255", Assert.Throws<InvalidOperationException>(() => tooMany.Serialize(new RecordWriter())).Message);
    }
}
