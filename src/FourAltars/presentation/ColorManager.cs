namespace FourAltars.Presentation;

/// <summary>The main colour of each player id: units, flags, altar banners and HUD icons use it.</summary>
public static class ColorManager
{
    /// <summary>The camp colours in use (another palette can be set before a battle is drawn).</summary>
    public static CampPalette Palette { get; set; } = CampPalette.Default;

    public static Color32 PLAYER_MAIN_COLOR => Palette.Player;
    public static Color32 OPPONENT_MAIN_COLOR_1 => Palette.Opponent1;
    public static Color32 OPPONENT_MAIN_COLOR_2 => Palette.Opponent2;
    public static Color32 OPPONENT_MAIN_COLOR_3 => Palette.Opponent3;
    public static Color32 NO_MAN_COLOR => Palette.Nobody;

    public static Color32 GetPlayerMainColorById(int playerId) => playerId switch
    {
        0 => PLAYER_MAIN_COLOR,
        2 => OPPONENT_MAIN_COLOR_2,
        3 => OPPONENT_MAIN_COLOR_3,
        100 => NO_MAN_COLOR,
        _ => OPPONENT_MAIN_COLOR_1,
    };
}
