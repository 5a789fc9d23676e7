namespace FourAltars.Presentation;

/// <summary>An 8-bit RGBA colour. On unit models an alpha of 0 marks a surface painted in the owner's colour.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    /// <summary>A team-coloured surface; the RGB is the shade multiplied with the player colour.</summary>
    public static Color32 Team(int shade) => new((byte)shade, (byte)shade, (byte)shade, 0);

    public bool IsTeam => A == 0;
}
