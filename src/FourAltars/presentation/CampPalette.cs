namespace FourAltars.Presentation;

/// <summary>
/// The colours that tell camps apart: the player, the three opponents and nobody (a neutral altar).
/// Every camp-coloured thing reads them through <see cref="ColorManager"/>, so swapping the palette
/// recolours units, flags, altars, the minimap and the HUD at once.
/// </summary>
public sealed record CampPalette(Color32 Player, Color32 Opponent1, Color32 Opponent2, Color32 Opponent3, Color32 Nobody)
{
    /// <summary>
    /// Blue, red, yellow and green sit far apart in hue and each stays saturated when shaded, so a dark
    /// winged unit of the player's is never taken for another camp's; neutral is white, far from all four.
    /// </summary>
    public static readonly CampPalette Default = new(
        Player: Color32.Rgb(72, 88, 255),
        Opponent1: Color32.Rgb(232, 52, 40),
        Opponent2: Color32.Rgb(255, 216, 0),
        Opponent3: Color32.Rgb(36, 176, 84),
        Nobody: Color32.Rgb(255, 255, 255));
}
