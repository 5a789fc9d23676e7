namespace FourAltars.Presentation.Markers;

/// <summary>A flag or banner material: the path it was made from and the player colour it shows (from the palette in force).</summary>
public sealed class MarkerMaterial
{
    public readonly string Path;
    public readonly int PlayerId;

    public MarkerMaterial(string path, int playerId)
    {
        Path = path;
        PlayerId = playerId;
    }

    public Color32 Color => ColorManager.GetPlayerMainColorById(PlayerId);

    public CampShape Shape => CampShapes.Of(PlayerId);

    /// <summary>The material of a player id under a folder ("{0}/Flag_{1}"): a copy of the base coloured for that player.</summary>
    public static MarkerMaterial ForPlayer(string folder, int playerId) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/Flag_{1}", folder, playerId), playerId);
}
