namespace FourAltars.Platform;

/// <summary>
/// A high-resolution real-time clock for measuring what work costs. Reports read it; no battle rule
/// may, or two runs of a battle would part.
/// </summary>
public interface IWallClock
{
    /// <summary>The current time in the clock's own units.</summary>
    long Timestamp { get; }

    /// <summary>Units of <see cref="Timestamp"/> per second.</summary>
    long Frequency { get; }
}
