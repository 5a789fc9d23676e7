using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>A written song and how its loop is finished: rendered whole as a clip, or streamed as it plays.</summary>
public sealed class SongTrack(SongWriter song, SongMix mix)
{
    public SongWriter Song { get; } = song;

    public SongMix Mix { get; } = mix;

    /// <summary>Length of the loop in seconds.</summary>
    public float Length => (float)Song.LoopSamples / SynthMath.SAMPLE_RATE;

    /// <summary>The whole loop at once (a few hundred megabytes while it is mixed).</summary>
    public PcmBuffer Render() => Song.Finish(Mix);

    /// <summary>The loop a block at a time; one stream per track, as the stream renders with the song's own voices.</summary>
    public SongStream Stream(int noteArenaSamples = SongStream.DEFAULT_NOTE_ARENA_SAMPLES) => new(Song, Mix, noteArenaSamples);
}
