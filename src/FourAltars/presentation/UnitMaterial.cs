namespace FourAltars.Presentation;

/// <summary>
/// A unit material ("Materials/Units/" + key): the lit flat-shaded unit surface with the owner's colour
/// on team-marked faces; the highlighted variant glows for the selected formation. The colour is
/// read from the palette in force at every use, so a palette change shows on units already made.
/// </summary>
public sealed class UnitMaterial(string key, int playerId, bool highlighted)
{
    public const string UNIT_MATERIAL_PATH = "Materials/Units/";

    public readonly string Key = key;
    public readonly int PlayerId = playerId;
    public readonly bool Highlighted = highlighted;

    public Color32 TeamColor => ColorManager.GetPlayerMainColorById(PlayerId);

    /// <summary>
    /// Resolves "{MatName}_{playerId}" to that player's colour and "{MatName}_S" to the highlighted
    /// material (always the local player's, whose formations are the only ones that get selected);
    /// any other key has no material.
    /// </summary>
    public static UnitMaterial? Load(string path)
    {
        if (!path.StartsWith(UNIT_MATERIAL_PATH, StringComparison.Ordinal))
        {
            return null;
        }
        string key = path[UNIT_MATERIAL_PATH.Length..];
        int cut = key.LastIndexOf('_');
        if (cut <= 0 || cut == key.Length - 1)
        {
            return null;
        }
        var suffix = key.AsSpan(cut + 1);
        if (suffix.SequenceEqual("S"))
        {
            return new UnitMaterial(key, 0, true);
        }
        if (!int.TryParse(suffix, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int playerId))
        {
            return null;
        }
        return new UnitMaterial(key, playerId, false);
    }
}
