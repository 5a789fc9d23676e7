namespace FourAltars.Platform.Audio;

/// <summary>A clip of the recording device: keeps its PCM or its stream so tests can look at it.</summary>
public sealed class RecordingAudioClip : IAudioClip
{
    public RecordingAudioClip(string name, PcmBuffer pcm)
    {
        Name = name;
        Pcm = pcm;
    }

    public RecordingAudioClip(string name, IPcmStream stream)
    {
        Name = name;
        Stream = stream;
    }

    public string Name { get; }

    public PcmBuffer? Pcm { get; }

    public IPcmStream? Stream { get; }

    public float Length => Pcm?.Length ?? (float)Stream!.FrameCount / Stream.SampleRate;
}
