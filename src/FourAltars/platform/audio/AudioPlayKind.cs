namespace FourAltars.Platform.Audio;

/// <summary>What a recorded source call did.</summary>
public enum AudioPlayKind
{
    ONE_SHOT,
    STREAM,
    STOP_STREAM,
}
