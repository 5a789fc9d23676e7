namespace FourAltars.Presentation;

/// <summary>
/// One set of camp colours. The table of sets is what the settings choose from; the camp-colour
/// code reads the set in force through <see cref="ColorManager"/>.
/// </summary>
public sealed class CampPalette
{
    public readonly ColorPaletteId Id;
    private readonly Color32[] camps;
    public readonly Color32 NoMan;

    public CampPalette(ColorPaletteId id, Color32 noMan, params Color32[] camps)
    {
        Id = id;
        NoMan = noMan;
        this.camps = camps;
    }

    public Color32 Camp(int playerId) => camps[playerId];

    public int CampCount => camps.Length;

    /// <summary>
    /// The default set, and two chosen to stay apart (and apart from a free altar's white) as seen
    /// with red-green confusion (sky blue, yellow, navy, grey) and with blue-yellow confusion
    /// (teal, red, mauve, dark grey).
    /// </summary>
    public static readonly CampPalette[] ALL =
    {
        new(ColorPaletteId.Default, ColorManager.NO_MAN_COLOR,
            ColorManager.PLAYER_MAIN_COLOR, ColorManager.OPPONENT_MAIN_COLOR_1, ColorManager.OPPONENT_MAIN_COLOR_2, ColorManager.OPPONENT_MAIN_COLOR_3),
        new(ColorPaletteId.RedGreenSafe, ColorManager.NO_MAN_COLOR,
            Color32.Rgb(86, 180, 233), Color32.Rgb(240, 228, 66), Color32.Rgb(20, 40, 120), Color32.Rgb(90, 90, 90)),
        new(ColorPaletteId.BlueYellowSafe, ColorManager.NO_MAN_COLOR,
            Color32.Rgb(0, 158, 158), Color32.Rgb(214, 32, 32), Color32.Rgb(204, 121, 167), Color32.Rgb(60, 60, 60)),
    };

    public static CampPalette Of(ColorPaletteId id)
    {
        foreach (CampPalette p in ALL)
        {
            if (p.Id == id)
            {
                return p;
            }
        }
        return ALL[0];
    }
}
