using System.Globalization;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Presentation.Field;
using FourAltars.Shell;

namespace FourAltars.DataTool;

/// <summary>
/// Turns a loaded <see cref="ContentSet"/> into the bytes of every asset under DB/, with the
/// game's own writers. Records keep their authored order (layouts by type, maps by id), so the
/// same content always gives the same bytes.
/// </summary>
public static class AssetBuilder
{
    public const string DB_FOLDER = "DB";

    /// <summary>The layout file the formation manager loads.</summary>
    public const string FORMATION_DATA_PATH = "DB/F";

    /// <summary>Asset path (as the game asks for it) to bytes, in ordinal path order; null when a record cannot be written.</summary>
    public static SortedDictionary<string, byte[]>? Build(ContentSet content, DiagnosticList diagnostics)
    {
        int before = diagnostics.Count;
        var assets = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);

        Add(assets, TroopsManager.TROOP_DATA_PATH, Table(content.Troops, diagnostics, (t, w) => t.Serialize(w), TroopData.WriteTable));
        Add(assets, BulletData.BULLET_DATA_PATH, Table(content.Bullets, diagnostics, (b, w) => b.Serialize(w), BulletData.WriteTable));
        Add(assets, FORMATION_DATA_PATH, Formations(content, diagnostics));
        Add(assets, CampaignManager.CAMPAIGN_DATA_PATH, Table(content.Campaigns, diagnostics, (c, w) => c.Serialize(w), CampaignData.WriteTable));
        Add(assets, StoryManager.STORIES_DATA_PATH, Table(content.Stories, diagnostics, (s, w) => s.Serialize(w), StoryData.WriteTable));
        Add(assets, StoryManager.ROLES_DATA_PATH, Table(content.Roles, diagnostics, (r, w) => r.Serialize(w), StoryData.RoleData.WriteTable));
        assets.Add(AINameManager.AI_NAME_RES_PATH, AINameManager.WriteNames(content.AINames));
        assets.Add(SensitiveWordManager.MIN_GAN_CI_PATH, SensitiveWordManager.WriteWords(content.FilteredWords));
        if (content.RandomSeeds.Length > 0)
        {
            assets.Add(RandomSeedData.ASSET_PATH, RandomSeedData.Write(content.RandomSeeds));
        }
        foreach (MapContent m in content.Maps)
        {
            assets.Add(MapAssetPath(m.Source.Id), m.Map.ToBytes());
            assets.Add(FieldLook.AssetPath(m.Source.Id), LookOf(m.Source).ToBytes());
        }
        // The text table ships as authored; the texts check has validated it.
        string texts = Path.Combine(content.ContentFolder, Checks.TextsCheck.TEXTS.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(texts))
        {
            assets.Add(LocalizationLoader.TEXTS_ASSET_PATH, File.ReadAllBytes(texts));
        }
        return diagnostics.Count == before ? assets : null;
    }

    /// <summary>The map's look: its theme (checked by the content checks) and what each obstacle block is.</summary>
    public static FieldLook LookOf(WarMapSource source) =>
        FieldLook.FromCodes(FieldThemes.Find(source.Theme) ?? FieldThemes.Meadow, source.BlockRows, source.BlockCols, source.ZoneCodes);

    public static string MapAssetPath(int id) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", WarMapManager.WAR_MAP_DATA_PATH, id);

    private static void Add(SortedDictionary<string, byte[]> assets, string path, byte[]? bytes)
    {
        if (bytes != null)
        {
            assets.Add(path, bytes);
        }
    }

    /// <summary>Writes each record alone first, so that a value its field cannot hold is reported at its row.</summary>
    private static byte[]? Table<T>(List<Sourced<T>> records, DiagnosticList diagnostics, Action<T, RecordWriter> write,
        Func<IReadOnlyList<T>, byte[]> writeTable)
    {
        bool ok = true;
        foreach (Sourced<T> r in records)
        {
            try
            {
                write(r.Value, new RecordWriter());
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
            {
                diagnostics.Add(r.Table.DisplayPath, r.Row.Row, 1, $"the record cannot be written: {e.Message}");
                ok = false;
            }
        }
        return ok ? writeTable(records.Select(r => r.Value).ToList()) : null;
    }

    private static byte[]? Formations(ContentSet content, DiagnosticList diagnostics)
    {
        try
        {
            return FormationData.WriteTable(content.Formations.Select(f => f.Data).ToList());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OverflowException)
        {
            diagnostics.Add(content.Formations.Count > 0 ? content.Formations[0].DisplayPath : ContentLayout.FORMATIONS_FOLDER, 0, 0,
                $"the layouts cannot be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the assets under <paramref name="outFolder"/>/DB and removes files there that the content no longer makes.</summary>
    public static void WriteTo(SortedDictionary<string, byte[]> assets, string outFolder)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string path, byte[] bytes) in assets)
        {
            string file = Path.GetFullPath(Path.Combine(outFolder, path.Replace('/', Path.DirectorySeparatorChar)));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            written.Add(file);
        }
        string db = Path.Combine(outFolder, DB_FOLDER);
        foreach (string file in Directory.GetFiles(db, "*", SearchOption.AllDirectories))
        {
            if (!written.Contains(Path.GetFullPath(file)))
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>The asset paths found under <paramref name="assetsFolder"/>/DB, as the game names them.</summary>
    public static List<string> ExistingAssetPaths(string assetsFolder)
    {
        string db = Path.Combine(assetsFolder, DB_FOLDER);
        if (!Directory.Exists(db))
        {
            return new List<string>();
        }
        return Directory.GetFiles(db, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(assetsFolder, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
    }
}
