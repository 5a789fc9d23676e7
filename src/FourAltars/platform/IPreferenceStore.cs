namespace FourAltars.Platform;

/// <summary>Key-value preference store. Keys are fixed names of the game ([A-Za-z0-9_]), never paths.</summary>
public interface IPreferenceStore
{
    /// <summary>
    /// The text under the key, or null when the key is absent. A value that is there but cannot be
    /// read throws <see cref="PreferenceStoreException"/>: it is not absent, and must not be written over.
    /// </summary>
    string? GetString(string key);

    /// <summary>Stores the text; a store that cannot be written throws <see cref="PreferenceStoreException"/>.</summary>
    void SetString(string key, string value);

    /// <summary>The bytes under the key (a binary save), or null when absent; one that cannot be read throws like <see cref="GetString"/>.</summary>
    byte[]? GetBytes(string key);

    /// <summary>Stores the bytes as written, as durably and atomically as <see cref="SetString"/>.</summary>
    void SetBytes(string key, ReadOnlySpan<byte> value);

    /// <summary>Deletes the key's value (nothing when absent); one that cannot be deleted throws <see cref="PreferenceStoreException"/>.</summary>
    void Remove(string key);

    bool HasKey(string key);

    /// <summary>Makes every value set so far durable.</summary>
    void Flush();

    /// <summary>
    /// Keeps an unreadable value out of the way without losing it: the value is moved aside under a
    /// new name and the key becomes absent. Returns the new name, or null when there was nothing to move;
    /// throws <see cref="PreferenceStoreException"/> when the value cannot be moved (it then stays where it is).
    /// </summary>
    string? MoveAside(string key, DateTime utcNow);
}
