/*
 * Exercises the troop table as bytes: reading it, writing it back, and refusing bad input in both
 * directions. `TroopFixtures.TwoTroops` supplies a hand-laid table whose offsets the bad-file
 * cases patch, while `RecordGens.Troop` supplies random records for the round trip. Reading
 * reports `DataFormatException` with asset, record and byte offset; writing reports
 * `ArgumentOutOfRangeException` when a value does not fit its stored width. A change to the record
 * layout shifts the offsets used here, so fixture and cases must change with it.
 */
using CsCheck;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data;

public class TroopDataTests
{
    [Fact]
    public void FixtureReadsInFileOrderAndWritesBackTheSameBytes()
    {
        byte[] bytes = TroopFixtures.TwoTroops().Bytes;
        List<TroopData> troops = TroopData.ReadTable(bytes);

        Assert.Equal(2, troops.Count);
        TroopData footman = troops[0], griffin = troops[1];
        Assert.Equal(("Footman", TroopType.M_HUMAN_FOOTMAN, false, true), (footman.Name, footman.MType, footman.CanFly, footman.CanBeKnocked));
        Assert.Equal("", footman.MatName);
        // The arguments follow the stored order: three 32-bit values, then four single bytes.
        Assert.Equal(new TroopAttribute(300, 20, 150, 3, 5, 1, 0), footman.BaseAttr);
        // Refill ticks come before the bullet type in the file.
        Assert.Equal((9, 7, BulletType.NORMAL_SINGLE), (footman.SuggestedUnitsInSub, footman.RefillTicks, footman.BType));
        Assert.Equal(50, footman.BulletBuffer.DefAdd);
        Assert.Equal(10, footman.BulletBuffer.HealPercentsPerTick);
        Assert.Equal(2, footman.BulletBuffer.DurationTicks);

        Assert.True(griffin.CanFly);
        Assert.Equal(new WarRect(-1, -1, 1, 1), griffin.Rect);
        Assert.Equal(new WarRect(-1, -2, 1, 2), griffin.FormRect);
        // Exact float comparison works here because the file stores the same 32-bit values as the
        // literals.
        Assert.Equal((3.5f, 3f, 1.25f, 1.5f, 0.2f, -0.5f),
            (griffin.StuffHeight, griffin.BulletFireHeight, griffin.FootPosHeight, griffin.LiveBarSize_W, griffin.LiveBarSize_H, griffin.ModelPosZ));
        Assert.Equal(12.5f, griffin.UnitFP);
        Assert.Equal((-100, 5, 1, 3), (griffin.BulletBuffer.ATKAdd, griffin.BulletBuffer.DamagePerTick, griffin.BulletBuffer.Freeze, griffin.BulletBuffer.DurationTicks));
        Assert.Equal((2, 3, "griffin"), (griffin.FireDelay, griffin.BulletTargetType, griffin.MatName));

        // Writing the parsed list must give the input byte for byte, which also proves that the
        // writer keeps the list order and puts the count in front.
        Assert.Equal(bytes, TroopData.WriteTable(troops));
    }

    [Fact]
    public void GeneratedRecordsSurviveWriteThenRead()
    {
        // Lists of zero to four records cover the empty table too. `DistinctBy` is needed because
        // the reader refuses a repeated type, and random records can share one.
        RecordGens.Troop.List[0, 4].Sample(list =>
        {
            // A table holds each type once.
            List<TroopData> troops = list.DistinctBy(t => t.MType).ToList();
            byte[] bytes = TroopData.WriteTable(troops);
            List<TroopData> back = TroopData.ReadTable(bytes);
            Assert.Equal(troops.Count, back.Count);
            for (int i = 0; i < troops.Count; i++)
            {
                TroopFixtures.AssertSame(troops[i], back[i]);
            }
        }, iter: 300);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void CanFlyIsDerivedFromMoveTypeTwo(int moveType, bool canFly)
    {
        byte[] bytes = TroopFixtures.TwoTroops().Bytes;
        // Steps over the count byte, the 4-byte name length, the 14 bytes of "Footman" (7
        // characters, two bytes each) and the type byte, which lands on offset 20, the first
        // record's move type.
        bytes[1 + 4 + 14 + 1] = (byte)moveType;
        Assert.Equal(canFly, TroopData.ReadTable(bytes)[0].CanFly);
    }

    /// <summary>
    /// Each row gives a label, the damaged bytes, and the record, offset and message piece expected
    /// in the error. The 230 bytes are 2 * 115, the size of two records with empty strings. Offset
    /// 22 starts the troop rectangle and offset 30 the formation one, where FA FF is -6 as a
    /// little-endian 16-bit value. The bullet target lies 41 bytes past the bullet type: 1 for the
    /// type itself, 39 for the effect and 1 for the fire delay. A repeated type is reported at the
    /// record's start, not at its type byte.
    /// </summary>
    public static TheoryData<string, byte[], string, int, string> BadFiles()
    {
        TroopFixtures.Layout f = TroopFixtures.TwoTroops();
        byte[] b = f.Bytes;
        return new TheoryData<string, byte[], string, int, string>
        {
            { "empty file", Array.Empty<byte>(), "header", 0, "file ends early" },
            { "truncated in the last record", b[..(f.Record1MatName + 2)], "troop data #1", f.Record1MatName, "file ends early" },
            { "count without records", b[..1], "header", 0, "troop data count 2 needs at least 230 bytes" },
            { "count beyond the data", LittleEndianBytes.Patch(b, 0, 255), "header", 0, "troop data count 255" },
            { "unknown troop type", LittleEndianBytes.Patch(b, f.Record1MType, 200), "troop data #1", f.Record1MType, "unknown troop type 200" },
            { "unknown bullet type", LittleEndianBytes.Patch(b, f.Record1BType, 15), "troop data #1", f.Record1BType, "unknown bullet type 15" },
            { "string past the end", LittleEndianBytes.Patch(b, f.Record1MatName, 0x40, 0x1F, 0, 0), "troop data #1", f.Record1MatName, "runs past the end" },
            { "negative string length", LittleEndianBytes.Patch(b, 1, 0xF0, 0xFF, 0xFF, 0xFF), "troop data #0", 1, "string length -16 is invalid" },
            { "repeated type", LittleEndianBytes.Patch(b, f.Record1MType, (byte)TroopType.M_HUMAN_FOOTMAN), "troop data #1", f.Record1Start, "M_HUMAN_FOOTMAN occurs twice" },
            { "trailing garbage", [.. b, 0], "end of file", b.Length, "1 bytes of trailing garbage" },
            // Fields the battle indexes by hold the authored rows' ranges.
            { "move type 0", LittleEndianBytes.Patch(b, 20, 0), "troop data #0", 20, "move type 0 is not 1 (ground) or 2 (flying)" },
            { "move type 3", LittleEndianBytes.Patch(b, 20, 3), "troop data #0", 20, "move type 3" },
            { "lopsided troop rectangle", LittleEndianBytes.Patch(b, 22, 0xFE, 0xFF), "troop data #0", 22, "troop rectangle" },
            { "spacing beyond the hedge variants", LittleEndianBytes.Patch(b, 30, 0xFA, 0xFF, 0xFA, 0xFF, 6, 0, 6, 0), "troop data #0", 30, "formation spacing (-6, -6)-(6, 6)" },
            { "bullet target 4", LittleEndianBytes.Patch(b, f.Record1BType + 41, 4), "troop data #1", f.Record1BType + 41, "bullet target 4" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesNameAssetRecordAndOffset(string why, byte[] bytes, string record, int offset, string problem)
    {
        // `ReadTable` gets no asset name, so it must supply "DB/TI" itself. One combined condition
        // lets a failure print the case label with the real message.
        var e = Assert.Throws<DataFormatException>(() => TroopData.ReadTable(bytes));
        Assert.True(e.Asset == "DB/TI" && e.Record == record && e.Offset == offset && e.Message.Contains(problem, StringComparison.Ordinal),
            $"{why}: {e.Message}");
    }

    /// <summary>
    /// Each change breaks one field: 256, 300 and 1000 exceed a byte, -1 falls below it, and 40000
    /// and -32769 lie just outside what 16 bits hold. A knock push may be negative in memory, as
    /// sums of effects show, but its stored byte has no sign.
    /// </summary>
    public static TheoryData<string, Action<TroopData>> OutOfRangeFields() => new()
    {
        { "move type", t => t.MoveType = 256 },
        { "suggested units", t => t.SuggestedUnitsInSub = -1 },
        { "rect", t => t.Rect = new WarRect(0, 0, 40000, 0) },
        { "form rect", t => t.FormRect = new WarRect(short.MinValue - 1, 0, 0, 0) },
        { "ticks per step", t => t.BaseAttr.TicksPerStep = 300 },
        { "knock push", t => t.BulletBuffer.KnockVec_Row = -1 },
        { "player id", t => t.BulletBuffer.SourcePlayerId = 256 },
        { "bullet target", t => t.BulletTargetType = 1000 },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeFields))]
    public void WriterRefusesValuesItsFieldsCannotHold(string why, Action<TroopData> spoil)
    {
        // The table is parsed anew for each case because `spoil` changes the troop in place. The
        // griffin is valid before that, so the spoiled field alone can cause the exception.
        TroopData troop = TroopData.ReadTable(TroopFixtures.TwoTroops().Bytes)[1];
        spoil(troop);
        Exception? e = Record.Exception(() => troop.Serialize(new RecordWriter()));
        Assert.True(e is ArgumentOutOfRangeException, $"{why}: {e?.GetType().Name ?? "no exception"}");
    }
}
