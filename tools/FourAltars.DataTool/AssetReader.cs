/*
 * An asset path alone decides how bytes are decoded: KindOf maps it to a kind, and Read passes the
 * bytes to the reader for that kind. Fixed paths are compared whole, while maps and looks are a
 * prefix followed by an id. The constants are the ones AssetBuilder writes under, so what it
 * builds can be read back here. A path that matches nothing has a null kind, which Read refuses
 * with an ArgumentException.
 */
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Presentation.Field;
using FourAltars.Shell;

namespace FourAltars.DataTool;

/// <summary>The kinds of asset under DB/ and the game reader of each.</summary>
public enum AssetKind
{
    Troops,
    Bullets,
    Formations,
    Campaigns,
    Stories,
    Roles,
    AINames,
    FilteredWords,
    RandomSeeds,
    Map,
    Texts,
    Look,
}

/// <summary>Recognises an asset path and reads its bytes with the game's reader.</summary>
public static class AssetReader
{
    public static AssetKind? KindOf(string path)
    {
        switch (path)
        {
            case TroopsManager.TROOP_DATA_PATH: return AssetKind.Troops;
            case BulletData.BULLET_DATA_PATH: return AssetKind.Bullets;
            case AssetBuilder.FORMATION_DATA_PATH: return AssetKind.Formations;
            case CampaignManager.CAMPAIGN_DATA_PATH: return AssetKind.Campaigns;
            case StoryManager.STORIES_DATA_PATH: return AssetKind.Stories;
            case StoryManager.ROLES_DATA_PATH: return AssetKind.Roles;
            case AINameManager.AI_NAME_RES_PATH: return AssetKind.AINames;
            case SensitiveWordManager.MIN_GAN_CI_PATH: return AssetKind.FilteredWords;
            case RandomSeedData.ASSET_PATH: return AssetKind.RandomSeeds;
            case LocalizationLoader.TEXTS_ASSET_PATH: return AssetKind.Texts;
        }
        if (MapIdOf(path) != null)
        {
            return AssetKind.Map;
        }
        return IdAfter(FieldLook.ASSET_PATH, path) != null ? AssetKind.Look : null;
    }

    /// <summary>The id of a "DB/Maps/" path written the way the game forms it (decimal, no padding), else null.</summary>
    public static int? MapIdOf(string path) => IdAfter(WarMapManager.WAR_MAP_DATA_PATH, path);

    /// <summary>
    /// Gives the number after the prefix only if it is spelled as AssetBuilder would spell it, so
    /// each id has one valid path: "12" gives 12 and "0" gives 0, but "012", "+12" and an empty
    /// rest give null.
    /// </summary>
    private static int? IdAfter(string prefix, string path)
    {
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }
        string rest = path[prefix.Length..];
        // Nine digits reach at most 999,999,999, below the int limit of 2,147,483,647, so the
        // parse below cannot overflow. IsAsciiDigit also shuts out signs and the digits of other
        // scripts.
        if (rest.Length == 0 || rest.Length > 9 || !rest.All(char.IsAsciiDigit) || (rest.Length > 1 && rest[0] == '0'))
        {
            return null;
        }
        return int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The records of an asset, as the game would load them; a bad file throws <see cref="DataFormatException"/>.</summary>
    public static object Read(string path, byte[] bytes) => KindOf(path) switch
    {
        AssetKind.Troops => TroopData.ReadTable(bytes, path),
        AssetKind.Bullets => BulletData.ReadTable(bytes, path),
        AssetKind.Formations => FormationData.ReadTable(bytes, path),
        AssetKind.Campaigns => CampaignData.ReadTable(bytes, path),
        AssetKind.Stories => StoryData.ReadTable(bytes, path),
        AssetKind.Roles => StoryData.RoleData.ReadTable(bytes, path),
        AssetKind.AINames => StringListAsset.Read(bytes, path, AINameManager.RECORD_KIND),
        AssetKind.FilteredWords => StringListAsset.Read(bytes, path, SensitiveWordManager.RECORD_KIND),
        AssetKind.RandomSeeds => RandomSeedData.Read(bytes, path),
        AssetKind.Map => WarMap.FromBytes(bytes, path, playable: true),
        AssetKind.Texts => ReadTexts(bytes, path),
        AssetKind.Look => FieldLook.FromBytes(path, bytes),
        _ => throw new ArgumentException($"{path} is not an asset of the game", nameof(path)),
    };

    /// <summary>
    /// The text parser reports a bad row with KeyedRowException; it is turned into
    /// DataFormatException here so that callers of Read meet the same exception as for other
    /// malformed assets. A problem in row 12 is located as "row 12".
    /// </summary>
    private static object ReadTexts(byte[] bytes, string path)
    {
        try
        {
            return LocalizationLoader.ParseTables(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (KeyedRowException e)
        {
            throw new DataFormatException(path, $"row {e.Row}", 0, e.Message);
        }
    }
}
