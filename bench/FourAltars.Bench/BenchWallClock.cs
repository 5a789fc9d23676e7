using System.Diagnostics;
using FourAltars.Platform;

namespace FourAltars.Bench;

/// <summary>The machine's timer, for the runner's cost figures while a benchmark sets up.</summary>
public sealed class BenchWallClock : IWallClock
{
    public long Timestamp => Stopwatch.GetTimestamp();

    public long Frequency => Stopwatch.Frequency;
}
