/*
 * Checks the rendered sound files against the catalogue, a table of designed lengths, and
 * measurements of their samples. The tests share one fixture, so the costly render is done once
 * and they read its folder without changing it. Loudness and length are measured by sox, while the
 * music's continuity and loop seam are worked out here from the decoded samples. The last tests
 * call the command line and the writer directly to check their exit codes and messages.
 */
using FourAltars.Presentation.Audio;

namespace FourAltars.Tests.Presentation.Audio;

public sealed class RenderedAudioTests : IClassFixture<RenderedAudioFixture>
{
    private readonly RenderedAudioFixture rendered;

    public RenderedAudioTests(RenderedAudioFixture rendered)
    {
        this.rendered = rendered;
        // xUnit constructs the class anew for each test, so a failed render fails them all with
        // the writer's own error text.
        Assert.True(rendered.ExitCode == 0, rendered.Errors);
    }

    // Designed lengths: the tracks are whole bars (40 at 84 beats a minute, 48 at 140).
    private static readonly (string Name, double Seconds, int Channels)[] Expected =
    {
        ("menu", 114.286, 2), ("battle", 82.286, 2),
        ("fire_arrow", 0.45, 1), ("fire_crossbow", 0.40, 1), ("fire_fireball", 0.85, 1), ("fire_magic", 0.75, 1),
        ("fire_rock", 0.85, 1), ("fire_sword", 0.45, 1), ("hit", 0.28, 1), ("blast", 1.5, 1), ("field", 1.6, 1),
        ("capture", 1.5, 1), ("loss", 2.0, 1), ("rebuild", 1.5, 1), ("victory", 4.0, 1), ("defeat", 5.714, 1),
        ("click", 0.07, 1), ("open", 0.3, 1), ("close", 0.26, 1), ("error", 0.36, 1),
    };

    [Fact]
    public void TheVerbWritesOneFilePerSoundOfTheCatalogue()
    {
        // Directory listings come in no promised order, so both sides are sorted ordinally before
        // they are compared.
        var files = Directory.GetFiles(rendered.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var names = AudioCatalog.All.Select(e => e.Name + ".wav").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(names, files);
        // Ties the table to the catalogue: a sound added to one and not the other fails here, so
        // the sox test can't miss it.
        Assert.Equal(Expected.Select(e => e.Name + ".wav").Order(StringComparer.Ordinal), names);
        Assert.Contains("battle.wav  82.29 s  stereo", rendered.Output);
    }

    [SoxFact]
    public void SoxHearsEverySoundAudibleUnclippedAndOfItsLength()
    {
        // Faults are gathered and asserted at the end, so one run reports every bad sound.
        var faults = new List<string>();
        foreach (var (name, seconds, channels) in Expected)
        {
            var s = Sox.Analyse(rendered.PathOf(name));
            // 0.99 of full scale is −0.087 dB.
            if (s.PeakDb >= -0.088)
            {
                faults.Add($"{name}: peak {s.PeakDb} dB clips");
            }
            // The very short click is allowed to be 4 dB quieter than the rest.
            if (s.RmsDb < (name == "click" ? -32 : -28))
            {
                faults.Add($"{name}: RMS {s.RmsDb} dB is all but silent");
            }
            // The table is rounded to a millisecond: 48 bars of 4 beats at 140 a minute last
            // 82.2857 s, listed as 82.286.
            if (Math.Abs(s.LengthSeconds - seconds) > 0.002)
            {
                faults.Add($"{name}: {s.LengthSeconds} s, expected {seconds}");
            }
            if (s.Channels != channels)
            {
                faults.Add($"{name}: {s.Channels} channels, expected {channels}");
            }
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("battle")]
    public void MusicNeverFallsSilentAndLoopsWithoutASeam(string name)
    {
        var pcm = WavFile.Decode(File.ReadAllBytes(rendered.PathOf(name)), name);
        int frames = pcm.FrameCount;
        Assert.InRange(pcm.Length, 60f, 120f);
        // Every second has music in it (−40 dBFS is far below any section's level).
        for (int start = 0; start + 44100 <= frames; start += 44100)
        {
            double sum = 0;
            for (int i = start; i < start + 44100; i++)
            {
                // Samples are interleaved, so index 2 * i is the left channel of frame i; only
                // that channel is measured.
                double v = pcm.Samples[2 * i] / 32768.0;
                sum += v * v;
            }
            // The mean square gives the level in dB, and the tiny term keeps digital silence at
            // -200 dB instead of taking the logarithm of zero.
            double db = 10 * Math.Log10(sum / 44100 + 1e-20);
            Assert.True(db > -40, $"{name}: second {start / 44100} is at {db:F1} dBFS");
        }
        // The step from the last sample to the first is no bigger than the steps inside the music.
        var steps = new List<int>();
        // Looking at one step in 13 is enough for a percentile and keeps the list to sort small.
        for (int i = 1; i < frames; i += 13)
        {
            steps.Add(Math.Abs(pcm.Samples[2 * i] - pcm.Samples[2 * (i - 1)]));
        }
        steps.Sort();
        // With 1000 steps this picks index 990, so a few sharp drum hits can't raise the limit as
        // the maximum would.
        int p99 = steps[steps.Count * 99 / 100];
        for (int ch = 0; ch < 2; ch++)
        {
            // Compares the first frame with the last in each channel, the two that meet when the
            // track loops.
            int seam = Math.Abs(pcm.Samples[ch] - pcm.Samples[2 * (frames - 1) + ch]);
            Assert.True(seam <= p99, $"{name}: the loop seam jumps {seam}, the music's 99th percentile step is {p99}");
        }
    }

    [Fact]
    public void SynthesisGivesTheSameBytesEveryTime()
    {
        foreach (var entry in AudioCatalog.All)
        {
            // Renders within this process and compares with the file on disk, so any state left
            // over between renders would show as a difference.
            byte[] again = WavFile.Encode(entry.Render());
            Assert.True(again.AsSpan().SequenceEqual(File.ReadAllBytes(rendered.PathOf(entry.Name))), $"{entry.Name} differs between two renders");
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a b")]
    [InlineData("--frames")]
    public void BadArgumentsGiveTheUsageAndExitCode2(string line)
    {
        // The empty line becomes no argument, "a b" becomes two, and "--frames" is an option where
        // the folder should be.
        string[] args = ["render-audio", .. line.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, FourAltars.Desktop.CommandLine.Run(args, stdout, stderr));
        Assert.Contains("usage: FourAltars.Desktop render-audio DIR", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsNamed()
    {
        // The parent is an existing file, so no folder can be made beneath it; this gives exit
        // code 1, apart from the 2 of bad usage.
        string file = Path.Combine(rendered.Dir, "menu.wav");
        var stderr = new StringWriter();
        Assert.Equal(1, AudioFileWriter.WriteAll(Path.Combine(file, "sub"), new StringWriter(), stderr));
        Assert.Contains("cannot create the folder", stderr.ToString());
        Assert.Contains(file, stderr.ToString());
    }
}
