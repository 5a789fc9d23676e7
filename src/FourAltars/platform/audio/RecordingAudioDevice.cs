namespace FourAltars.Platform.Audio;

/// <summary>The headless audio device: silent, records the clips made and the calls on each source.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly IPlatformClock? clock;

    /// <param name="clock">When given, music streams end once this clock passes their length.</param>
    /// <param name="ready">False: stands for a machine with no output device.</param>
    public RecordingAudioDevice(IPlatformClock? clock = null, bool ready = true)
    {
        this.clock = clock;
        IsReady = ready;
    }

    public readonly List<RecordingAudioClip> Clips = new();
    public readonly List<RecordingAudioSource> Sources = new();

    public bool IsReady { get; }

    public bool IsClosed { get; private set; }

    public IAudioClip CreateClip(string name, PcmBuffer pcm)
    {
        var clip = new RecordingAudioClip(name, pcm);
        Clips.Add(clip);
        return clip;
    }

    public IAudioClip CreateStream(string name, IPcmStream stream)
    {
        var clip = new RecordingAudioClip(name, stream);
        Clips.Add(clip);
        return clip;
    }

    public IAudioSource CreateSource(string name)
    {
        var source = new RecordingAudioSource(name, clock);
        Sources.Add(source);
        return source;
    }

    public void Update()
    {
        foreach (var s in Sources)
        {
            s.Update();
        }
    }

    public void Close()
    {
        IsClosed = true;
        foreach (var c in Clips)
        {
            c.Stream?.Dispose();
        }
    }
}
