namespace FourAltars.Platform.Audio;

/// <summary>One call made on a recording source, with the source's mute at that moment.</summary>
public readonly record struct RecordedAudioPlay(AudioPlayKind Kind, string ClipName, float StartSeconds, bool Loop, bool Muted);
