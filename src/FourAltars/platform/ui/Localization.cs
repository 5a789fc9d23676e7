namespace FourAltars.Platform.UI;

/// <summary>
/// The toolkit's texts by key in the current language. Keys are the English texts, so a key with
/// no entry shows as itself (and is logged once) instead of an empty label.
/// </summary>
public static class Localization
{
    private static readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public static string Language { get; private set; } = "English";

    public static int Version { get; private set; }

    public static void SetLanguage(string language)
    {
        if (Language != language)
        {
            Language = language;
            Version++;
        }
    }

    public static void SetTable(string language, Dictionary<string, string> table)
    {
        tables[language] = table;
        Version++;
    }

    public static bool HasTable(string language) => tables.ContainsKey(language);

    public static IEnumerable<string> Languages => tables.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public static string Get(string key)
    {
        if (tables.TryGetValue(Language, out var table) && table.TryGetValue(key, out string? text))
        {
            return text;
        }
        if (tables.Count > 0 && reportedMissing.Add(Language + "\u0001" + key))
        {
            PlatformLog.Log($"Localization: no \"{Language}\" text for \"{key}\"");
        }
        return key;
    }

    public static void Clear()
    {
        tables.Clear();
        reportedMissing.Clear();
        Language = "English";
        Version++;
    }
}
