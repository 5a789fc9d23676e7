using FourAltars.Platform;

namespace FourAltars.Desktop.UI;

/// <summary>The platform clocks on the desktop: advanced once per frame by the frame's time.</summary>
public sealed class DesktopClock : IPlatformClock
{
    // A hitch (a dragged window, a breakpoint) must not dump seconds into the battle clock at once.
    private const float MAX_FRAME_TIME = 0.25f;

    public float DeltaTime { get; private set; }

    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    public float RealTimeSinceStartup { get; private set; }

    public DateTime UtcNow => DateTime.UtcNow;

    public void Advance(float frameSeconds, bool paused)
    {
        float dt = Math.Clamp(frameSeconds, 0f, MAX_FRAME_TIME);
        RealTimeSinceStartup += Math.Max(0f, frameSeconds);
        DeltaTime = paused ? 0f : dt;
        Time += DeltaTime;
        UnscaledTime += DeltaTime;
    }
}
