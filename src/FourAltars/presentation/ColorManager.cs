namespace FourAltars.Presentation;

/// <summary>
/// The main colour of each player id: units, flags, altar banners, the minimap and HUD icons use it.
/// The constants are the default set; the player's palette choice swaps the set in force.
/// </summary>
public static class ColorManager
{
    // Blue, red, yellow and green sit far apart in hue and each stays saturated when shaded, so a dark
    // winged unit of the player's is never taken for another camp's; neutral is white, far from all four.
    public static readonly Color32 PLAYER_MAIN_COLOR = Color32.Rgb(72, 88, 255);
    public static readonly Color32 OPPONENT_MAIN_COLOR_1 = Color32.Rgb(232, 52, 40);
    public static readonly Color32 OPPONENT_MAIN_COLOR_2 = Color32.Rgb(255, 216, 0);
    public static readonly Color32 OPPONENT_MAIN_COLOR_3 = Color32.Rgb(36, 176, 84);
    public static readonly Color32 NO_MAN_COLOR = Color32.Rgb(255, 255, 255);

    /// <summary>The colour set in force (the default until the preferences choose another).</summary>
    public static CampPalette Palette => palette ??= CampPalette.ALL[0];

    private static CampPalette? palette;

    public static void UsePalette(ColorPaletteId id) => palette = CampPalette.Of(id);

    public static Color32 GetPlayerMainColorById(int playerId) => playerId switch
    {
        0 or 2 or 3 => Palette.Camp(playerId),
        100 => Palette.NoMan,
        _ => Palette.Camp(1),
    };
}
