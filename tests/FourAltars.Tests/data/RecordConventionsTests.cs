/*
 * Pins the low-level conventions that record assets share, using RecordWriter and RecordReader
 * directly. Strings carry a four-byte length in bytes followed by UTF-16 text, and counts are
 * checked against the data that is left. Errors must carry the asset name given to the reader and
 * the record last begun.
 */
using FourAltars.Data;

namespace FourAltars.Tests.Data;

public class RecordConventionsTests
{
    /// <summary>
    /// The reader accepts two spellings of the empty string, but the writer produces only -1.
    /// </summary>
    [Fact]
    public void EmptyStringIsMinusOneAndZeroLengthReadsEmpty()
    {
        var w = new RecordWriter();
        w.WriteString("");
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, w.ToArray());
        Assert.Equal("", new RecordReader(new byte[] { 0, 0, 0, 0 }, "t").ReadString());
    }

    [Fact]
    public void TwoLetterTextIsLengthThenUtf16()
    {
        var w = new RecordWriter();
        w.WriteString("AB");
        Assert.Equal(new byte[] { 4, 0, 0, 0, 0x41, 0, 0x42, 0 }, w.ToArray());
        Assert.Equal("AB", new RecordReader(w.ToArray(), "t").ReadString());
    }

    [Fact]
    public void ByteCountIsUnsigned()
    {
        // Read as a signed byte, 200 would come out as -56.
        Assert.Equal(200, new RecordReader(new byte[] { 200 }, "t").ReadByte());
    }

    /// <summary>
    /// The lengths fail for different reasons: -2 is negative but not the -1 marker, 3 is odd and
    /// so splits a UTF-16 unit, 8 exceeds the two bytes left, and the last length is itself cut
    /// short. The offset is where the length starts, not where the data ran out.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, "string length -2 is invalid", 0)]
    [InlineData(new byte[] { 3, 0, 0, 0, 0x41, 0, 0 }, "string length 3 is invalid", 0)]
    [InlineData(new byte[] { 8, 0, 0, 0, 0x41, 0 }, "runs past the end", 0)]
    [InlineData(new byte[] { 8, 0 }, "file ends early", 0)]
    public void BadStringsNameAssetRecordAndOffset(byte[] bytes, string problem, int offset)
    {
        var r = new RecordReader(bytes, "DB/N");
        r.BeginRecord("AI name", 0);
        var e = Assert.Throws<DataFormatException>(() => r.ReadString());
        Assert.Equal("DB/N", e.Asset);
        Assert.Equal("AI name #0", e.Record);
        Assert.Equal(offset, e.Offset);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void HugeCountIsRejectedBeforeAllocating()
    {
        // Only two bytes follow a count of 2147483647. Multiplied by 4 in 32-bit arithmetic, that
        // count would wrap to -4.
        var r = new RecordReader(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 2 }, "DB/RS");
        var e = Assert.Throws<DataFormatException>(() => r.ReadCountInt32(4));
        Assert.Equal(0, e.Offset);
        Assert.Contains("2147483647", e.Message);
    }
}
