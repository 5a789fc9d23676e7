namespace FourAltars.Platform.Audio;

/// <summary>
/// Samples made while they play, a little ahead of the reader, instead of kept whole: music. After its last
/// frame a stream goes on from its first, so a track loops without a seam.
/// </summary>
public interface IPcmStream : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Frames in the track.</summary>
    int FrameCount { get; }

    /// <summary>Frames from now on start at <paramref name="frame"/> of the track; what was made before is dropped.</summary>
    void Start(int frame);

    /// <summary>Frames made and waiting to be read.</summary>
    int FramesReady { get; }

    /// <summary>Copies up to <see cref="FramesReady"/> frames (channels interleaved) into <paramref name="into"/>; returns the frames copied.</summary>
    int Read(Span<short> into);

    /// <summary>Stops making frames and lets go of what making them takes, until the next <see cref="Start"/>.</summary>
    void Stop();
}
