/*
 * Keeps the player's settings in memory and in a versioned binary blob stored as hex text.
 * LoadDatas runs once per instance: it reads the blob, or moves an unreadable one aside and saves
 * defaults. Changes to the name, the mute switches or the tutorial steps only set isDirty, and
 * nothing is stored until Save is called. Serialize and Deserialize must keep the same field
 * order.
 */
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.Shell;

/// <summary>The user's name, mute switches and tutorial steps, saved under "B_KEY".</summary>
public sealed class UserInfos
{
    /// <summary>
    /// The values index tutorialStatus and so fix each step's place in the saved blob; renumbering
    /// them would give old saves another meaning. MAX_VALUE is the array length, not a step.
    /// </summary>
    public enum TutorialStep
    {
        MAIN_ROLE_BTN = 0,
        BATTLE_BTN = 1,
        WAR = 2,
        CHOOSE_ROLE = 3,
        START_BATTLE_BTN = 4,
        MAX_VALUE = 5,
    }

    public const int CUR_INFOS_VER = 3;
    public const string DEFAULT_NAME_KEY = "New Player";

    private static UserInfos? mInstance;

    public bool isLoaded;
    public bool isDirty;
    public string playerName = "";
    public bool isBGMMuted;
    public bool isSoundMuted;
    public byte[] tutorialStatus = new byte[(int)TutorialStep.MAX_VALUE];

    public static UserInfos Instance => mInstance ??= new UserInfos();

    /// <summary>Forgets the loaded state (tests; a new boot in the same process).</summary>
    public static void Reset() => mInstance = null;

    public string PlayerName
    {
        get => playerName;
        set
        {
            // An empty name is ignored and the old one stays.
            if (string.IsNullOrEmpty(value))
            {
                return;
            }
            // The limit counts UTF-16 units, as string.Length does. Cutting comes before the
            // comparison, so a long name that shortens to the current one changes nothing.
            string v = value.Length > WarUtils.PLAYER_NAME_CHARACTER_LIMIT ? value[..WarUtils.PLAYER_NAME_CHARACTER_LIMIT] : value;
            if (string.Equals(v, playerName, StringComparison.Ordinal))
            {
                return;
            }
            playerName = v;
            ClientEventManager.Instance.FireEvent(ClientEvent.CE_PLAYER_NAME_CHANGED);
            isDirty = true;
        }
    }

    public bool IsBGMMuted => isBGMMuted;

    public bool IsSoundMuted => isSoundMuted;

    public void LoadDatas()
    {
        if (isLoaded)
        {
            return;
        }
        // Set before reading, so a later call returns at once whichever way the load ends.
        isLoaded = true;
        string? text = GameUser.GetUserBaseInfosText();
        byte[]? blob = GameUser.TryConvertHexStrToBytes(text);
        if (blob == null)
        {
            GameUser.MoveAsideUnreadable(GameUser.GAME_USER_BASE_INFOS_PREFS_KEY, "not a hex blob");
            blob = Array.Empty<byte>();
        }
        // An empty blob is not an error; it goes on to the defaults with nothing moved aside.
        if (blob.Length > 0)
        {
            try
            {
                Deserialize(blob);
                // A successful load leaves isDirty alone, so settings just read are not written
                // back.
                return;
            }
            catch (DataFormatException e)
            {
                GameUser.MoveAsideUnreadable(GameUser.GAME_USER_BASE_INFOS_PREFS_KEY, e.Message);
            }
        }
        SetAllDefaultInfos();
        Save();
    }

    public void SetAllDefaultInfos()
    {
        // The translated text itself is stored, so a later change of language does not alter the
        // name.
        playerName = Localization.Get(DEFAULT_NAME_KEY);
        isBGMMuted = false;
        isSoundMuted = false;
        tutorialStatus = new byte[(int)TutorialStep.MAX_VALUE];
        isDirty = true;
    }

    public byte[] Serialize()
    {
        var w = new RecordWriter();
        w.WriteInt32(CUR_INFOS_VER);
        w.WriteString(playerName);
        w.WriteBool(isBGMMuted);
        w.WriteBool(isSoundMuted);
        // The count goes before the steps, so a blob with fewer of them can still be read.
        w.WriteByte(tutorialStatus.Length);
        foreach (byte b in tutorialStatus)
        {
            w.WriteByte(b);
        }
        return w.ToArray();
    }

    /// <summary>Reads a blob; a blob this version cannot trust throws and leaves the fields as they were.</summary>
    public void Deserialize(byte[] blob)
    {
        var r = new RecordReader(blob, GameUser.GAME_USER_BASE_INFOS_PREFS_KEY) { Record = "user settings" };
        int version = r.ReadInt32();
        // A newer layout cannot be read safely with this one; a negative one was never written.
        if (version < 0 || version > CUR_INFOS_VER)
        {
            throw r.ErrorAt(0, $"unknown version {version}");
        }
        string name = r.ReadString();
        bool bgm = r.ReadBool();
        bool sound = r.ReadBool();
        // Taken before the count is read, so the error points at the count byte and not past it.
        int at = r.Offset;
        int n = r.ReadByte();
        if (n > (int)TutorialStep.MAX_VALUE)
        {
            throw r.ErrorAt(at, $"{n} tutorial steps, at most {(int)TutorialStep.MAX_VALUE} exist");
        }
        // Full length whatever the blob holds: with 3 saved steps, CHOOSE_ROLE and
        // START_BATTLE_BTN stay 0, not finished.
        var status = new byte[(int)TutorialStep.MAX_VALUE];
        for (int i = 0; i < n; i++)
        {
            status[i] = r.ReadByte();
        }
        r.ExpectEnd();
        // Applies to versions 0 to 2; the other steps keep their saved state.
        if (version <= 2)
        {
            // Settings from before the tutorial battle was reworked: play it again.
            status[(int)TutorialStep.WAR] = 0;
        }
        // Fields are assigned only after the last check that can throw. A name over the limit is
        // cut here too, since this bypasses the PlayerName setter.
        playerName = name.Length > WarUtils.PLAYER_NAME_CHARACTER_LIMIT ? name[..WarUtils.PLAYER_NAME_CHARACTER_LIMIT] : name;
        isBGMMuted = bgm;
        isSoundMuted = sound;
        tutorialStatus = status;
    }

    public void Save()
    {
        if (!isDirty)
        {
            return;
        }
        GameUser.SaveUserBaseInfos(Serialize());
        // Reached only if the write did not throw; otherwise the change stays marked.
        isDirty = false;
    }

    public void ToggleBGM()
    {
        isBGMMuted = !isBGMMuted;
        // Fired after the switch is flipped, so listeners that read IsBGMMuted get the new state.
        ClientEventManager.Instance.FireEvent(ClientEvent.CE_BGM_MUTE_CHANGED);
        isDirty = true;
    }

    public void ToggleSound()
    {
        isSoundMuted = !isSoundMuted;
        ClientEventManager.Instance.FireEvent(ClientEvent.CE_SOUND_MUTE_CHANGED);
        isDirty = true;
    }

    /// <summary>
    /// 0 means not finished. Passing MAX_VALUE throws, as it lies one past the last index.
    /// </summary>
    public int GetTutorialStatus(TutorialStep step) => tutorialStatus[(int)step];

    public void FinishTutorial(TutorialStep step)
    {
        // A step goes from 0 to 1 once; finishing it again does not mark the settings for saving.
        if (tutorialStatus[(int)step] != 0)
        {
            return;
        }
        tutorialStatus[(int)step] = 1;
        isDirty = true;
    }
}
