using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// A song streamed to the audio output: a worker thread of its own works out the song's gain at once, then,
/// while the song plays, keeps a ring of about a second and a half of samples made ahead of the reader. Only
/// the worker touches the song's stream; the reader (the main thread) only copies out of the ring.
/// </summary>
public sealed class BufferedSong : IPcmStream
{
    /// <summary>Frames the ring holds.</summary>
    public const int RING_FRAMES = 1 << 16;

    /// <summary>Frames the worker makes at a time.</summary>
    private const int MAKE_FRAMES = 4096;

    private readonly SongStream song;
    private readonly object gate = new();
    private readonly short[] ring = new short[RING_FRAMES * SongStream.CHANNELS];
    private readonly Thread worker;
    private int head;
    private int count;
    private int generation;
    private int seekTo = -1;
    private bool running;
    private bool disposed;

    public BufferedSong(SongStream song)
    {
        this.song = song;
        worker = new Thread(Work) { IsBackground = true, Name = "music", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    public int Channels => SongStream.CHANNELS;

    public int SampleRate => SynthMath.SAMPLE_RATE;

    public int FrameCount => song.FrameCount;

    public int FramesReady
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    public void Start(int frame)
    {
        lock (gate)
        {
            generation++;
            head = count = 0;
            seekTo = Math.Clamp(frame, 0, FrameCount);
            running = true;
            Monitor.PulseAll(gate);
        }
    }

    public int Read(Span<short> into)
    {
        lock (gate)
        {
            int frames = Math.Min(count, into.Length / SongStream.CHANNELS);
            for (int f = 0; f < frames;)
            {
                int run = Math.Min(frames - f, RING_FRAMES - head);
                ring.AsSpan(head * SongStream.CHANNELS, run * SongStream.CHANNELS).CopyTo(into[(f * SongStream.CHANNELS)..]);
                head = (head + run) % RING_FRAMES;
                f += run;
            }
            count -= frames;
            Monitor.PulseAll(gate);
            return frames;
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            generation++;
            head = count = 0;
            running = false;
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Work()
    {
        var block = new short[MAKE_FRAMES * SongStream.CHANNELS];
        song.Analyse();
        bool released = false;
        while (true)
        {
            int made;
            int seek;
            bool playing;
            lock (gate)
            {
                while (!disposed && (!running || count + MAKE_FRAMES > RING_FRAMES))
                {
                    if (!running && !released)
                    {
                        break;
                    }
                    Monitor.Wait(gate);
                }
                if (disposed)
                {
                    return;
                }
                made = generation;
                seek = seekTo;
                seekTo = -1;
                playing = running;
            }
            if (!playing)
            {
                // Stopped: the note arena and mixed chunks go until the song plays again.
                song.Release();
                released = true;
                continue;
            }
            released = false;
            if (seek >= 0)
            {
                song.Seek(seek);
            }
            song.Read(block);
            lock (gate)
            {
                if (made == generation)
                {
                    int tail = (head + count) % RING_FRAMES;
                    for (int f = 0; f < MAKE_FRAMES;)
                    {
                        int run = Math.Min(MAKE_FRAMES - f, RING_FRAMES - tail);
                        block.AsSpan(f * SongStream.CHANNELS, run * SongStream.CHANNELS).CopyTo(ring.AsSpan(tail * SongStream.CHANNELS));
                        tail = (tail + run) % RING_FRAMES;
                        f += run;
                    }
                    count += MAKE_FRAMES;
                }
            }
        }
    }
}
