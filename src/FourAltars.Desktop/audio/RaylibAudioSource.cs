using FourAltars.Platform;
using FourAltars.Platform.Audio;
using Raylib_cs;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// A sound source on the Raylib device. One-shots play on the clip's voices; music is fed frame-block by
/// frame-block from the clip's PCM or stream into an audio stream, so it can start anywhere and loop without a
/// gap. A streamed track starts sounding once its first block is made. Without an output device a track only
/// keeps time.
/// </summary>
public sealed unsafe class RaylibAudioSource : IAudioSource
{
    /// <summary>Frames per stream buffer: about 0.19 s, enough to ride out a slow frame.</summary>
    public const int STREAM_BUFFER_FRAMES = 8192;

    /// <summary>Buffers an audio stream plays in turn.</summary>
    private const int STREAM_BUFFERS = 2;

    /// <summary>Starts of the same clip closer together than this merge into one (hundreds of shots a second).</summary>
    public const float SAME_CLIP_MERGE_SECONDS = 0.03f;

    private readonly bool deviceReady;
    private readonly IPlatformClock? clock;
    private readonly List<Sound> playing = new();
    private readonly short[] block = new short[STREAM_BUFFER_FRAMES * 2];
    private AudioStream stream;
    private int streamChannels;
    private IAudioClip? streamClip;
    private RaylibAudioClip? feeding;
    private int cursor;
    private float silentLeft;
    private bool started;
    // Buffers of silence queued after a track's last samples; a stream keeps playing until it is stopped.
    private int silentBuffersQueued;
    private bool streamLoops;
    private bool mute;
    private float volume = 1f;

    public RaylibAudioSource(bool deviceReady, IPlatformClock? clock)
    {
        this.deviceReady = deviceReady;
        this.clock = clock;
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (!deviceReady)
            {
                return;
            }
            if (mute)
            {
                foreach (var s in playing)
                {
                    Raylib.StopSound(s);
                }
                playing.Clear();
            }
            if (streamChannels != 0)
            {
                Raylib.SetAudioStreamVolume(stream, StreamLevel);
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            if (deviceReady && streamChannels != 0)
            {
                Raylib.SetAudioStreamVolume(stream, StreamLevel);
            }
        }
    }

    private float StreamLevel => mute ? 0f : volume;

    public IAudioClip? StreamClip => streamClip;

    public void PlayOneShot(IAudioClip clip)
    {
        if (mute || clip is not RaylibAudioClip rc)
        {
            return;
        }
        float now = clock?.UnscaledTime ?? 0f;
        if (clock != null && now - rc.LastStartTime < SAME_CLIP_MERGE_SECONDS)
        {
            return;
        }
        rc.LastStartTime = now;
        var voice = rc.NextVoice();
        if (voice == null)
        {
            return;
        }
        Raylib.SetSoundVolume(voice.Value, volume);
        Raylib.PlaySound(voice.Value);
        playing.RemoveAll(s => !Raylib.IsSoundPlaying(s));
        playing.Add(voice.Value);
    }

    public void PlayStream(IAudioClip clip, float startSeconds, bool loop)
    {
        feeding?.Stream?.Stop();
        feeding = null;
        streamClip = clip;
        streamLoops = loop;
        silentBuffersQueued = 0;
        if (!deviceReady)
        {
            // Silent, but keeps time so the music player sees tracks end.
            silentLeft = clip.Length - Math.Max(0f, startSeconds);
            return;
        }
        if (clip is not RaylibAudioClip rc)
        {
            streamClip = null;
            return;
        }
        feeding = rc;
        cursor = Math.Clamp((int)(startSeconds * rc.SampleRate), 0, rc.FrameCount);
        rc.Stream?.Start(cursor);
        if (streamChannels != rc.Channels)
        {
            if (streamChannels != 0)
            {
                Raylib.UnloadAudioStream(stream);
            }
            Raylib.SetAudioStreamBufferSizeDefault(STREAM_BUFFER_FRAMES);
            stream = Raylib.LoadAudioStream((uint)rc.SampleRate, 16, (uint)rc.Channels);
            streamChannels = rc.Channels;
        }
        else
        {
            Raylib.StopAudioStream(stream);
        }
        Raylib.SetAudioStreamVolume(stream, StreamLevel);
        started = false;
        Feed();
    }

    public void StopStream()
    {
        streamClip = null;
        feeding?.Stream?.Stop();
        feeding = null;
        if (deviceReady && streamChannels != 0)
        {
            Raylib.StopAudioStream(stream);
        }
    }

    /// <summary>Once per frame: refills the stream's spent buffers; a track that has run out ends.</summary>
    internal void Update()
    {
        if (streamClip == null)
        {
            return;
        }
        if (!deviceReady)
        {
            silentLeft -= clock?.DeltaTime ?? 0f;
            if (silentLeft <= 0f && !streamLoops)
            {
                streamClip = null;
            }
            return;
        }
        var clip = feeding!;
        // The stream plays its two buffers in turn: once both have been refilled with silence, the track's last
        // samples have been heard.
        if (cursor >= clip.FrameCount && !streamLoops
            && (silentBuffersQueued >= STREAM_BUFFERS || (started && !Raylib.IsAudioStreamPlaying(stream))))
        {
            Raylib.StopAudioStream(stream);
            StopStream();
            return;
        }
        Feed();
    }

    private void Feed()
    {
        var clip = feeding!;
        int channels = clip.Channels;
        int total = clip.FrameCount;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int frames = 0;
            if (clip.Stream is IPcmStream made)
            {
                // A whole buffer or nothing yet: a part-filled one would play as a gap.
                int want = streamLoops ? STREAM_BUFFER_FRAMES : Math.Min(STREAM_BUFFER_FRAMES, total - cursor);
                if (want > 0)
                {
                    if (made.FramesReady < want)
                    {
                        return;
                    }
                    frames = made.Read(block.AsSpan(0, want * channels));
                    cursor += frames;
                    if (streamLoops && cursor >= total)
                    {
                        cursor -= total;
                    }
                }
            }
            else
            {
                var pcm = clip.Pcm!;
                while (frames < STREAM_BUFFER_FRAMES)
                {
                    if (cursor >= total)
                    {
                        if (!streamLoops)
                        {
                            break;
                        }
                        cursor = 0;
                    }
                    int n = Math.Min(STREAM_BUFFER_FRAMES - frames, total - cursor);
                    Array.Copy(pcm.Samples, cursor * channels, block, frames * channels, n * channels);
                    frames += n;
                    cursor += n;
                }
            }
            bool silence = frames == 0;
            if (silence)
            {
                // Past the end of a track: silence until the queued buffers have played.
                Array.Clear(block);
                frames = STREAM_BUFFER_FRAMES;
                if (!started || !Raylib.IsAudioStreamPlaying(stream))
                {
                    return;
                }
            }
            fixed (short* data = block)
            {
                Raylib.UpdateAudioStream(stream, data, frames);
            }
            if (!started)
            {
                Raylib.PlayAudioStream(stream);
                started = true;
            }
            if (silence)
            {
                silentBuffersQueued++;
            }
            if (cursor >= total && !streamLoops)
            {
                return;
            }
        }
    }

    internal void Unload()
    {
        StopStream();
        if (deviceReady && streamChannels != 0)
        {
            Raylib.UnloadAudioStream(stream);
            streamChannels = 0;
        }
    }
}
