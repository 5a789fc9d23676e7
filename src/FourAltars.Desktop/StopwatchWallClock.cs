using System.Diagnostics;
using FourAltars.Platform;

namespace FourAltars.Desktop;

/// <summary>The machine's high-resolution timer, for the cost figures of reports.</summary>
public sealed class StopwatchWallClock : IWallClock
{
    public long Timestamp => Stopwatch.GetTimestamp();

    public long Frequency => Stopwatch.Frequency;
}
