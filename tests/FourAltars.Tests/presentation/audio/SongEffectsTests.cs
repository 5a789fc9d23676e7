using FourAltars.Presentation.Audio;

namespace FourAltars.Tests.Presentation.Audio;

/// <summary>A song is mixed in bounded memory: notes let go of and effects worked out in blocks sound as kept whole.</summary>
public sealed class SongEffectsTests
{
    /// <summary>Four bars of plucks and drums whose notes repeat, so later ones come from the kept notes.</summary>
    private static short[] Song(int cacheLimitSamples)
    {
        var w = new SongWriter(120, 4, 4, 77u) { CacheLimitSamples = cacheLimitSamples };
        var pluck = new PluckVoice();
        for (int bar = 0; bar < 4; bar++)
        {
            w.Line("lead", pluck, w.BarBeat(bar), "D4:1 F4:1 A4:1 D5:1", 0.8f, -0.2f, 0.4f, 0.3f);
            w.Pattern("drums", DrumSound.SNARE, bar, "x.o.x.-.", 0.9f, 0.1f, 0.3f);
        }
        return w.Finish(0.7f, 0.5f, 0.9f, 0.75, 0.3f, 0.4f, 0.15f).Samples;
    }

    [Fact]
    public void NotesLetGoOfAreRenderedAgainAsTheyFirstSounded()
    {
        short[] kept = Song(6_000_000);
        // 30,000 samples hold a few notes at a time; 1,000 keep none (each is mixed from the scratch buffer).
        Assert.Equal(kept, Song(30_000));
        Assert.Equal(kept, Song(1_000));
        Assert.Contains(kept, s => Math.Abs((int)s) > 3000);
    }

    [Fact]
    public void ReverbAndEchoesInBlocksOfAnySizeEqualThemOverTheWhole()
    {
        var noise = new NoiseSource(5);
        var send = new float[30_001];
        for (int i = 0; i < send.Length; i++)
        {
            send[i] = i % 9000 < 300 ? noise.Next() : 0f;
        }
        var (wholeL, wholeR) = Effects(send, [send.Length], send.Length);
        // Blocks asked for by the caller, and the half-rate blocks the reverb works in, of sizes that cut everywhere.
        foreach (var (blocks, inner) in new (int[], int)[] { ([1, 2, 3, 8191, 8192, 8193], 4096), ([4097, 1], 1), ([333], 7) })
        {
            var (l, r) = Effects(send, blocks, inner);
            Assert.Equal(wholeL, l);
            Assert.Equal(wholeR, r);
        }
        Assert.Contains(wholeR, v => Math.Abs(v) > 1e-3f);
    }

    /// <summary>The reverb and echoes of a send, asked for in blocks of the given sizes in turn.</summary>
    private static (float[] L, float[] R) Effects(float[] send, int[] blocks, int inner)
    {
        var left = new float[send.Length];
        var right = new float[send.Length];
        var reverb = new RoomReverb(0.8f, 0.4f, send.Length, (start, into) => send.AsSpan(start, into.Length).CopyTo(into), inner);
        var delay = new PingPongDelay(2205, 0.4f);
        for (int start = 0, b = 0; start < send.Length; b++)
        {
            int n = Math.Min(blocks[b % blocks.Length], send.Length - start);
            reverb.AddTo(start, left.AsSpan(start, n), right.AsSpan(start, n), 1f);
            delay.AddTo(send.AsSpan(start, n), left.AsSpan(start, n), right.AsSpan(start, n), 0.5f);
            start += n;
        }
        return (left, right);
    }
}
