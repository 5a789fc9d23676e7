using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FourAltars.Desktop;

/// <summary>
/// The CPU time the calling thread has run, in milliseconds: unit work measured by it is not inflated when other
/// programs take the processor. Where the thread clock cannot be read, wall time stands in.
/// </summary>
public static class ThreadCpuClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Threaded = OperatingSystem.IsLinux() && TryRead(out _);

    public static double NowMs()
    {
        if (Threaded && TryRead(out double ms))
        {
            return ms;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    private static bool TryRead(out double ms)
    {
        ms = 0;
        try
        {
            if (ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0)
            {
                return false;
            }
            ms = t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
