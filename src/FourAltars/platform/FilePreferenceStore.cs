using System.Runtime.InteropServices;
using System.Security.Cryptography;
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
            FileCall?.Invoke("read", path);
            if (Directory.Exists(path))
            {
                throw new PreferenceStoreException(key, $"\"{key}\" in {Folder} is a folder, not a saved file");
            }
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(key, $"cannot read \"{key}\" in {Folder}: {e.Message}", e);
        }
    }

    public byte[]? GetBytes(string key)
    {
        string path = PathOf(key);
        try
        {
            FileCall?.Invoke("read", path);
            if (Directory.Exists(path))
            {
                throw new PreferenceStoreException(key, $"\"{key}\" in {Folder} is a folder, not a saved file");
            }
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(key, $"cannot read \"{key}\" in {Folder}: {e.Message}", e);
        }
    }

    public bool HasKey(string key) => File.Exists(PathOf(key));

    public void SetString(string key, string value) => SetBytes(key, Encoding.UTF8.GetBytes(value));

    public void Remove(string key)
    {
        string path = PathOf(key);
        try
        {
            FileCall?.Invoke("remove", path);
            if (!File.Exists(path))
            {
                return;
            }
            File.Delete(path);
            SyncFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(key, $"cannot remove \"{key}\" in {Folder}: {e.Message}", e);
        }
    }

    public void SetBytes(string key, ReadOnlySpan<byte> value)
    {
        string path = PathOf(key);
        string? temp = null;
        try
        {
            FileCall?.Invoke("write", path);
            Directory.CreateDirectory(Folder);
            temp = CreateTemp(key, value);
            AfterTempWritten?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            temp = null;
            SyncFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp != null)
            {
                TryDelete(temp);
            }
            throw new PreferenceStoreException(key, $"cannot write \"{key}\" in {Folder}: {e.Message}", e);
        }
        RemoveStaleTemps(key, path);
    }

    // The temporary name is unguessable and created exclusively: a file or link planted under it makes
    // the create fail instead of being followed, so a save never writes anywhere but this folder.
    private string CreateTemp(string key, ReadOnlySpan<byte> bytes)
    {
        string name = $".{key}.{TempSuffix()}.tmp";
        string temp = Path.Combine(Folder, name);
        using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        return temp;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write's clean-up.
        }
    }

    // A process that died between write and rename leaves its temporary file; the value it held never
    // became current, so it is safe to drop. Deleting a planted link removes the link, not its target.
    private void RemoveStaleTemps(string key, string current)
    {
        try
        {
            foreach (string stale in Directory.EnumerateFiles(Folder, $".{key}.*.tmp"))
            {
                if (stale != current)
                {
                    TryDelete(stale);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value is saved; the clean-up waits for a later write.
        }
    }

    /// <summary>Test seam: the random part of the next temporary name.</summary>
    internal Func<string> TempSuffix = () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>Test seam: runs between the durable temporary write and the rename.</summary>
    internal Action<string>? AfterTempWritten;

    /// <summary>Test seam: runs before each file operation ("read", "write", "move") with its path; throwing from it fails that call as the file system would.</summary>
    internal Action<string, string>? FileCall;

    public void Flush()
    {
        // Each SetString is already durable when it returns.
    }

    public string? MoveAside(string key, DateTime utcNow)
    {
        string path = PathOf(key);
        try
        {
            FileCall?.Invoke("move", path);
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return null;
            }
            string name = PreferenceKeys.CorruptName(key, utcNow);
            string target = Path.Combine(Folder, name);
            for (int n = 1; Path.Exists(target); n++)
            {
                target = Path.Combine(Folder, $"{name}-{n}");
            }
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            SyncFolder(Folder);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException(key, $"cannot move \"{key}\" aside in {Folder}: {e.Message}", e);
        }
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
