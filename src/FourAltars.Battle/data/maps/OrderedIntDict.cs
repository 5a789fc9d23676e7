using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

/// <summary>
/// int to int map that remembers insertion order. The map records write their tables in that
/// order and the route baking depends on it, so it must not hang on the iteration order of a
/// hash table. Replacing a value keeps the key's place.
/// </summary>
public sealed class OrderedIntDict
{
    private readonly MFList<int> keys = new();
    private readonly MFList<int> values = new();
    private readonly Dictionary<int, int> indexOfKey = new();

    public int Count => keys.Count;

    public int KeyAt(int i) => keys[i];

    public int ValueAt(int i) => values[i];

    public bool ContainsKey(int key) => indexOfKey.ContainsKey(key);

    public bool TryGetValue(int key, out int value)
    {
        if (indexOfKey.TryGetValue(key, out int i))
        {
            value = values[i];
            return true;
        }
        value = 0;
        return false;
    }

    public int this[int key]
    {
        get => indexOfKey.TryGetValue(key, out int i) ? values[i] : throw new KeyNotFoundException($"no entry for {key}");
        set
        {
            if (indexOfKey.TryGetValue(key, out int i))
            {
                values[i] = value;
                return;
            }
            indexOfKey.Add(key, keys.Count);
            keys.Add(key);
            values.Add(value);
        }
    }

    /// <summary>Adds a new key; false (and no change) when the key is already there.</summary>
    public bool TryAdd(int key, int value)
    {
        if (indexOfKey.ContainsKey(key))
        {
            return false;
        }
        this[key] = value;
        return true;
    }
}
