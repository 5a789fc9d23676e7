/*
 * Logs play and stop calls in order and tracks one current stream without producing sound.
 * Starting a stream fixes its end time, and Update must then be called for the stream to end by
 * the clock. Mute only marks the log entries.
 */
namespace FourAltars.Platform.Audio;

/// <summary>A source that plays nothing and remembers every call; its stream ends when the clock (unscaled) passes its end.</summary>
public sealed class RecordingAudioSource : IAudioSource
{
    private readonly IPlatformClock? clock;
    private float streamEndTime;
    private bool streamLoops;

    public RecordingAudioSource(string name, IPlatformClock? clock)
    {
        Name = name;
        this.clock = clock;
    }

    public string Name { get; }

    public readonly List<RecordedAudioPlay> Plays = new();

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public IAudioClip? StreamClip { get; private set; }

    public void PlayOneShot(IAudioClip clip) => Plays.Add(new RecordedAudioPlay(AudioPlayKind.ONE_SHOT, clip.Name, 0f, false, Mute));

    public void PlayStream(IAudioClip clip, float startSeconds, bool loop)
    {
        Plays.Add(new RecordedAudioPlay(AudioPlayKind.STREAM, clip.Name, startSeconds, loop, Mute));
        StreamClip = clip;
        streamLoops = loop;
        // With the clock at 10, a 60-second clip started 15 seconds in ends at 55.
        streamEndTime = (clock?.UnscaledTime ?? 0f) + clip.Length - startSeconds;
    }

    public void StopStream()
    {
        // Logged before StreamClip is cleared, since the entry needs its name; a stop with nothing
        // streaming is still logged, under an empty name.
        Plays.Add(new RecordedAudioPlay(AudioPlayKind.STOP_STREAM, StreamClip?.Name ?? "", 0f, false, Mute));
        StreamClip = null;
    }

    /// <summary>Calls of one kind, in order.</summary>
    public IEnumerable<RecordedAudioPlay> Of(AudioPlayKind kind) => Plays.Where(p => p.Kind == kind);

    internal void Update()
    {
        // Looping streams, and those without a clock, stay current until stopped or replaced.
        if (StreamClip != null && !streamLoops && clock != null && clock.UnscaledTime >= streamEndTime)
        {
            StreamClip = null;
        }
    }
}
