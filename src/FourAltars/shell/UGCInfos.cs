/*
 * Loads, holds and saves the story progress as one binary blob kept as hex text. LoadDatas reads
 * the blob or falls back to empty progress, then subscribes to the story events, whose handler
 * sets isDirty. Save writes only while that flag is set. The dictionary finds a story by id and
 * storyOrder fixes the order in the blob, so both must change together.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Shell;

/// <summary>The player's story progress (chosen level, selection slots, per-role infos), saved under "U_KEY".</summary>
public sealed partial class UGCInfos
{
    public const int CUR_VER = 1;

    private static UGCInfos? mInstance;

    public bool isLoaded;
    public bool isDirty;

    /// <summary>Story id to progress. Only looked up and written in insertion order (the blob's order).</summary>
    public readonly Dictionary<int, StoryInfos> storiesInfosDict = new();
    /// <summary>
    /// Each id here must also be a key of storiesInfosDict, or Stories and SerializeAllInfos throw
    /// on the lookup.
    /// </summary>
    private readonly List<int> storyOrder = new();

    public static UGCInfos Instance => mInstance ??= new UGCInfos();

    public static void Reset() => mInstance = null;

    /// <summary>
    /// Evaluated lazily over storyOrder: adding a story during the loop, as GetStoryInfosByStoryId
    /// can, makes the enumeration throw.
    /// </summary>
    public IEnumerable<StoryInfos> Stories => storyOrder.Select(id => storiesInfosDict[id]);

    public void LoadDatas()
    {
        if (isLoaded)
        {
            return;
        }
        string? text = GameUser.GetUserUGCText();
        byte[]? blob = GameUser.TryConvertHexStrToBytes(text);
        // Null means the text is not hex. It is moved aside first, because the Save below writes
        // new progress under the same key.
        if (blob == null)
        {
            GameUser.MoveAsideUnreadable(GameUser.GAME_USER_UGC_PREFS_KEY, "not a hex blob");
            blob = Array.Empty<byte>();
        }
        try
        {
            DeserializeDatas(blob);
        }
        catch (DataFormatException e)
        {
            GameUser.MoveAsideUnreadable(GameUser.GAME_USER_UGC_PREFS_KEY, e.Message);
            // An empty array goes straight to the defaults without a reader, so this second call
            // cannot raise the format error again.
            DeserializeDatas(Array.Empty<byte>());
        }
        // Writes only if defaults were set or the check changed something; a blob read unchanged
        // is not written back.
        Save();
        ClientEventManager.Instance.Register(ClientEvent.CE_STORY_INFOS_CHANGED, OnInfosChanged);
        ClientEventManager.Instance.Register(ClientEvent.CE_STORY_ROLE_INFOS_CHANGED, OnInfosChanged);
        isLoaded = true;
    }

    private void OnInfosChanged(object? arg) => isDirty = true;

    public void SetAllDefaultInfos()
    {
        // No story is created here; GetStoryInfosByStoryId adds each one when it is first asked
        // for.
        storiesInfosDict.Clear();
        storyOrder.Clear();
        isDirty = true;
    }

    /// <summary>Reads a blob; a blob that cannot be trusted throws and leaves the progress as it was.</summary>
    public void DeserializeDatas(byte[] datas)
    {
        if (datas.Length == 0)
        {
            SetAllDefaultInfos();
            return;
        }
        var r = new RecordReader(datas, GameUser.GAME_USER_UGC_PREFS_KEY) { Record = "story progress" };
        int version = r.ReadInt32();
        // Only one layout was ever written; another version cannot be read with it.
        if (version != CUR_VER)
        {
            throw r.ErrorAt(0, $"unknown version {version}");
        }
        int count = r.ReadCountByte(StoryInfos.MIN_RECORD_BYTES, "story count");
        var stories = new List<StoryInfos>(count);
        bool changed = false;
        for (int i = 0; i < count; i++)
        {
            r.BeginRecord("story progress", i);
            var s = StoryInfos.Read(this, r);
            // A repeated id is reported as a format error here; left to Add below, it would throw
            // after the old progress was cleared.
            if (stories.Exists(x => x.Id == s.Id))
            {
                throw r.Error($"story {s.Id} saved twice");
            }
            // A story the check rejects is left out, and the changed flag it may set leads to a
            // new save.
            if (SavedProgressCheck.Keep(s, r, ref changed))
            {
                stories.Add(s);
            }
        }
        r.ExpectEnd();
        // Or-ed in, so a change still waiting to be saved is not forgotten.
        isDirty |= changed;
        // The old progress is replaced only now, when the whole blob has been read and its end
        // checked.
        storiesInfosDict.Clear();
        storyOrder.Clear();
        foreach (StoryInfos s in stories)
        {
            storiesInfosDict.Add(s.Id, s);
            storyOrder.Add(s.Id);
        }
    }

    public byte[] SerializeAllInfos()
    {
        var w = new RecordWriter();
        w.WriteInt32(CUR_VER);
        w.WriteByte(storyOrder.Count);
        foreach (int id in storyOrder)
        {
            storiesInfosDict[id].Write(w);
        }
        return w.ToArray();
    }

    public void Save()
    {
        if (!isDirty)
        {
            return;
        }
        GameUser.SaveUserGameUGC(SerializeAllInfos());
        // Cleared after the write, so a save that throws leaves the progress marked for another
        // try.
        isDirty = false;
    }

    public void MarkAsDirty() => isDirty = true;

    /// <summary>The player's trophies in the story the menus show; the map list locks levels by it.</summary>
    public int TotalTrophies => GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID).GetAllPlayerTrophies();

    /// <summary>
    /// A lookup that can write: an unknown id gets a new entry, which is saved at once.
    /// </summary>
    public StoryInfos GetStoryInfosByStoryId(int storyId)
    {
        if (storiesInfosDict.TryGetValue(storyId, out StoryInfos? infos))
        {
            return infos;
        }
        infos = new StoryInfos(this, StoryManager.Instance.GetStoryDataByStoryId(storyId));
        storiesInfosDict.Add(storyId, infos);
        // Must come before Save, which serializes only the ids listed here.
        storyOrder.Add(storyId);
        isDirty = true;
        Save();
        return infos;
    }
}
