using FourAltars.Platform;
using FourAltars.Platform.Audio;
using Raylib_cs;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// A sound source on the Raylib device. One-shots play on the clip's voices; music is fed frame-block by
/// frame-block from the clip's PCM into an audio stream, so it can start anywhere and loop without a gap.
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
    private RaylibAudioClip? streamClip;
    private int cursor;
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
        if (clip is not RaylibAudioClip rc)
        {
            return;
        }
        streamClip = rc;
        streamLoops = loop;
        cursor = Math.Clamp((int)(startSeconds * rc.Pcm.SampleRate), 0, rc.Pcm.FrameCount);
        silentBuffersQueued = 0;
        if (!deviceReady)
        {
            return;
        }
        if (streamChannels != rc.Pcm.Channels)
        {
            if (streamChannels != 0)
            {
                Raylib.UnloadAudioStream(stream);
            }
            Raylib.SetAudioStreamBufferSizeDefault(STREAM_BUFFER_FRAMES);
            stream = Raylib.LoadAudioStream((uint)rc.Pcm.SampleRate, 16, (uint)rc.Pcm.Channels);
            streamChannels = rc.Pcm.Channels;
        }
        else
        {
            Raylib.StopAudioStream(stream);
        }
        Raylib.SetAudioStreamVolume(stream, StreamLevel);
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void StopStream()
    {
        streamClip = null;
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
            // Silent, but keeps time so the music player sees tracks end.
            cursor += (int)((clock?.DeltaTime ?? 0f) * streamClip.Pcm.SampleRate);
            if (cursor >= streamClip.Pcm.FrameCount && !streamLoops)
            {
                streamClip = null;
            }
            return;
        }
        // The stream plays its two buffers in turn: once both have been refilled with silence, the track's last
        // samples have been heard.
        if (cursor >= streamClip.Pcm.FrameCount && !streamLoops
            && (silentBuffersQueued >= STREAM_BUFFERS || !Raylib.IsAudioStreamPlaying(stream)))
        {
            Raylib.StopAudioStream(stream);
            streamClip = null;
            return;
        }
        Feed();
    }

    private void Feed()
    {
        var clip = streamClip!;
        var pcm = clip.Pcm;
        int channels = pcm.Channels;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int frames = 0;
            while (frames < STREAM_BUFFER_FRAMES)
            {
                if (cursor >= pcm.FrameCount)
                {
                    if (!streamLoops)
                    {
                        break;
                    }
                    cursor = 0;
                }
                int n = Math.Min(STREAM_BUFFER_FRAMES - frames, pcm.FrameCount - cursor);
                Array.Copy(pcm.Samples, cursor * channels, block, frames * channels, n * channels);
                frames += n;
                cursor += n;
            }
            bool silence = frames == 0;
            if (silence)
            {
                // Past the end of a track: silence until the queued buffers have played.
                Array.Clear(block);
                frames = STREAM_BUFFER_FRAMES;
                if (!Raylib.IsAudioStreamPlaying(stream))
                {
                    return;
                }
            }
            fixed (short* data = block)
            {
                Raylib.UpdateAudioStream(stream, data, frames);
            }
            if (silence)
            {
                silentBuffersQueued++;
            }
            if (cursor >= pcm.FrameCount && !streamLoops)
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
