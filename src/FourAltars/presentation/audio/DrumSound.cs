namespace FourAltars.Presentation.Audio;

/// <summary>The pieces of the drum kit.</summary>
public enum DrumSound
{
    KICK,
    SNARE,
    HAT_CLOSED,
    HAT_OPEN,
    TOM_LOW,
    TOM_MID,
    TOM_HIGH,
    TAIKO,
    SHAKER,
    CRASH,
    FRAME_DRUM,
    RIM,
}
