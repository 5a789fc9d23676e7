using FourAltars.Platform.Audio;
using Raylib_cs;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// A clip on the Raylib device: its PCM, plus (made on the first one-shot play) a Sound with a few aliases,
/// so that the same clip can overlap itself; or, for music, a stream made as it plays, which never becomes a Sound.
/// </summary>
public sealed unsafe class RaylibAudioClip : IAudioClip
{
    /// <summary>Copies of one clip that can sound at once; a further play restarts the oldest.</summary>
    public const int VOICES = 6;

    private readonly bool deviceReady;
    private Sound[]? voices;
    private int nextVoice;

    public RaylibAudioClip(string name, PcmBuffer pcm, bool deviceReady)
    {
        Name = name;
        Pcm = pcm;
        this.deviceReady = deviceReady;
    }

    public RaylibAudioClip(string name, IPcmStream stream, bool deviceReady)
    {
        Name = name;
        Stream = stream;
        this.deviceReady = deviceReady;
    }

    public string Name { get; }

    /// <summary>The samples of a clip kept whole, else null.</summary>
    public PcmBuffer? Pcm { get; }

    /// <summary>The stream of a clip made as it plays, else null.</summary>
    public IPcmStream? Stream { get; }

    public int Channels => Pcm?.Channels ?? Stream!.Channels;

    public int SampleRate => Pcm?.SampleRate ?? Stream!.SampleRate;

    public int FrameCount => Pcm?.FrameCount ?? Stream!.FrameCount;

    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Unscaled clock time of the last one-shot start, to merge starts in the same instant.</summary>
    internal float LastStartTime = float.NegativeInfinity;

    /// <summary>The next voice to play, or null when no device is open.</summary>
    internal Sound? NextVoice()
    {
        if (!deviceReady || Pcm == null)
        {
            return null;
        }
        if (voices == null)
        {
            voices = new Sound[VOICES];
            fixed (short* data = Pcm.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)Pcm.FrameCount, // frames, whatever the field is called
                    SampleRate = (uint)Pcm.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)Pcm.Channels,
                    Data = data,
                };
                // The Sound copies the samples; the PCM stays ours.
                voices[0] = Raylib.LoadSoundFromWave(wave);
            }
            for (int i = 1; i < VOICES; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(voices[0]);
            }
        }
        var voice = voices[nextVoice];
        nextVoice = (nextVoice + 1) % VOICES;
        return voice;
    }

    internal void Unload()
    {
        Stream?.Dispose();
        if (voices == null)
        {
            return;
        }
        for (int i = VOICES - 1; i >= 1; i--)
        {
            Raylib.UnloadSoundAlias(voices[i]);
        }
        Raylib.UnloadSound(voices[0]);
        voices = null;
    }
}
