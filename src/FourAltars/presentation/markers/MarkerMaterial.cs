namespace FourAltars.Presentation.Markers;

/// <summary>A flag or banner material: the path it was made from and the player colour it shows.</summary>
public sealed class MarkerMaterial
{
    public readonly string Path;
    public readonly Color32 Color;

    public MarkerMaterial(string path, Color32 color)
    {
        Path = path;
        Color = color;
    }

    /// <summary>The material of a player id under a folder ("{0}/Flag_{1}"): a copy of the base coloured for that player.</summary>
    public static MarkerMaterial ForPlayer(string folder, int playerId) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/Flag_{1}", folder, playerId), ColorManager.GetPlayerMainColorById(playerId));
}
