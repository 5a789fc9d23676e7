namespace FourAltars.Shell;

/// <summary>A switch whose default depends on the machine or the mode (anti-aliasing, edge panning).</summary>
public enum TriState : byte
{
    Auto = 0,
    On = 1,
    Off = 2,
}
