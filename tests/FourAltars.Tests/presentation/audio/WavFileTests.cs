/*
 * Checks the WAV encoder and decoder against each other and against the byte layout of the format.
 * Random buffers must survive a round trip, a tiny fixed buffer pins each header field to its
 * offset, and damaged copies of a good file must be refused with a message naming the file and the
 * reason.
 */
using CsCheck;
using FourAltars.Platform.Audio;
using FourAltars.Presentation.Audio;

namespace FourAltars.Tests.Presentation.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void PcmSurvivesEncodingAndDecoding()
    {
        // Channels and frames are drawn first and the array sized from them, so its length is a
        // whole number of frames; zero frames covers the empty sound.
        Gen.Select(Gen.Int[1, 2], Gen.Int[0, 300], Gen.Int[8000, 96000])
            .SelectMany((ch, frames, rate) => Gen.Short.Array[frames * ch].Select(s => new PcmBuffer(s, ch, rate)))
            .Sample(pcm =>
            {
                byte[] bytes = WavFile.Encode(pcm);
                // The header takes 44 bytes and each sample two.
                Assert.Equal(44 + pcm.Samples.Length * 2, bytes.Length);
                var back = WavFile.Decode(bytes, "t.wav");
                Assert.Equal(pcm.Channels, back.Channels);
                Assert.Equal(pcm.SampleRate, back.SampleRate);
                Assert.Equal(pcm.Samples, back.Samples);
            });
    }

    [Fact]
    public void HeaderIsTheCanonicalOne()
    {
        var pcm = new PcmBuffer(new short[] { 1, -2, 3, -4 }, 2, 44100);
        byte[] b = WavFile.Encode(pcm);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 36 bytes of header remain, plus 4
        // samples of 2 bytes.
        Assert.Equal(36 + 8, BitConverter.ToInt32(b, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BitConverter.ToInt32(b, 16));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));
        Assert.Equal(2, BitConverter.ToInt16(b, 22));
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        // Bytes a second are the rate times 2 channels times 2 bytes; the next field is the 4
        // bytes of one frame.
        Assert.Equal(44100 * 4, BitConverter.ToInt32(b, 28));
        Assert.Equal(4, BitConverter.ToInt16(b, 32));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(8, BitConverter.ToInt32(b, 40));
        // The second sample starts at 44 + 2, and its negative value checks the sign and byte
        // order.
        Assert.Equal(-2, BitConverter.ToInt16(b, 46));
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        byte[] good = WavFile.Encode(new PcmBuffer(new short[] { 5, 6 }, 1, 22050));
        byte[] eightBit = (byte[])good.Clone();
        // Offset 34 holds the bits per sample.
        eightBit[34] = 8;
        // The whole file is 48 bytes, so the header still promises 4 data bytes where only 2
        // remain.
        byte[] cut = good[..46];
        byte[] adpcm = (byte[])good.Clone();
        // Offset 20 holds the format tag, where 1 means plain PCM.
        adpcm[20] = 2;
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "not a RIFF/WAVE file" },
            { "eight bit", eightBit, "needs 16-bit mono or stereo PCM" },
            { "truncated data", cut, "runs past the end of the file" },
            { "compressed", adpcm, "not plain PCM" },
            { "no data", good[..36], "no data chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedByName(string what, byte[] bytes, string message)
    {
        var e = Assert.Throws<FormatException>(() => WavFile.Decode(bytes, what + ".wav"));
        Assert.StartsWith(what + ".wav: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
