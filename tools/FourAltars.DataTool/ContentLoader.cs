/*
 * Load fills one ContentSet from the CSV tables first and then from the formation and map folders.
 * Conversion problems travel as exceptions only as far as the helper handling that row, table or
 * file, which turns them into diagnostics and carries on. A returned set may therefore be
 * incomplete, and the diagnostics tell whether it is. CSV records keep their row order, while
 * layouts and maps are sorted after loading, and AssetBuilder writes them in the order they have
 * here.
 */
using System.Globalization;
using FourAltars.Data;
using FourAltars.Data.Maps;

namespace FourAltars.DataTool;

/// <summary>
/// Reads content/ into a <see cref="ContentSet"/>. Every row is converted on its own, so one bad
/// cell is reported and the rest still loads; what cannot be converted is left out of the set.
/// </summary>
public static class ContentLoader
{
    /// <summary>Seeds the tie order of each layout's slot sort: the same tables always give the same bytes.</summary>
    public const ulong FORMATION_SORT_SEED = 0x464F524D4154UL;

    /// <summary>
    /// Inclusive upper bound for the authored count, tested before generation so that one mistyped
    /// cell cannot ask for an enormous array.
    /// </summary>
    public const int MAX_RANDOM_SEEDS = 1_000_000;

    /// <summary>
    /// A table that comes back null is skipped and its list stays empty, so code using the set must
    /// cope with missing records. ContentChecks runs its checks on the set even after errors were
    /// reported here.
    /// </summary>
    public static ContentSet Load(string contentFolder, string? repositoryRoot, DiagnosticList diagnostics)
    {
        var set = new ContentSet(contentFolder);
        // Builds the path shown in diagnostics; the files themselves are opened through
        // contentFolder.
        string Display(string file) => RepositoryLocator.Display(repositoryRoot, Path.Combine(contentFolder, file));

        set.TroopsTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.TROOPS), Display(ContentLayout.TROOPS), diagnostics);
        if (set.TroopsTable != null)
        {
            // TroopTypeOf is evaluated before the constructor runs, so a row with a bad type is
            // reported for that and its other cells are not read.
            LoadKeyed(set.TroopsTable, set.Troops, diagnostics, "type", row => new TroopData(TroopTypeOf(row), row), t => (int)t.MType, t => t.MType.ToString());
        }
        set.BulletsTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.BULLETS), Display(ContentLayout.BULLETS), diagnostics);
        if (set.BulletsTable != null)
        {
            LoadKeyed(set.BulletsTable, set.Bullets, diagnostics, "type", row => new BulletData(row), b => (int)b.MType, b => b.MType.ToString());
        }
        set.RolesTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.ROLES), Display(ContentLayout.ROLES), diagnostics);
        if (set.RolesTable != null)
        {
            LoadKeyed(set.RolesTable, set.Roles, diagnostics, "id", row => new StoryData.RoleData(row), r => r.Id, r => $"role {r.Id}");
        }
        set.StoriesTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.STORIES), Display(ContentLayout.STORIES), diagnostics);
        if (set.StoriesTable != null)
        {
            LoadKeyed(set.StoriesTable, set.Stories, diagnostics, "id", row => new StoryData(row), s => s.Id, s => $"story {s.Id}");
        }
        set.CampaignsTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.CAMPAIGNS), Display(ContentLayout.CAMPAIGNS), diagnostics);
        if (set.CampaignsTable != null)
        {
            LoadKeyed(set.CampaignsTable, set.Campaigns, diagnostics, "id", row => new CampaignData(row), c => c.Id, c => $"campaign {c.Id}");
        }

        SourceTable? names = set.AINamesTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.AI_NAMES), Display(ContentLayout.AI_NAMES), diagnostics);
        if (names != null)
        {
            Convert(names, diagnostics, () => set.AINames.AddRange(AINameManager.NamesFromRows(names.Rows)));
        }
        SourceTable? words = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.FILTERED_WORDS), Display(ContentLayout.FILTERED_WORDS), diagnostics);
        if (words != null)
        {
            Convert(words, diagnostics, () => set.FilteredWords.AddRange(SensitiveWordManager.WordsFromRows(words.Rows)));
        }
        set.RandomSeedsTable = SourceTable.Load(Path.Combine(contentFolder, ContentLayout.RANDOM_SEEDS), Display(ContentLayout.RANDOM_SEEDS), diagnostics);
        if (set.RandomSeedsTable != null)
        {
            LoadRandomSeeds(set, set.RandomSeedsTable, diagnostics);
        }

        LoadFormations(set, Path.Combine(contentFolder, ContentLayout.FORMATIONS_FOLDER), repositoryRoot, diagnostics);
        LoadMaps(set, Path.Combine(contentFolder, ContentLayout.MAPS_FOLDER), repositoryRoot, diagnostics);
        return set;
    }

    /// <summary>
    /// DEFAULT is a member of the enum and so parses like a real type; it has to be refused by
    /// hand. The exception ends up in LoadKeyed, which reports it at this row.
    /// </summary>
    private static TroopType TroopTypeOf(KeyedRow row)
    {
        TroopType t = row.GetEnum<TroopType>("type");
        if (t == TroopType.DEFAULT)
        {
            throw row.Error("type", "DEFAULT is no troop type");
        }
        return t;
    }

    private static void LoadKeyed<T>(SourceTable table, List<Sourced<T>> into, DiagnosticList diagnostics, string keyColumn,
        Func<KeyedRow, T> build, Func<T, int> keyOf, Func<T, string> describe)
    {
        var firstLine = new Dictionary<int, int>();
        foreach (KeyedRow row in table.Rows)
        {
            T value;
            try
            {
                value = build(row);
            }
            catch (KeyedRowException e)
            {
                diagnostics.Add(table.At(e));
                continue;
            }
            int key = keyOf(value);
            if (firstLine.TryGetValue(key, out int first))
            {
                diagnostics.Add(table.At(row, keyColumn, $"{describe(value)} is defined again (first on line {first})"));
                continue;
            }
            firstLine.Add(key, row.Row);
            into.Add(new Sourced<T>(value, table, row));
        }
    }

    /// <summary>
    /// For tables converted in one go: the first bad row ends the conversion, so at most one
    /// problem per table is reported, unlike LoadKeyed, which goes on to the next row.
    /// </summary>
    private static void Convert(SourceTable table, DiagnosticList diagnostics, Action convert)
    {
        try
        {
            convert();
        }
        catch (KeyedRowException e)
        {
            diagnostics.Add(table.At(e));
        }
    }

    /// <summary>"DB/RS" is not authored value by value: one row gives the count and the seed of a fixed generator.</summary>
    private static void LoadRandomSeeds(ContentSet set, SourceTable table, DiagnosticList diagnostics)
    {
        if (table.Rows.Count != 1)
        {
            // With too many rows the message points at the second, the first one that should not
            // be there; with none it falls back to row 0.
            diagnostics.Add(table.DisplayPath, table.Rows.Count > 1 ? table.Rows[1].Row : 0, 1,
                $"holds {table.Rows.Count} rows; one row of \"count\" and \"seed\" is expected");
            return;
        }
        KeyedRow row = table.Rows[0];
        try
        {
            int count = row.GetInt("count");
            if (count < 1 || count > MAX_RANDOM_SEEDS)
            {
                throw row.Error("count", $"{count} is outside 1..{MAX_RANDOM_SEEDS}");
            }
            int seed = row.GetInt("seed");
            // The seed is cast to ulong below, where a negative int would not keep its value:
            // unchecked, -1 becomes 18446744073709551615.
            if (seed < 0)
            {
                throw row.Error("seed", $"{seed} is negative");
            }
            set.RandomSeeds = RandomSeedGenerator.Generate(count, (ulong)seed);
        }
        catch (KeyedRowException e)
        {
            diagnostics.Add(table.At(e));
        }
    }

    private static void LoadFormations(ContentSet set, string folder, string? root, DiagnosticList diagnostics)
    {
        if (!Directory.Exists(folder))
        {
            diagnostics.Add(RepositoryLocator.Display(root, folder), 0, 0, "folder not found");
            return;
        }
        foreach (string path in SortedFiles(folder))
        {
            string display = RepositoryLocator.Display(root, path);
            string name = Path.GetFileNameWithoutExtension(path);
            // Enum.TryParse also accepts numbers, so a file called 3.txt could pass as whichever
            // type has the value 3, even through IsDefined; the int.TryParse test refuses such
            // names. TEMP is a real member but not a stored layout.
            if (!Enum.TryParse(name, ignoreCase: false, out FormationType type) || !Enum.IsDefined(type)
                || int.TryParse(name, out _) || type == FormationType.TEMP)
            {
                diagnostics.Add(display, 0, 0, $"\"{name}\" is not a stored formation type; name the file after one");
                continue;
            }
            try
            {
                // Each file gets its own generator, seeded from its type, so adding, removing or
                // renaming one layout leaves the slot order of the others unchanged. One generator
                // shared by the loop would make each result depend on the files before it.
                var random = new Platform.SeededGeneralRandom(FORMATION_SORT_SEED + (ulong)type);
                set.Formations.Add(new FormationSource(type, display, FormationData.FromAuthoredText(display, File.ReadAllText(path), type, random)));
            }
            catch (KeyedRowException e)
            {
                diagnostics.Add(display, e.Row, 1, $"{e.Column}: {SourceTable.ProblemOf(e)}");
            }
        }
        // Files were read in name order; the stored table follows the numeric value of the type
        // instead.
        set.Formations.Sort((a, b) => ((int)a.Type).CompareTo((int)b.Type));
    }

    private static void LoadMaps(ContentSet set, string folder, string? root, DiagnosticList diagnostics)
    {
        if (!Directory.Exists(folder))
        {
            diagnostics.Add(RepositoryLocator.Display(root, folder), 0, 0, "folder not found");
            return;
        }
        foreach (string path in SortedFiles(folder))
        {
            string display = RepositoryLocator.Display(root, path);
            string name = Path.GetFileNameWithoutExtension(path);
            // NumberStyles.None admits digits only, so "map3" passes while "map", "map-3" and "map
            // 3" are refused. Leading zeros do pass: "map03" also gives 3.
            if (!name.StartsWith(ContentLayout.MAP_FILE_PREFIX, StringComparison.Ordinal)
                || !int.TryParse(name.AsSpan(ContentLayout.MAP_FILE_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int fileId))
            {
                diagnostics.Add(display, 0, 0, $"a map source is named {ContentLayout.MAP_FILE_PREFIX}<id>{ContentLayout.SOURCE_EXTENSION}");
                continue;
            }
            string text = File.ReadAllText(path);
            // The lines are kept with the map and used to locate problems. Line endings are
            // unified first so that no line carries a stray carriage return.
            string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            try
            {
                WarMapSource source = WarMapSource.Parse(display, text);
                if (source.Id != fileId)
                {
                    // Column 4 is where the value begins, just after the three characters of
                    // "id=".
                    diagnostics.Add(display, LineStarting(lines, "id="), 4, $"id {source.Id} differs from the file name's {fileId}");
                    continue;
                }
                // Two files can agree with their own ids and still collide: map03.txt and map3.txt
                // may both hold id 3. In ordinal order map03.txt comes first and is kept.
                // AssetBuilder depends on unique ids, because adding the same asset path twice
                // would throw.
                if (set.FindMap(source.Id) != null)
                {
                    diagnostics.Add(display, LineStarting(lines, "id="), 4, $"map {source.Id} is defined again");
                    continue;
                }
                // Baking waits until the id has been accepted, and it stays inside the try so that
                // a WarMapSourceException raised by it is reported like a parse error.
                set.Maps.Add(new MapContent(display, lines, source, source.Bake()));
            }
            catch (WarMapSourceException e)
            {
                diagnostics.Add(e.File, e.Line, 1, $"{e.Field}: {e.Problem}");
            }
        }
        // File name order puts map10 before map2; sorting by number puts 2 before 10.
        set.Maps.Sort((a, b) => a.Source.Id.CompareTo(b.Source.Id));
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so sorting by name makes the reports, and the choice
    /// of which duplicate map is kept, the same on every machine.
    /// </summary>
    private static IEnumerable<string> SortedFiles(string folder) =>
        Directory.GetFiles(folder, "*" + ContentLayout.SOURCE_EXTENSION).OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal);

    /// <summary>
    /// Returns a line number counted from 1, ignoring leading spaces, or 0 if no line matches: for
    /// the lines "rows=8" and "id=3", the prefix "id=" gives 2.
    /// </summary>
    private static int LineStarting(string[] lines, string prefix)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].TrimStart().StartsWith(prefix, StringComparison.Ordinal))
            {
                return i + 1;
            }
        }
        return 0;
    }
}
