namespace FourAltars.Platform;

/// <summary>
/// The headless preference store: values live in memory; flushes are counted for tests. Its calls
/// may come from two threads at once (the battle save is written off the game's thread), as the
/// file store's may.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> MovedAside = new(StringComparer.Ordinal);
    /// <summary>Binary values; a key holds text or bytes, whichever was set last.</summary>
    public readonly Dictionary<string, byte[]> Blobs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, byte[]> BlobsMovedAside = new(StringComparer.Ordinal);
    public int FlushCount;
    public int WriteCount;
    private readonly object gate = new();

    /// <summary>Keys whose value is there but fails to read, as a file without read permission would.</summary>
    public readonly HashSet<string> UnreadableKeys = new(StringComparer.Ordinal);

    /// <summary>When set, every write and move fails with this reason, as a read-only folder would.</summary>
    public string? WriteFailure;

    public string? GetString(string key)
    {
        lock (gate)
        {
            PreferenceKeys.Check(key);
            if (UnreadableKeys.Contains(key))
            {
                throw new PreferenceStoreException(key, $"cannot read \"{key}\": permission denied");
            }
            return Values.TryGetValue(key, out string? v) ? v : null;
        }
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            PreferenceKeys.Check(key);
            if (WriteFailure != null)
            {
                throw new PreferenceStoreException(key, $"cannot write \"{key}\": {WriteFailure}");
            }
            Blobs.Remove(key);
            Values[key] = value;
            WriteCount++;
        }
    }

    public byte[]? GetBytes(string key)
    {
        lock (gate)
        {
            PreferenceKeys.Check(key);
            if (UnreadableKeys.Contains(key))
            {
                throw new PreferenceStoreException(key, $"cannot read \"{key}\": permission denied");
            }
            return Blobs.TryGetValue(key, out byte[]? b) ? b.ToArray()
                : Values.TryGetValue(key, out string? v) ? System.Text.Encoding.UTF8.GetBytes(v) : null;
        }
    }

    public void SetBytes(string key, ReadOnlySpan<byte> value)
    {
        byte[] copy = value.ToArray();
        lock (gate)
        {
            PreferenceKeys.Check(key);
            if (WriteFailure != null)
            {
                throw new PreferenceStoreException(key, $"cannot write \"{key}\": {WriteFailure}");
            }
            Values.Remove(key);
            Blobs[key] = copy;
            WriteCount++;
        }
    }

    public void Remove(string key)
    {
        lock (gate)
        {
            PreferenceKeys.Check(key);
            if (WriteFailure != null && HasKey(key))
            {
                throw new PreferenceStoreException(key, $"cannot remove \"{key}\": {WriteFailure}");
            }
            Values.Remove(key);
            Blobs.Remove(key);
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            PreferenceKeys.Check(key);
            return Values.ContainsKey(key) || Blobs.ContainsKey(key);
        }
    }

    public void Flush() => FlushCount++;

    public string? MoveAside(string key, DateTime utcNow)
    {
        lock (gate)
        {
            PreferenceKeys.Check(key);
            if (WriteFailure != null && HasKey(key))
            {
                throw new PreferenceStoreException(key, $"cannot move \"{key}\" aside: {WriteFailure}");
            }
            string name = PreferenceKeys.CorruptName(key, utcNow);
            if (Blobs.Remove(key, out byte[]? blob))
            {
                BlobsMovedAside[name] = blob;
                return name;
            }
            if (!Values.Remove(key, out string? v))
            {
                return null;
            }
            MovedAside[name] = v;
            return name;
        }
    }
}
