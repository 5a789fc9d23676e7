namespace FourAltars.Platform.Audio;

/// <summary>
/// A sound source: one-shot clips mix over each other; one music stream at a time plays on top.
/// A muted source keeps playing silently.
/// </summary>
public interface IAudioSource
{
    /// <summary>Silences (true) or restores everything the source plays, at once.</summary>
    bool Mute { get; set; }

    /// <summary>Level of everything the source plays, 0..1 (the player's volume setting); applies at once, also to the stream playing now.</summary>
    float Volume { get; set; }

    /// <summary>Plays a clip once from its start; overlapping calls mix.</summary>
    void PlayOneShot(IAudioClip clip);

    /// <summary>Streams a clip as music from <paramref name="startSeconds"/> in, replacing the stream playing now.</summary>
    void PlayStream(IAudioClip clip, float startSeconds, bool loop);

    /// <summary>Stops the music stream (one-shot clips play on).</summary>
    void StopStream();

    /// <summary>The clip streaming now, or null once it has ended or been stopped.</summary>
    IAudioClip? StreamClip { get; }
}
