using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>
/// The replays folder under the save folder: every battle's recording as one file, the newest
/// <see cref="MAX_UNKEPT"/> kept and older ones removed unless the player marked them to keep (a
/// marker file beside the replay). A file that cannot be read is listed with the reason, never thrown.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".farp";
    public const string KEEP_EXTENSION = ".keep";
    public const int MAX_UNKEPT = 50;

    public string Folder { get; }

    public ReplayLibrary(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>A new file name for a battle beginning now: its time and level, never one already there.</summary>
    public string NewPath(DateTime utc, int level)
    {
        Directory.CreateDirectory(Folder);
        string stem = $"{utc:yyyyMMdd-HHmmss}-level{level + 1}";
        string path = Path.Combine(Folder, stem + EXTENSION);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, $"{stem}-{n}{EXTENSION}");
        }
        return path;
    }

    /// <summary>Every replay of the folder, newest first.</summary>
    public List<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        if (!Directory.Exists(Folder))
        {
            return entries;
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(Folder, "*" + EXTENSION);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError($"Cannot list the replays in {Folder}: {e.Message}");
            return entries;
        }
        foreach (string file in files)
        {
            entries.Add(Read(file));
        }
        entries.Sort((a, b) => b.StartedUtc != a.StartedUtc
            ? b.StartedUtc.CompareTo(a.StartedUtc)
            : string.CompareOrdinal(b.FileName, a.FileName));
        return entries;
    }

    public ReplayEntry Read(string file)
    {
        bool kept = File.Exists(file + KEEP_EXTENSION);
        DateTime written = SafeWriteTime(file);
        try
        {
            BattleReplay replay = BattleReplay.ReadPrefixFile(file);
            DateTime started = replay.StartedUnixMs > 0 ? DateTime.UnixEpoch.AddMilliseconds(replay.StartedUnixMs) : written;
            return new ReplayEntry { Path = file, Replay = replay, Kept = kept, StartedUtc = started };
        }
        catch (DataFormatException e)
        {
            return new ReplayEntry { Path = file, Problem = e.Message, Kept = kept, StartedUtc = written };
        }
    }

    private static DateTime SafeWriteTime(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>Marks the replay to keep (or not): a kept replay is never removed to make room.</summary>
    public void SetKept(string file, bool kept)
    {
        string mark = file + KEEP_EXTENSION;
        if (kept)
        {
            File.WriteAllBytes(mark, []);
        }
        else if (File.Exists(mark))
        {
            File.Delete(mark);
        }
    }

    public void Delete(string file)
    {
        File.Delete(file);
        if (File.Exists(file + KEEP_EXTENSION))
        {
            File.Delete(file + KEEP_EXTENSION);
        }
    }

    /// <summary>Removes the oldest replays not marked to keep beyond the newest <see cref="MAX_UNKEPT"/>, sparing the one being written.</summary>
    public int Prune(string? writing = null)
    {
        int removed = 0;
        int unkept = 0;
        foreach (ReplayEntry e in List())
        {
            if (e.Kept)
            {
                continue;
            }
            if (++unkept <= MAX_UNKEPT || e.Path == writing)
            {
                continue;
            }
            try
            {
                Delete(e.Path);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                PlatformLog.LogError($"Cannot remove the old replay {e.Path}: {ex.Message}");
            }
        }
        return removed;
    }
}
