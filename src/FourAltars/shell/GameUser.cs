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

    public static string? GetUserBaseInfosText() => Store.GetString(GAME_USER_BASE_INFOS_PREFS_KEY);

    public static string? GetUserUGCText() => Store.GetString(GAME_USER_UGC_PREFS_KEY);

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
