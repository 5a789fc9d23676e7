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

    public static void Init(LanguageSources sources)
    {
        ResetLanguageBySystemSettings(sources);
        PlatformLog.Log("Localization init.");
    }

    /// <summary>
    /// The command line first, then the player's saved choice, then the system locale; logs the one
    /// line that says which language is in force and why.
    /// </summary>
    public static void ResetLanguageBySystemSettings(LanguageSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        string language;
        string why;
        if (sources.CommandLine is string asked)
        {
            language = Array.IndexOf(supportedLanguage, asked) >= 0 ? asked : LANGUAGE_ENGLISH;
            why = "command line";
        }
        else if (DesktopPrefs.Instance.Language.Length > 0)
        {
            language = DesktopPrefs.Instance.Language;
            why = "saved choice";
        }
        else
        {
            language = LanguageOfLocale(SystemLocale(sources));
            why = "system locale";
        }
        SetLanguage(language);
        PlatformLog.Log($"Language: {language} ({why})");
    }

    /// <summary>The locale that names the language of messages: LC_ALL, then LC_MESSAGES, then LANG, then the system culture.</summary>
    public static string SystemLocale(LanguageSources sources)
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = sources.Environment(name);
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return sources.SystemCulture();
    }

    /// <summary>"zh_CN.UTF-8", "zh-Hans" and the like to one of the game's languages; anything unknown is English.</summary>
    public static string LanguageOfLocale(string locale)
    {
        string l = locale.Replace('-', '_');
        int cut = l.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0)
        {
            l = l[..cut];
        }
        string[] parts = l.Split('_');
        if (parts.Length < 2 || !parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return LANGUAGE_ENGLISH;
        }
        foreach (string p in parts.Skip(1))
        {
            switch (p.ToUpperInvariant())
            {
                case "CN":
                case "SG":
                case "HANS":
                    return LANGUAGE_CHINESESIMPLIFIED;
                case "TW":
                case "HK":
                case "MO":
                case "HANT":
                    return LANGUAGE_CHINESETRADITIONAL;
            }
        }
        return LANGUAGE_ENGLISH;
    }

    public static void SetLanguage(string language)
    {
        string lang = Array.IndexOf(supportedLanguage, language) >= 0 ? language : LANGUAGE_ENGLISH;
        Localization.SetLanguage(lang);
    }

    /// <summary>The player picks a language in the settings: in force at once and kept for the next start.</summary>
    public static void ChooseLanguage(string language)
    {
        SetLanguage(language);
        DesktopPrefs.Instance.Language = Localization.Language;
        DesktopPrefs.Instance.Commit();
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
