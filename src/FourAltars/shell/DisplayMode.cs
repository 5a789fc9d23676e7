namespace FourAltars.Shell;

/// <summary>How the game's window covers the screen.</summary>
public enum DisplayMode : byte
{
    Windowed = 0,
    BorderlessFullscreen = 1,
}
