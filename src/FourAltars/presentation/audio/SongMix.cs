namespace FourAltars.Presentation.Audio;

/// <summary>How a song's loop is finished: its hall reverb, its echoes and the level the master stage sets.</summary>
public readonly record struct SongMix(float RoomSize, float Damping, float ReverbWet, double DelayBeats, float DelayFeedback, float DelayWet, float TargetRms);
