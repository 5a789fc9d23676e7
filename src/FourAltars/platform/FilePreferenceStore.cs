using System.Runtime.InteropServices;
using System.Text;

namespace FourAltars.Platform;

/// <summary>
/// One file per key in a folder. Every write is atomic and durable: a temporary file in the same
/// folder, flushed to disk, renamed over the old one, then the folder itself is synced, so a crash
/// at any point leaves the old or the new value and a returned write survives a power cut.
/// </summary>
public sealed partial class FilePreferenceStore : IPreferenceStore
{
    public string Folder { get; }

    public FilePreferenceStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>$XDG_CONFIG_HOME/fouraltars, else ~/.config/fouraltars (the platform's application data folder elsewhere).</summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "fouraltars");
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "fouraltars");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "fouraltars");
    }

    private string PathOf(string key)
    {
        PreferenceKeys.Check(key);
        return Path.Combine(Folder, key);
    }

    public string? GetString(string key)
    {
        string path = PathOf(key);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (IOException e)
        {
            PlatformLog.LogError($"Cannot read preference \"{key}\" ({path}): {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            PlatformLog.LogError($"Cannot read preference \"{key}\" ({path}): {e.Message}");
            return null;
        }
    }

    public bool HasKey(string key) => File.Exists(PathOf(key));

    public void SetString(string key, string value)
    {
        string path = PathOf(key);
        Directory.CreateDirectory(Folder);
        string temp = Path.Combine(Folder, $".{key}.{Environment.ProcessId}.tmp");
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        AfterTempWritten?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
        SyncFolder(Folder);
        RemoveStaleTemps(key, temp);
    }

    // A process that died between write and rename leaves its temporary file; the value it held never
    // became current, so it is safe to drop.
    private void RemoveStaleTemps(string key, string keep)
    {
        foreach (string stale in Directory.EnumerateFiles(Folder, $".{key}.*.tmp"))
        {
            if (stale != keep)
            {
                try
                {
                    File.Delete(stale);
                }
                catch (IOException)
                {
                    // Still open elsewhere: leave it for a later write.
                }
            }
        }
    }

    /// <summary>Test seam: runs between the durable temporary write and the rename.</summary>
    internal Action<string>? AfterTempWritten;

    public void Flush()
    {
        // Each SetString is already durable when it returns.
    }

    public string? MoveAside(string key, DateTime utcNow)
    {
        string path = PathOf(key);
        if (!File.Exists(path))
        {
            return null;
        }
        string name = PreferenceKeys.CorruptName(key, utcNow);
        string target = Path.Combine(Folder, name);
        for (int n = 1; File.Exists(target); n++)
        {
            target = Path.Combine(Folder, $"{name}-{n}");
        }
        File.Move(path, target);
        SyncFolder(Folder);
        return Path.GetFileName(target);
    }

    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        int fd = Native.open(folder, 0);
        if (fd < 0)
        {
            return;
        }
        Native.fsync(fd);
        Native.close(fd);
    }

    private static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);
    }
}
