namespace FourAltars.Presentation.Audio;

/// <summary>The player's sound settings as the players read them: read each time, so a change holds at once.</summary>
public interface ISoundSettings
{
    bool SoundMuted { get; }

    bool MusicMuted { get; }

    /// <summary>0 to 1.</summary>
    float SoundLevel { get; }

    /// <summary>0 to 1.</summary>
    float MusicLevel { get; }
}
