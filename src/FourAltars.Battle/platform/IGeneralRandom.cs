namespace FourAltars.Platform;

/// <summary>The platform's general random generator: seeding, waits and presentation only, never inside a tick.</summary>
public interface IGeneralRandom
{
    /// <summary>Integer in [min, max).</summary>
    int Range(int min, int max);

    /// <summary>Float in [min, max].</summary>
    float Range(float min, float max);
}
