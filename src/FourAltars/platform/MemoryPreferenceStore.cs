namespace FourAltars.Platform;

/// <summary>The headless preference store: values live in memory; flushes are counted for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> MovedAside = new(StringComparer.Ordinal);
    public int FlushCount;
    public int WriteCount;

    public string? GetString(string key)
    {
        PreferenceKeys.Check(key);
        return Values.TryGetValue(key, out string? v) ? v : null;
    }

    public void SetString(string key, string value)
    {
        PreferenceKeys.Check(key);
        Values[key] = value;
        WriteCount++;
    }

    public bool HasKey(string key)
    {
        PreferenceKeys.Check(key);
        return Values.ContainsKey(key);
    }

    public void Flush() => FlushCount++;

    public string? MoveAside(string key, DateTime utcNow)
    {
        PreferenceKeys.Check(key);
        if (!Values.Remove(key, out string? v))
        {
            return null;
        }
        string name = PreferenceKeys.CorruptName(key, utcNow);
        MovedAside[name] = v;
        return name;
    }
}
