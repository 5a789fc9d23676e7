/*
 * Checks the random seed table in its two forms, the DB/RS binary asset and the keyed CSV rows.
 * Round trips over generated tables show that Read and Write undo each other, and a literal byte
 * array pins the layout, which a round trip alone could not do. The remaining tests feed in bad
 * data and check that the error says where the problem lies.
 */
using CsCheck;
using FourAltars.Data;

namespace FourAltars.Tests.Data;

public class RandomSeedDataTests
{
    /// <summary>
    /// Stays inside what the writer accepts: values 0..999 and at least one of them, since an empty
    /// table is refused.
    /// </summary>
    private static readonly Gen<int[]> Tables = Gen.Int[0, 999].Array[1, 300];

    [Fact]
    public void WriteThenReadGivesTheValues()
    {
        Tables.Sample(values => Assert.Equal(values, RandomSeedData.Read(RandomSeedData.Write(values))));
    }

    [Fact]
    public void ReadThenWriteGivesTheBytes()
    {
        Tables.Select(v => RandomSeedData.Write(v)).Sample(bytes =>
            Assert.Equal(bytes, RandomSeedData.Write(RandomSeedData.Read(bytes))));
    }

    [Fact]
    public void LayoutIsCountThenLittleEndianValues()
    {
        // 999 is 0x3E7, so it is stored as E7 03 00 00 after the four-byte count of 2.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 0xE7, 0x03, 0, 0, 5, 0, 0, 0 }, RandomSeedData.Write(new[] { 999, 5 }));
    }

    /// <summary>
    /// Problems with the count are reported against the header at offset 0, even when it is the
    /// values that are cut short. Value #i starts at 4 + 4 * i, so a bad value #1 is at 8. Trailing
    /// garbage is placed at the first surplus byte: one value ends at 4 + 4 = 8.
    /// </summary>
    public static TheoryData<string, byte[], string, int, string> BadFiles => new()
    {
        { "empty file", Array.Empty<byte>(), "header", 0, "file ends early" },
        { "truncated count", new byte[] { 1, 0 }, "header", 0, "file ends early" },
        { "no values", new byte[] { 0, 0, 0, 0 }, "header", 0, "holds no random value" },
        { "negative count", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0 }, "header", 0, "is negative" },
        { "huge count", new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 0, 0, 0 }, "header", 0, "2147483647" },
        { "count beyond the values", new byte[] { 3, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0 }, "header", 0, "needs at least 12 bytes" },
        { "truncated last value", new byte[] { 2, 0, 0, 0, 1, 0, 0, 0, 2, 0 }, "header", 0, "needs at least 8 bytes" },
        { "trailing garbage", new byte[] { 1, 0, 0, 0, 1, 0, 0, 0, 9 }, "end of file", 8, "1 bytes of trailing garbage" },
        { "value above 999", new byte[] { 2, 0, 0, 0, 1, 0, 0, 0, 0xE8, 0x03, 0, 0 }, "random value #1", 8, "value 1000 is outside 0..999" },
        { "negative value", new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF }, "random value #0", 4, "value -1 is outside" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadDataNamesAssetRecordAndOffset(string what, byte[] bytes, string record, int offset, string problem)
    {
        var e = Assert.Throws<DataFormatException>(() => RandomSeedData.Read(bytes));
        // The case name serves as the failure message, since the asset is the same for all rows.
        Assert.True(e.Asset == "DB/RS", what);
        Assert.Equal(record, e.Record);
        Assert.Equal(offset, e.Offset);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void WriterRefusesWhatTheReaderWouldRefuse()
    {
        Assert.Throws<ArgumentException>(() => RandomSeedData.Write(Array.Empty<int>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomSeedData.Write(new[] { 3, 1000 }));
    }

    [Fact]
    public void KeyedRowsGiveTheValuesInRowOrderAndNameABadCell()
    {
        var rows = CsvTable.Parse("random_seeds.csv", "value\n17\n999\n0\n");
        Assert.Equal(new[] { 17, 999, 0 }, RandomSeedData.FromKeyedRows(rows));
        Assert.Equal(RandomSeedData.Write(new[] { 17, 999, 0 }), RandomSeedData.Write(RandomSeedData.FromKeyedRows(rows)));

        var bad = CsvTable.Parse("random_seeds.csv", "value\n17\n1200\n");
        var e = Assert.Throws<KeyedRowException>(() => RandomSeedData.FromKeyedRows(bad));
        Assert.Equal("random_seeds.csv", e.Table);
        Assert.Equal("value", e.Column);
        Assert.Contains("1200", e.Message);
        // A table with a header line and no rows is refused too, as in the binary form.
        Assert.Throws<KeyedRowException>(() => RandomSeedData.FromKeyedRows(CsvTable.Parse("random_seeds.csv", "value\n")));
    }
}
