namespace FourAltars.Presentation;

/// <summary>
/// The main colour of each player id: units, flags, altar banners, the minimap and HUD icons use it.
/// The constants are the default set; the player's palette choice swaps the set in force.
/// </summary>
public static class ColorManager
{
    public static readonly Color32 PLAYER_MAIN_COLOR = Color32.Rgb(95, 101, 243);
    public static readonly Color32 OPPONENT_MAIN_COLOR_1 = Color32.Rgb(243, 70, 52);
    public static readonly Color32 OPPONENT_MAIN_COLOR_2 = Color32.Rgb(255, 242, 0);
    public static readonly Color32 OPPONENT_MAIN_COLOR_3 = Color32.Rgb(90, 90, 90);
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
