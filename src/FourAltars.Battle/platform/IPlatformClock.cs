namespace FourAltars.Platform;

/// <summary>The platform's clocks, in seconds. The game reads time only through this.</summary>
public interface IPlatformClock
{
    /// <summary>Scaled duration of the last frame.</summary>
    float DeltaTime { get; }

    /// <summary>Scaled game time since start-up.</summary>
    float Time { get; }

    /// <summary>Game time since start-up, ignoring the time scale.</summary>
    float UnscaledTime { get; }

    /// <summary>Real time since start-up, also running while the game is paused.</summary>
    float RealTimeSinceStartup { get; }

    /// <summary>The wall clock in UTC, for naming files only (never read by a battle).</summary>
    DateTime UtcNow { get; }
}
