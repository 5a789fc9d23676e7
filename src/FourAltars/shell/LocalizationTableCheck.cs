using System.Text.RegularExpressions;
using FourAltars.Data;

namespace FourAltars.Shell;

/// <summary>
/// Checks the text table before it ships: every language column present, no empty or doubled
/// entry, the same {n} placeholders in every language, and a row for every key the game data shows.
/// Each problem is one line naming the table, the row and the key.
/// </summary>
public static class LocalizationTableCheck
{
    public const string KEY_COLUMN = "key";

    /// <summary>One problem: the line of the table it is on (0 for the whole table) and what is wrong.</summary>
    public readonly record struct Problem(string Table, int Row, string Message)
    {
        public override string ToString() => Row > 0 ? $"{Table} row {Row}: {Message}" : $"{Table}: {Message}";
    }

    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}", RegexOptions.CultureInvariant);

    /// <summary>The problems of a table, given its text and the keys the data uses (key, what uses it).</summary>
    public static List<Problem> Check(string csvText, IEnumerable<(string key, string usedBy)> usedKeys, string tableName = LocalizationLoader.TEXTS_ASSET_PATH)
    {
        var problems = new List<Problem>();
        void Add(int row, string message) => problems.Add(new Problem(tableName, row, message));
        List<KeyedRow> rows;
        try
        {
            rows = CsvTable.Parse(tableName, csvText);
        }
        catch (KeyedRowException e)
        {
            string prefix = $"{e.Table}: row {e.Row}, column \"{e.Column}\": ";
            string what = e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
            Add(e.Row, $"column \"{e.Column}\": {what}");
            return problems;
        }
        if (rows.Count == 0)
        {
            Add(0, "no rows");
            return problems;
        }
        foreach (string column in new[] { KEY_COLUMN }.Concat(LocalizationLoader.supportedLanguage))
        {
            if (!rows[0].Has(column))
            {
                Add(0, $"no \"{column}\" column");
            }
        }
        if (problems.Count > 0)
        {
            return problems;
        }

        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyedRow row in rows)
        {
            string key = row.GetText(KEY_COLUMN);
            if (key.Length == 0)
            {
                Add(row.Row, "empty key");
                continue;
            }
            if (!keys.Add(key))
            {
                Add(row.Row, $"key \"{key}\" appears twice");
            }
            string wanted = PlaceholdersOf(key);
            foreach (string language in LocalizationLoader.supportedLanguage)
            {
                string text = row.GetText(language);
                if (text.Trim().Length == 0)
                {
                    Add(row.Row, $"key \"{key}\" has no {language} text");
                }
                else if (PlaceholdersOf(text) != wanted)
                {
                    Add(row.Row, $"key \"{key}\": the {language} text has placeholders [{PlaceholdersOf(text)}], the key [{wanted}]");
                }
            }
        }
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string key, string usedBy) in usedKeys)
        {
            if (key.Length > 0 && !keys.Contains(key) && reported.Add(key))
            {
                Add(0, $"no row for \"{key}\" ({usedBy})");
            }
        }
        return problems;
    }

    /// <summary>The texts the data shows by key: role names and descriptions, campaign names.</summary>
    public static IEnumerable<(string key, string usedBy)> KeysUsedByData(
        IEnumerable<StoryData.RoleData> roles, IEnumerable<CampaignData> campaigns)
    {
        foreach (StoryData.RoleData role in roles)
        {
            yield return (role.Name, $"name of role {role.Id}");
            if (role.Desc.Length > 0)
            {
                yield return (role.Desc, $"description of role {role.Id}");
            }
        }
        foreach (CampaignData campaign in campaigns)
        {
            yield return (campaign.CampaignName, $"name of campaign {campaign.Id}");
        }
    }

    // The distinct placeholder numbers, sorted: "{1} {0} {0}" and "{0}{1}" agree.
    private static string PlaceholdersOf(string text) =>
        string.Join(",", Placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order());
}
