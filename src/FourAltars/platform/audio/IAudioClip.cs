namespace FourAltars.Platform.Audio;

/// <summary>A sound the platform has loaded and can play.</summary>
public interface IAudioClip
{
    /// <summary>The clip's stable name ("click", "battle").</summary>
    string Name { get; }

    /// <summary>Length in seconds.</summary>
    float Length { get; }
}
