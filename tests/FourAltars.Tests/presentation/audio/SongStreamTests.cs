using FourAltars.Presentation.Audio;

namespace FourAltars.Tests.Presentation.Audio;

/// <summary>A song streamed a block at a time gives the very samples of the song mixed whole, wherever it starts.</summary>
public sealed class SongStreamTests : IClassFixture<RenderedAudioFixture>
{
    private static readonly SongMix Mix = new(0.7f, 0.5f, 0.9f, 0.75, 0.3f, 0.4f, 0.15f);

    private readonly RenderedAudioFixture rendered;

    public SongStreamTests(RenderedAudioFixture rendered) => this.rendered = rendered;

    /// <summary>
    /// Two bars with what a loop makes hard: notes starting before the loop's start (their timing wanders from
    /// beat 0) and after its end, a pad held longer than the whole loop, echoes and a long reverb tail.
    /// </summary>
    private static SongWriter Song()
    {
        var w = new SongWriter(120, 2, 4, 91u);
        var pluck = new PluckVoice();
        var pad = new PadVoice { Envelope = new Adsr(0.3f, 0.5f, 0.8f, 1.5f) };
        for (int bar = 0; bar < 2; bar++)
        {
            w.Line("lead", pluck, w.BarBeat(bar), "D4:1 F4:1 A4:1 D5:1", 0.8f, -0.2f, 0.4f, 0.3f);
            w.Pattern("drums", DrumSound.KICK, bar, "x...x...", 0.9f, 0f, 0.1f);
            w.Pattern("drums", DrumSound.SNARE, bar, "..x...xo", 0.8f, 0.1f, 0.3f);
        }
        w.Note("pad", pad, 6, 9, 50, 0.6f, 0.3f, 0.5f, 0.2f);
        w.Note("lead", pluck, 7.9, 0.5, 74, 0.7f, 0.4f, 0.5f, 0.4f, 30f);
        return w;
    }

    /// <summary>Frames read in turn in pieces of the given sizes.</summary>
    private static short[] Stream(SongStream stream, int frames, int[] pieces)
    {
        var into = new short[2 * frames];
        for (int f = 0, k = 0; f < frames; k++)
        {
            int n = Math.Min(pieces[k % pieces.Length], frames - f);
            stream.Read(into.AsSpan(2 * f, 2 * n));
            f += n;
        }
        return into;
    }

    [Fact]
    public void StreamedInPiecesOfAnySizeAndWithAnyArenaItIsTheWholeMixLoopAfterLoop()
    {
        short[] whole = Song().Finish(Mix).Samples;
        int frames = whole.Length / 2;
        Assert.Contains(whole, s => Math.Abs((int)s) > 3000);
        // Arenas that keep every note, a few at a time, or none (each is rendered again where it sounds).
        foreach (var (arena, pieces) in new (int, int[])[] { (SongStream.DEFAULT_NOTE_ARENA_SAMPLES, [frames]), (30_000, [1, 2, 3, 4097, 8191, 8192, 8193]), (1_000, [333]) })
        {
            var stream = new SongStream(Song(), Mix, arena);
            short[] twice = Stream(stream, 2 * frames, pieces);
            Assert.Equal(whole, twice[..whole.Length]);
            Assert.Equal(whole, twice[whole.Length..]);
        }
    }

    [Fact]
    public void ASeekGoesOnFromThatFrameOfTheWholeMixAndRoundTheLoop()
    {
        short[] whole = Song().Finish(Mix).Samples;
        int frames = whole.Length / 2;
        var stream = new SongStream(Song(), Mix);
        // Forward, back, to the very ends, and forward again from where reading left off.
        foreach (int frame in new[] { frames / 2, 1, 0, frames - 1, frames / 3, frames / 3 + 5000 })
        {
            stream.Seek(frame);
            Assert.Equal(frame, stream.Position);
            short[] got = Stream(stream, 3000, [3000]);
            short[] expected = [.. Enumerable.Range(frame, 3000).SelectMany(f => new[] { whole[2 * (f % frames)], whole[2 * (f % frames) + 1] })];
            Assert.Equal(expected, got);
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("battle")]
    public void TheGamesTracksStreamAsTheyRenderWhole(string name)
    {
        var pcm = WavFile.Decode(File.ReadAllBytes(rendered.PathOf(name)), name);
        var stream = AudioCatalog.Find(name)!.Value.Song!().Stream();
        var streamed = new short[pcm.Samples.Length];
        stream.Read(streamed);
        Assert.Equal(2, pcm.Channels);
        Assert.Equal(pcm.FrameCount, stream.FrameCount);
        Assert.True(pcm.Samples.AsSpan().SequenceEqual(streamed), $"{name}: the streamed samples differ from the whole render");
    }

    [Fact]
    public void TheWorkerMakesTheStreamAheadFromWhereItIsStartedAndAgainAfterAStop()
    {
        short[] whole = Song().Finish(Mix).Samples;
        int frames = whole.Length / 2;
        using var buffered = new BufferedSong(new SongStream(Song(), Mix));
        Assert.Equal(frames, buffered.FrameCount);
        foreach (int start in new[] { frames - 5000, 1234 })
        {
            buffered.Start(start);
            var got = new short[2 * 20_000];
            for (int f = 0; f < 20_000;)
            {
                // Waits on the worker, however busy the machine; a stuck worker fails the test after a long while.
                SpinWait.SpinUntil(() => buffered.FramesReady > 0, TimeSpan.FromSeconds(60));
                int n = buffered.Read(got.AsSpan(2 * f, 2 * Math.Min(777, 20_000 - f)));
                Assert.True(n > 0, "the worker made nothing");
                f += n;
            }
            short[] expected = [.. Enumerable.Range(start, 20_000).SelectMany(f => new[] { whole[2 * (f % frames)], whole[2 * (f % frames) + 1] })];
            Assert.Equal(expected, got);
            buffered.Stop();
            Assert.Equal(0, buffered.FramesReady);
        }
    }
}
