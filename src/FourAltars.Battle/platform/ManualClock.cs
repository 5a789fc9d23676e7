namespace FourAltars.Platform;

/// <summary>A clock advanced by its owner: the headless platform steps it once per frame, tests step it themselves.</summary>
public sealed class ManualClock : IPlatformClock
{
    public float DeltaTime { get; private set; }

    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    public float RealTimeSinceStartup { get; private set; }

    /// <summary>The wall time at start-up, given by the owner; the wall clock then runs with the real time.</summary>
    public DateTime? StartUtc { get; set; }

    public DateTime UtcNow => StartUtc is DateTime start
        ? start.AddSeconds(RealTimeSinceStartup)
        : throw new InvalidOperationException("this manual clock was given no wall time (StartUtc)");

    /// <summary>Multiplier from unscaled to scaled time (1 by default, 0 freezes game time).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Ends a frame that lasted <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (seconds < 0f || float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a frame cannot last a negative time");
        }
        DeltaTime = seconds * TimeScale;
        Time += DeltaTime;
        UnscaledTime += seconds;
        RealTimeSinceStartup += seconds;
    }
}
