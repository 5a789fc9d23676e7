using FourAltars.Platform;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>The window's clocks: frame time from the renderer, scaled game time, real time since start-up.</summary>
public sealed class RaylibClock : IPlatformClock
{
    /// <summary>A frame longer than this (a stall, a dragged window) counts as this long, so the battle does not leap.</summary>
    public const float MAX_FRAME_TIME = 0.1f;

    public float TimeScale = 1f;

    public float DeltaTime { get; private set; }

    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    public float RealTimeSinceStartup => (float)Raylib.GetTime();

    /// <summary>Called once at the start of every frame.</summary>
    public void Tick()
    {
        float raw = Math.Clamp(Raylib.GetFrameTime(), 0f, MAX_FRAME_TIME);
        UnscaledTime += raw;
        DeltaTime = raw * TimeScale;
        Time += DeltaTime;
    }
}
