using System.Text;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>Between the saved blobs and the preference store: blobs are stored as "0A-FF-03" text.</summary>
public static class GameUser
{
    public const string GAME_USER_BASE_INFOS_PREFS_KEY = "B_KEY";
    public const string GAME_USER_UGC_PREFS_KEY = "U_KEY";
    public const string GAME_USER_CUR_LEVEL_PREFS_KEY = "CCDD";

    /// <summary>The desktop preferences (window, volumes, keys...): a blob of their own, so the user settings keep their layout.</summary>
    public const string GAME_USER_DESKTOP_PREFS_KEY = "D_KEY";

    /// <summary>The store in use: the file store on the desktop, memory headless.</summary>
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    /// <summary>UTC time for naming a value moved aside; injectable for tests.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UnixEpoch;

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

    public static string? GetUserBaseInfosText() => Store.GetString(GAME_USER_BASE_INFOS_PREFS_KEY);

    public static string? GetUserUGCText() => Store.GetString(GAME_USER_UGC_PREFS_KEY);

    private static void Save(string key, byte[] datas)
    {
        Store.SetString(key, ConvertBytesToHexStr(datas));
        Store.Flush();
    }

    /// <summary>
    /// Keeps an unreadable saved value aside so nothing the player had is overwritten, and logs one
    /// line naming it. The game then starts that blob from defaults.
    /// </summary>
    public static void MoveAsideUnreadable(string key, string problem)
    {
        string? aside = Store.MoveAside(key, UtcNow());
        PlatformLog.LogError(aside == null
            ? $"Saved \"{key}\" is unreadable ({problem}); starting from defaults."
            : $"Saved \"{key}\" is unreadable ({problem}); kept as \"{aside}\", starting from defaults.");
    }
}
