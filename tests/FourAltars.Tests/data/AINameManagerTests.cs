/*
 * Checks the list of computer player names: reading the binary asset, writing it back, drawing
 * random names, refusing damaged bytes and importing names from CSV rows. Binary fixtures are
 * built with AssetBytes, separately from the game's writer, so that a mistake shared by reader and
 * writer would still show. The damaged cases patch or cut that fixture and expect an error naming
 * the asset, the record and the byte offset.
 */
using CsCheck;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Tests.Data;

public class AINameManagerTests
{
    private static byte[] Fixture() => new AssetBytes().I32(3).Str("Ann").Str("").Str("Bo").ToArray(); // 4, 14, 18 .. 26

    [Fact]
    public void NamesLoadInFileOrderAndWriteBackTheSameBytes()
    {
        var m = new AINameManager();
        m.LoadData(SensitiveWordManagerTests.Source("DB/N", Fixture()));
        Assert.Equal(new[] { "Ann", "", "Bo" }, m.aiNamesList.ToArray());
        Assert.Equal(Fixture(), AINameManager.WriteNames(m.aiNamesList.ToArray()));
    }

    [Fact]
    public void RandomNameCoversTheWholeListAndAnEmptyListGivesTheEmptyName()
    {
        var m = new AINameManager();
        m.LoadData(SensitiveWordManagerTests.Source("DB/N", AINameManager.WriteNames(new[] { "a", "b", "c" })));
        var random = new SeededGeneralRandom(7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(m.GetRandomAIName(random));
        }
        // Sorting removes the order of drawing. The exact comparison shows both that each name
        // came up within 200 draws and that nothing else did.
        Assert.Equal(new[] { "a", "b", "c" }, seen.Order(StringComparer.Ordinal).ToArray());
        Assert.Equal("", new AINameManager().GetRandomAIName(random));
    }

    [Fact]
    public void GeneratedStringListsReadBackAsWritten()
    {
        // Both "DB/N" and "DB/mgc" use this layout; any UTF-16 code units, lone surrogates included.
        CampaignDataTests.GenText.List[0, 8].Sample(list =>
            Assert.Equal(list, StringListAsset.Read(StringListAsset.Write(list), "DB/N", AINameManager.RECORD_KIND)));
    }

    public static TheoryData<string, byte[], string, int> BadAssets()
    {
        byte[] f = Fixture();
        // The offset points to the length field of the bad name, not to where the bytes run out:
        // cut at 24, "Bo" lacks two of its four bytes, yet 18 is reported. A count of 7 is refused
        // at once, since seven length fields need 28 bytes and only 22 follow.
        return new TheoryData<string, byte[], string, int>
        {
            { "truncated inside a name", AssetBytes.Cut(f, 24), "AI name #2", 18 },
            { "negative count", AssetBytes.PatchI32(f, 0, -2), "header", 0 },
            { "huge count", AssetBytes.PatchI32(f, 0, 7), "header", 0 },
            { "length past the end", AssetBytes.PatchI32(f, 4, 100), "AI name #0", 4 },
            { "odd length", AssetBytes.PatchI32(f, 18, 3), "AI name #2", 18 },
            { "length below -1", AssetBytes.PatchI32(f, 14, -2), "AI name #1", 14 },
            { "trailing garbage", AssetBytes.Append(f, 9), "end of file", 26 },
        };
    }

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void BadAssetNamesAssetRecordAndOffset(string why, byte[] bytes, string record, int offset)
    {
        var e = Assert.Throws<DataFormatException>(() => new AINameManager().LoadData(SensitiveWordManagerTests.Source("DB/N", bytes)));
        Assert.True(e.Asset == "DB/N" && e.Record == record && e.Offset == offset, $"{why}: got {e.Message}");
    }

    [Fact]
    public void SourceRowsGiveOneNamePerRowAndRefuseAnEmptyOne()
    {
        // The spaces around Bo are trimmed away.
        Assert.Equal(new[] { "Ann", "Bo" }, AINameManager.NamesFromRows(CsvTable.Parse("names", "name\nAnn\n Bo \n")));
        var e = Assert.Throws<KeyedRowException>(() => AINameManager.NamesFromRows(CsvTable.Parse("names", "name,x\nAnn,1\n,2\n")));
        // Rows are counted with the header as row 1, so the blank name after Ann is in row 3.
        Assert.Equal(("names", 3, "name"), (e.Table, e.Row, e.Column));
    }
}
