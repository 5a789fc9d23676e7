namespace FourAltars.Presentation;

/// <summary>The camps' colour sets: the default, and two that stay apart for colour-blind players.</summary>
public enum ColorPaletteId : byte
{
    Default = 0,
    RedGreenSafe = 1,
    BlueYellowSafe = 2,
}
