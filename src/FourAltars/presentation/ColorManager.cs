namespace FourAltars.Presentation;

/// <summary>The main colour of each player id: units, flags, altar banners and HUD icons use it.</summary>
public static class ColorManager
{
    public static readonly Color32 PLAYER_MAIN_COLOR = Color32.Rgb(95, 101, 243);
    public static readonly Color32 OPPONENT_MAIN_COLOR_1 = Color32.Rgb(243, 70, 52);
    public static readonly Color32 OPPONENT_MAIN_COLOR_2 = Color32.Rgb(255, 242, 0);
    public static readonly Color32 OPPONENT_MAIN_COLOR_3 = Color32.Rgb(90, 90, 90);
    public static readonly Color32 NO_MAN_COLOR = Color32.Rgb(255, 255, 255);

    public static Color32 GetPlayerMainColorById(int playerId) => playerId switch
    {
        0 => PLAYER_MAIN_COLOR,
        2 => OPPONENT_MAIN_COLOR_2,
        3 => OPPONENT_MAIN_COLOR_3,
        100 => NO_MAN_COLOR,
        _ => OPPONENT_MAIN_COLOR_1,
    };
}
