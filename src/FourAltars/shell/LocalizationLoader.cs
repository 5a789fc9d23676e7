using System.Text;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Platform.UI;

namespace FourAltars.Shell;

/// <summary>Picks the language of every text and loads the text tables.</summary>
public static class LocalizationLoader
{
    public const string LANGUAGE_ENGLISH = "English";
    public const string LANGUAGE_CHINESESIMPLIFIED = "ChineseSimplified";
    public const string LANGUAGE_CHINESETRADITIONAL = "ChineseTraditional";

    /// <summary>The table of every text: a "key" column (the English text) and one column per language.</summary>
    public const string TEXTS_ASSET_PATH = "DB/Texts";

    public static readonly string[] supportedLanguage = { LANGUAGE_ENGLISH, LANGUAGE_CHINESESIMPLIFIED, LANGUAGE_CHINESETRADITIONAL };

    /// <summary>A language asked for on the command line; wins over the default.</summary>
    public static string? LanguageOverride { get; set; }

    public static void Init()
    {
        ResetLanguageBySystemSettings();
        PlatformLog.Log("Localization init.");
    }

    public static void ResetLanguageBySystemSettings() => SetLanguage(LanguageOverride ?? LANGUAGE_CHINESESIMPLIFIED);

    public static void SetLanguage(string language)
    {
        string lang = Array.IndexOf(supportedLanguage, language) >= 0 ? language : LANGUAGE_ENGLISH;
        Localization.SetLanguage(lang);
    }

    /// <summary>Loads the text tables; a missing or broken table is reported and the keys show as English.</summary>
    public static bool LoadTables(IDataAssetSource assets)
    {
        byte[]? bytes = assets.Load(TEXTS_ASSET_PATH);
        if (bytes == null)
        {
            PlatformLog.LogError($"\"{TEXTS_ASSET_PATH}\" is missing: texts show untranslated.");
            return false;
        }
        try
        {
            foreach (var (language, table) in ParseTables(Encoding.UTF8.GetString(bytes)))
            {
                Localization.SetTable(language, table);
            }
            return true;
        }
        catch (KeyedRowException e)
        {
            PlatformLog.LogError($"\"{TEXTS_ASSET_PATH}\": {e.Message}");
            return false;
        }
    }

    public static List<(string language, Dictionary<string, string> table)> ParseTables(string csv)
    {
        List<KeyedRow> rows = CsvTable.Parse(TEXTS_ASSET_PATH, csv);
        var result = new List<(string, Dictionary<string, string>)>();
        foreach (string lang in supportedLanguage)
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (KeyedRow row in rows)
            {
                string key = row.GetText("key");
                string text = row.GetText(lang);
                // "\n" in a cell is a line break.
                table[key] = text.Replace("\\n", "\n", StringComparison.Ordinal);
            }
            result.Add((lang, table));
        }
        return result;
    }
}
