/*
 * Builds one small replay, turns it into bytes with Serialize and checks what BattleReplay.Read
 * makes of them. One test reads the bytes back untouched; the others cut, flip, reorder or extend
 * them first and expect a DataFormatException that tells where the damage lies. The last test pins
 * the hash arithmetic of StateHasher separately. Sample returns a new object at each call, so a
 * test may change its replay freely.
 */
using FourAltars.Battle.Replay;
using FourAltars.Data;

namespace FourAltars.Tests.Battle;

public class BattleReplayTests
{
    /// <summary>
    /// The actions run in tick order 1, 1, 77, so two actions may share a tick, and the last
    /// checkpoint falls on tick 250, the same as TickCount and ResultTick.
    /// </summary>
    private static BattleReplay Sample()
    {
        var r = new BattleReplay
        {
            DataVersion = 0x0123456789abcdefUL,
            StoryId = 1,
            ProcessLevel = 2,
            MapId = 7,
            SeedIndex = 311,
            AllSidesByAI = true,
            TickCount = 250,
            WinCampId = 3,
            ResultTick = 250,
        };
        r.Actions.Add(new ReplayAction(1, 4, 0, 12034));
        r.Actions.Add(new ReplayAction(1, 5, 1, 9));
        r.Actions.Add(new ReplayAction(77, 0, 0, 5005));
        r.Checkpoints.Add(new ReplayCheckpoint(100, 0xfedcba9876543210UL));
        r.Checkpoints.Add(new ReplayCheckpoint(200, 42));
        r.Checkpoints.Add(new ReplayCheckpoint(250, 43));
        return r;
    }

    [Fact]
    public void RoundTripKeepsEveryField()
    {
        BattleReplay a = Sample();
        BattleReplay b = BattleReplay.Read(a.Serialize(), "a.replay");
        Assert.Equal(a.DataVersion, b.DataVersion);
        Assert.Equal((a.StoryId, a.ProcessLevel, a.MapId, a.SeedIndex, a.AllSidesByAI, a.TickCount),
            (b.StoryId, b.ProcessLevel, b.MapId, b.SeedIndex, b.AllSidesByAI, b.TickCount));
        Assert.Equal(a.Actions, b.Actions);
        Assert.Equal(a.Checkpoints, b.Checkpoints);
        Assert.Equal((a.WinCampId, a.ResultTick), (b.WinCampId, b.ResultTick));
    }

    [Fact]
    public void EveryTruncationNamesTheFileAndAnOffsetInside()
    {
        byte[] full = Sample().Serialize();
        // Starts with an empty file and stops one byte short of the whole, because the full length
        // is a valid replay and would not throw.
        for (int len = 0; len < full.Length; len++)
        {
            var e = Assert.Throws<DataFormatException>(() => BattleReplay.Read(full[..len], "cut.replay"));
            Assert.Equal("cut.replay", e.Asset);
            // The offset may equal len itself, the place where the missing byte was wanted.
            Assert.InRange(e.Offset!.Value, 0, len);
            Assert.StartsWith("cut.replay: ", e.Message);
        }
    }

    [Fact]
    public void EveryFlippedByteIsCaught()
    {
        byte[] full = Sample().Serialize();
        for (int i = 0; i < full.Length; i++)
        {
            byte[] bad = (byte[])full.Clone();
            // XOR with 0x40 turns one bit over, so the byte is sure to differ from before; the
            // clone keeps it the only damage in that round.
            bad[i] ^= 0x40;
            var e = Assert.Throws<DataFormatException>(() => BattleReplay.Read(bad, "flip.replay"));
            Assert.Equal("flip.replay", e.Asset);
            Assert.InRange(e.Offset!.Value, 0, full.Length);
        }
    }

    [Theory]
    [InlineData(0, 0x58, 0, "bad magic")]
    [InlineData(4, 0x06, 4, "version 6 is not supported")]
    public void HeaderProblemsAreNamedAtTheirByte(int at, byte value, int offset, string problem)
    {
        byte[] bytes = Sample().Serialize();
        bytes[at] = value;
        var e = Assert.Throws<DataFormatException>(() => BattleReplay.Read(bytes, "h.replay"));
        Assert.Equal(offset, e.Offset);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ActionsOutOfTickOrderAreRefusedAtTheAction()
    {
        BattleReplay r = Sample();
        // The ticks become 9, 1, 1, 77. The first step backwards is at index 1, so the record is
        // counted from zero. Serialize has to accept the bad order, since only Read is expected to
        // throw.
        r.Actions.Insert(0, new ReplayAction(9, 1, 0, 1));
        byte[] bytes = r.Serialize();
        var e = Assert.Throws<DataFormatException>(() => BattleReplay.Read(bytes, "o.replay"));
        Assert.Equal("action #1", e.Record);
        Assert.Contains("out of order", e.Message);
    }

    [Fact]
    public void TrailingBytesAreGarbage()
    {
        // One zero byte after a complete replay is enough: the reader must end exactly at the end
        // of the data.
        byte[] bytes = [.. Sample().Serialize(), 0];
        var e = Assert.Throws<DataFormatException>(() => BattleReplay.Read(bytes, "t.replay"));
        Assert.Contains("trailing garbage", e.Message);
    }

    [Fact]
    public void HasherIsFnv1aOverLittleEndianBytes()
    {
        // FNV-1a 64 of the four bytes 01 00 00 00 and of "a" are fixed values of the algorithm.
        var h = StateHasher.Create();
        h.Add(1);
        Assert.Equal(StateHasher.OfBytes(new byte[] { 1, 0, 0, 0 }), h.Value);
        // Comparing Add with OfBytes only shows that the two agree with each other; this known
        // value ties them to the real algorithm.
        Assert.Equal(0xaf63dc4c8601ec8cUL, StateHasher.OfBytes("a"u8));
        Assert.Equal("af63dc4c8601ec8c", StateHasher.ToHex(0xaf63dc4c8601ec8cUL));
    }
}
