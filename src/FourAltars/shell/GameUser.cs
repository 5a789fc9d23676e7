using System.Text;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>Between the saved blobs and the preference store: blobs are stored as "0A-FF-03" text.</summary>
public static class GameUser
{
    public const string GAME_USER_BASE_INFOS_PREFS_KEY = "B_KEY";
    public const string GAME_USER_UGC_PREFS_KEY = "U_KEY";
    public const string GAME_USER_CUR_LEVEL_PREFS_KEY = "CCDD";
    /// <summary>The computer's skill the player chose, as "easy", "normal" or "hard"; a key of its own, outside the blobs.</summary>
    public const string COMPUTER_SKILL_PREFS_KEY = "AI_SKILL";

    /// <summary>The desktop preferences (window, volumes, keys...): a blob of their own, so the user settings keep their layout.</summary>
    public const string GAME_USER_DESKTOP_PREFS_KEY = "D_KEY";

    private static Services? installed;

    // Keys this run leaves alone: their saved value could not be read (writing would lose it) or
    // the store refused a write (retrying every save would only repeat the failure).
    private static readonly Dictionary<string, string> notSaved = new(StringComparer.Ordinal);

    /// <summary>The store, the clock that names a value moved aside, and how the player is told that saving stopped.</summary>
    private sealed record Services(IPreferenceStore Store, Func<DateTime> UtcNow, Action CannotSave);

    /// <summary>
    /// Hands the saves what they need, all at once (the game does it when it is made; tests give their own).
    /// A new store starts with nothing refused. Reading or saving before it is an error, never a quiet default.
    /// </summary>
    public static void Use(IPreferenceStore store, Func<DateTime> utcNow, Action cannotSave)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(utcNow);
        ArgumentNullException.ThrowIfNull(cannotSave);
        if (installed?.Store != store)
        {
            notSaved.Clear();
        }
        installed = new Services(store, utcNow, cannotSave);
    }

    private static Services Installed =>
        installed ?? throw new InvalidOperationException("the saves have no store yet; the game hands them its store, clock and warning when it is made");

    /// <summary>The store in use: the file store on the desktop, memory headless.</summary>
    public static IPreferenceStore Store => Installed.Store;

    /// <summary>UTC time for naming a value moved aside: the platform's clock.</summary>
    public static Func<DateTime> UtcNow => Installed.UtcNow;

    /// <summary>Called once, when the first key stops being saved this run: the game tells the player.</summary>
    public static Action CannotSave => Installed.CannotSave;

    /// <summary>Why a key is not being saved this run, or null when it is.</summary>
    public static string? WhyNotSaved(string key) => notSaved.TryGetValue(key, out string? why) ? why : null;

    /// <summary>What a key holds for the player, for messages.</summary>
    public static string Describe(string key) => key switch
    {
        GAME_USER_BASE_INFOS_PREFS_KEY => "settings",
        GAME_USER_UGC_PREFS_KEY => "story progress",
        GAME_USER_DESKTOP_PREFS_KEY => "desktop preferences",
        _ => $"\"{key}\"",
    };

    public static string ConvertBytesToHexStr(byte[] datas)
    {
        if (datas.Length == 0)
        {
            return "";
        }
        var sb = new StringBuilder(datas.Length * 3 - 1);
        for (int i = 0; i < datas.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('-');
            }
            sb.Append(datas[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The blob of a text; null when the text is not the hex form (a piece that is not one hex byte).</summary>
    public static byte[]? TryConvertHexStrToBytes(string? hexStr)
    {
        if (string.IsNullOrEmpty(hexStr))
        {
            return Array.Empty<byte>();
        }
        string[] pieces = hexStr.Trim().Split('-');
        var bytes = new byte[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            string p = pieces[i];
            if (p.Length == 0 || p.Length > 2 || !byte.TryParse(p, System.Globalization.NumberStyles.AllowHexSpecifier, null, out bytes[i]))
            {
                return null;
            }
        }
        return bytes;
    }

    public static byte[] ConvertHexStrToBytes(string? hexStr) =>
        TryConvertHexStrToBytes(hexStr) ?? throw new FormatException("not a hex blob");

    public static void SaveUserBaseInfos(byte[] datas) => Save(GAME_USER_BASE_INFOS_PREFS_KEY, datas);

    public static void SaveUserGameUGC(byte[] datas) => Save(GAME_USER_UGC_PREFS_KEY, datas);

    public static void SaveDesktopPrefs(byte[] datas) => Save(GAME_USER_DESKTOP_PREFS_KEY, datas);

    public static string? GetUserBaseInfosText() => ReadText(GAME_USER_BASE_INFOS_PREFS_KEY);

    public static string? GetDesktopPrefsText() => ReadText(GAME_USER_DESKTOP_PREFS_KEY);

    public static string? GetUserUGCText() => ReadText(GAME_USER_UGC_PREFS_KEY);

    /// <summary>
    /// The saved text of a key, or null to start from defaults. A value that is there but cannot be
    /// read is left exactly as it is: the run plays from defaults in memory and never writes that key.
    /// </summary>
    private static string? ReadText(string key)
    {
        try
        {
            return Store.GetString(key);
        }
        catch (PreferenceStoreException e)
        {
            NotSaving(key, $"the saved {Describe(key)} cannot be read ({e.Message}); playing from defaults and leaving the file untouched");
            return null;
        }
    }

    /// <summary>The skill chosen before the last battle; normal when none was chosen or the saved value is not a skill.</summary>
    public static Battle.AI.ComputerSkillLevel GetComputerSkill()
    {
        string? saved = Store.GetString(COMPUTER_SKILL_PREFS_KEY);
        if (saved == null)
        {
            return Battle.AI.ComputerSkillLevel.Normal;
        }
        if (!Battle.AI.ComputerSkill.TryParse(saved, out var level))
        {
            MoveAsideUnreadable(COMPUTER_SKILL_PREFS_KEY, $"\"{saved}\" is not easy, normal or hard");
        }
        return level;
    }

    public static void SetComputerSkill(Battle.AI.ComputerSkillLevel level)
    {
        Store.SetString(COMPUTER_SKILL_PREFS_KEY, Battle.AI.ComputerSkill.NameOf(level));
        Store.Flush();
    }

    private static void Save(string key, byte[] datas)
    {
        if (notSaved.ContainsKey(key))
        {
            return;
        }
        try
        {
            Store.SetString(key, ConvertBytesToHexStr(datas));
            Store.Flush();
        }
        catch (PreferenceStoreException e)
        {
            NotSaving(key, $"{Describe(key)} cannot be saved ({e.Message}); the game plays on, but changes will be lost when it closes");
        }
    }

    // Says it once per key; later saves of that key are skipped quietly.
    private static void NotSaving(string key, string why)
    {
        bool first = notSaved.Count == 0;
        if (notSaved.TryAdd(key, why))
        {
            PlatformLog.LogError(char.ToUpperInvariant(why[0]) + why[1..] + ".");
            if (first)
            {
                CannotSave();
            }
        }
    }

    /// <summary>
    /// Keeps an unreadable saved value aside so nothing the player had is overwritten, and logs one
    /// line naming it. The game then starts that blob from defaults.
    /// </summary>
    public static void MoveAsideUnreadable(string key, string problem)
    {
        DateTime now = UtcNow();
        string? aside;
        try
        {
            aside = Store.MoveAside(key, now);
        }
        catch (PreferenceStoreException e)
        {
            NotSaving(key, $"the saved {Describe(key)} (\"{key}\") is unreadable ({problem}) and cannot be kept aside ({e.Message}); playing from defaults and leaving the file untouched");
            return;
        }
        PlatformLog.LogError(aside == null
            ? $"Saved \"{key}\" is unreadable ({problem}); starting from defaults."
            : $"Saved \"{key}\" is unreadable ({problem}); kept as \"{aside}\", starting from defaults.");
    }
}
