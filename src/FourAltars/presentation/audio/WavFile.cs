/*
 * Converts between PcmBuffer and the bytes of a WAV file. Encode writes a fixed header and then
 * the samples, while Decode walks the chunks in file order until it reaches the first data chunk.
 * The format chunk must come before the data, since its values are needed to check and interpret
 * the samples. Both directions treat the sample array as one run of 16-bit values across all
 * channels.
 */
using System.Buffers.Binary;
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>16-bit PCM WAV files: the canonical 44-byte header, then the samples little-endian.</summary>
public static class WavFile
{
    private const int HEADER_SIZE = 44;

    public static byte[] Encode(PcmBuffer pcm)
    {
        int dataBytes = pcm.Samples.Length * 2;
        var bytes = new byte[HEADER_SIZE + dataBytes];
        var s = bytes.AsSpan();
        WriteTag(s, 0, "RIFF");
        // The RIFF size leaves out the tag and the size field itself, hence 44 - 8 = 36: 88200
        // data bytes give 88236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        WriteTag(s, 8, "WAVE");
        WriteTag(s, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)pcm.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], pcm.SampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], pcm.SampleRate * pcm.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(pcm.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        WriteTag(s, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(HEADER_SIZE + 2 * i)..], pcm.Samples[i]);
        }
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM WAV; skips chunks it does not need. Throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static PcmBuffer Decode(byte[] bytes, string what)
    {
        var s = bytes.AsSpan();
        if (bytes.Length < 12 || !HasTag(s, 0, "RIFF") || !HasTag(s, 8, "WAVE"))
        {
            throw new FormatException($"{what}: not a RIFF/WAVE file");
        }
        // Zeros mean no format chunk seen yet, so a data chunk that comes first fails the check
        // below.
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            // The sum is done in long because a size near the int maximum would wrap negative and
            // pass the test.
            if (size < 0 || pos + 8 + (long)size > bytes.Length)
            {
                throw new FormatException($"{what}: chunk at byte {pos} runs past the end of the file");
            }
            if (HasTag(s, pos, "fmt "))
            {
                // Sixteen bytes cover every field read here, and format code 1 is integer PCM.
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 8)..]) != 1)
                {
                    throw new FormatException($"{what}: not plain PCM");
                }
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 10)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 22)..]);
            }
            else if (HasTag(s, pos, "data"))
            {
                if (bits != 16 || channels < 1 || channels > 2 || rate <= 0)
                {
                    throw new FormatException($"{what}: needs 16-bit mono or stereo PCM before the data (found {bits} bits, {channels} channels, {rate} Hz)");
                }
                // A stereo frame takes 4 bytes, so 6 bytes of data would leave half a frame and
                // are refused.
                if (size % (2 * channels) != 0)
                {
                    throw new FormatException($"{what}: data of {size} bytes is not whole sample frames");
                }
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 8 + 2 * i)..]);
                }
                return new PcmBuffer(samples, channels, rate);
            }
            // Chunks are padded to even length but the size omits the pad byte: a size of 5
            // advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new FormatException($"{what}: no data chunk");
    }

    private static void WriteTag(Span<byte> s, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            s[at + i] = (byte)tag[i];
        }
    }

    /// <summary>
    /// Needs four readable bytes at the position, which the length checks in Decode ensure before
    /// each call.
    /// </summary>
    private static bool HasTag(ReadOnlySpan<byte> s, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            if (s[at + i] != (byte)tag[i])
            {
                return false;
            }
        }
        return true;
    }
}
