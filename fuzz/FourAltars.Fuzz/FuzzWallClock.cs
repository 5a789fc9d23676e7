using System.Diagnostics;
using FourAltars.Platform;

namespace FourAltars.Fuzz;

/// <summary>The runner's cost figures need a timer; the fuzzer ignores them but must hand one in.</summary>
internal sealed class FuzzWallClock : IWallClock
{
    public long Timestamp => Stopwatch.GetTimestamp();

    public long Frequency => Stopwatch.Frequency;
}
