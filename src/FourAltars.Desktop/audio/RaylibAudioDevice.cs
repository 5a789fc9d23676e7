using FourAltars.Platform;
using FourAltars.Platform.Audio;
using Raylib_cs;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// Audio output through Raylib. When no output device can be opened it says so in one log line and the
/// game runs on silently: clips and sources still exist and keep time, nothing is sent anywhere.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly IPlatformClock? clock;
    private readonly List<RaylibAudioClip> clips = new();
    private readonly List<RaylibAudioSource> sources = new();
    private bool closed;

    /// <param name="clock">The game's clock: streams keep time by it when there is no output.</param>
    /// <param name="logLevel">Raylib's log level to return to after opening (the window sets Warning).</param>
    public RaylibAudioDevice(IPlatformClock? clock, TraceLogLevel logLevel = TraceLogLevel.Warning)
    {
        this.clock = clock;
        AlsaErrorSilencer.Install();
        // Raylib's own warnings about a missing device would repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(logLevel);
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            PlatformLog.Log("audio: no audio output device could be opened; the game runs without sound");
        }
    }

    public bool IsReady { get; }

    public IAudioClip CreateClip(string name, PcmBuffer pcm)
    {
        var clip = new RaylibAudioClip(name, pcm, IsReady);
        clips.Add(clip);
        return clip;
    }

    public IAudioClip CreateStream(string name, IPcmStream stream)
    {
        var clip = new RaylibAudioClip(name, stream, IsReady);
        clips.Add(clip);
        return clip;
    }

    public IAudioSource CreateSource(string name)
    {
        var source = new RaylibAudioSource(IsReady, clock);
        sources.Add(source);
        return source;
    }

    public void Update()
    {
        foreach (var s in sources)
        {
            s.Update();
        }
    }

    public void Close()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        foreach (var s in sources)
        {
            s.Unload();
        }
        foreach (var c in clips)
        {
            c.Unload();
        }
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
