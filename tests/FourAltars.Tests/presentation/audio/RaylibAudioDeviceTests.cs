/*
 * Drives one audio device through a short clip, a decoded track and a song made while it plays,
 * and passes on machines with or without sound output. Time comes from a manual clock that the
 * test advances before each Update, so a track's end is reached by stepping and not by waiting
 * alone. The platform log is a shared static: the constructor puts a recording log in its place
 * and Dispose puts the old one back, which lets the test count the lines the device writes.
 */
using FourAltars.Desktop.Audio;
using FourAltars.Platform;
using FourAltars.Platform.Audio;
using FourAltars.Presentation.Audio;

namespace FourAltars.Tests.Presentation.Audio;

[Collection("Singletons")]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly RecordingLog log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier log before it
    /// is replaced.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public RaylibAudioDeviceTests() => PlatformLog.Instance = log;

    public void Dispose() => PlatformLog.Instance = oldLog;

    [Fact]
    public void PlaysClipsAndMusicOrRunsSilentlyWithOneLineWhenThereIsNoOutput()
    {
        var clock = new ManualClock();
        var device = new RaylibAudioDevice(clock);
        try
        {
            Assert.Equal(device.IsReady ? 0 : 1, log.Lines.Count);
            var library = new AudioClipLibrary(device);
            var source = device.CreateSource("test");
            // Muted, so a machine with speakers stays quiet while the calls run for real.
            source.Mute = true;
            source.PlayOneShot(library.Get(AudioClipNames.UI_CLICK)!);
            // 2 * 4410 samples in two channels are 4410 frames, which is 0.1 s at 44100 Hz.
            var tune = device.CreateClip("tune", new PcmBuffer(new short[2 * 4410], 2, 44100));
            source.PlayStream(tune, 0.05f, false);
            Assert.Same(tune, source.StreamClip);
            for (int frame = 0; frame < 30 && source.StreamClip != null; frame++)
            {
                clock.Advance(0.02f);
                device.Update();
                // A ready device plays in real time, so the thread sleeps as long as the clock was
                // advanced.
                if (device.IsReady)
                {
                    Thread.Sleep(20);
                }
            }
            // A 0.1 s track started 0.05 s in has run out within 0.6 s.
            Assert.Null(source.StreamClip);
            // Looping, the 0.1 s track is stepped through 0.4 s and must still be the current one;
            // only StopStream clears it.
            source.PlayStream(tune, 0f, true);
            for (int frame = 0; frame < 20; frame++)
            {
                clock.Advance(0.02f);
                device.Update();
            }
            Assert.Same(tune, source.StreamClip);
            source.StopStream();
            Assert.Null(source.StreamClip);
            // A track made as it plays: a two-bar song of 4 s, started 3.7 s in, has run out within 0.6 s too.
            var w = new SongWriter(120, 2, 4, 5u);
            w.Line("lead", new PluckVoice(), 0, "D4:2 A4:2 F4:4", 0.8f, 0f, 0.3f);
            var song = device.CreateStream("song", new BufferedSong(new SongTrack(w, new SongMix(0.5f, 0.5f, 0.5f, 0.5, 0.2f, 0.2f, 0.15f)).Stream()));
            // Two bars of four beats at 120 beats a minute are 8 * 0.5 s.
            Assert.Equal(4f, song.Length, 3);
            source.PlayStream(song, 3.7f, false);
            Assert.Same(song, source.StreamClip);
            for (int frame = 0; frame < 600 && source.StreamClip != null; frame++)
            {
                clock.Advance(0.02f);
                device.Update();
                if (device.IsReady)
                {
                    Thread.Sleep(20);
                }
            }
            Assert.Null(source.StreamClip);
        }
        finally
        {
            device.Close();
        }
        // Counted again after Close, so neither playing nor closing may have added a line.
        Assert.Equal(device.IsReady ? 0 : 1, log.Lines.Count);
    }
}
