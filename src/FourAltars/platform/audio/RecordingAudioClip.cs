namespace FourAltars.Platform.Audio;

/// <summary>A clip of the recording device: keeps its PCM so tests can look at it.</summary>
public sealed class RecordingAudioClip : IAudioClip
{
    public RecordingAudioClip(string name, PcmBuffer pcm)
    {
        Name = name;
        Pcm = pcm;
    }

    public string Name { get; }

    public PcmBuffer Pcm { get; }

    public float Length => Pcm.Length;
}
