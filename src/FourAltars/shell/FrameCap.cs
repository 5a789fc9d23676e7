namespace FourAltars.Shell;

/// <summary>How fast frames are drawn: with the screen's refresh, at a fixed rate, or as fast as the machine goes.</summary>
public enum FrameCap : byte
{
    VSync = 0,
    Fps30 = 1,
    Fps60 = 2,
    Fps120 = 3,
    Unlimited = 4,
}
